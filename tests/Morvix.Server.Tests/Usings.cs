global using Morvix.Server.Tests.Infrastructure;
global using Microsoft.Extensions.DependencyInjection;
