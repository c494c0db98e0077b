/*
 * Runs the server from the command line until shutdown, exiting with 0 after help or a normal
 * stop, 1 after a failed start and 2 for bad arguments.
 */
using Tovrin.LeaderboardServer;

if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}

ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(ServerOptions.Usage);
    return 2;
}

LeaderboardServerHost server;
try
{
    server = await LeaderboardServerHost.StartAsync(options);
}
catch (ServerStartException e)
{
    Console.Error.WriteLine("Tovrin.LeaderboardServer: " + e.Message);
    return 1;
}
// Disposal closes the database before the process exits.
await using (server) await server.WaitForShutdownAsync();
return 0;
