using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace Tovrin.LeaderboardServer;

/// <summary>
/// The server could not start: its database cannot be used or its address cannot be listened on.
/// The message is one line for the person who started it; nothing was written to the database.
/// </summary>
public sealed class ServerStartException(string message, Exception? cause = null) : Exception(message, cause)
{
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteNotADatabase = 26;

    internal static ServerStartException ForDatabase(string path, SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteCantOpen => new("cannot open the database file " + path +
                              " (is it a folder, or is its folder missing or not writable?)", e),
        SqliteCorrupt or SqliteNotADatabase => new("the database file " + path +
                              " is damaged or is no database; it was left as it is", e),
        _ => new("cannot use the database file " + path + ": " + e.Message, e),
    };

    internal static ServerStartException ForAddress(IPAddress host, int port, Exception e)
    {
        var address = (host.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + host + "]" : host.ToString()) + ":" + port;
        var socket = Causes(e).OfType<SocketException>().FirstOrDefault();
        return socket?.SocketErrorCode == SocketError.AddressAlreadyInUse
            ? new("cannot listen on " + address + ": the port is in use (is another server running?)", e)
            : new("cannot listen on " + address + ": " + (socket ?? e).Message, e);
    }

    private static IEnumerable<Exception> Causes(Exception e)
    {
        for (Exception? c = e; c != null; c = c.InnerException) yield return c;
    }
}
