/*
 * Builds the admin command line from the arguments, runs it and returns its exit code.
 */
using Morvix.Server.Admin;

return await AdminCommandLine.Create(args).Parse(args).InvokeAsync();
