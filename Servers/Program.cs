/*
 * Passes the arguments to StandInCommand and returns its result as exit code.
 */
using Kesto.Servers.Hosting;

return await StandInCommand.Create().Parse(args).InvokeAsync();
