global using Microsoft.Extensions.DependencyInjection;
global using Morvix.Server.Tests.Infrastructure;
