using Microsoft.Data.Sqlite;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// One open connection of the store and the statements it has prepared. A statement is compiled the first
/// time it is asked for and kept until the session closes, so a request only binds its values and steps.
/// A session is used by one caller at a time.
/// </summary>
internal sealed class StoreSession : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _statements = new(ReferenceEqualityComparer.Instance);

    public StoreSession(string connectionString)
    {
        Db = new SqliteConnection(connectionString);
        try
        {
            Db.Open();
            using var setup = Db.CreateCommand();
            setup.CommandText = "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL;";
            setup.ExecuteNonQuery();
        }
        catch
        {
            Db.Dispose();
            throw;
        }
    }

    public SqliteConnection Db { get; }

    /// <summary>
    /// The prepared statement for this text (the store's own constant, looked up by reference), set to run
    /// inside <paramref name="tx"/> or on its own.
    /// </summary>
    public SqliteCommand Statement(string sql, SqliteTransaction? tx = null)
    {
        if (!_statements.TryGetValue(sql, out var cmd))
        {
            cmd = Db.CreateCommand();
            cmd.CommandText = sql;
            cmd.Prepare();
            _statements.Add(sql, cmd);
        }
        cmd.Transaction = tx;
        return cmd;
    }

    public void Dispose()
    {
        foreach (var cmd in _statements.Values) cmd.Dispose();
        _statements.Clear();
        Db.Dispose();
    }
}

internal static class StatementValues
{
    /// <summary>Sets a parameter of a prepared statement, adding it the first time.</summary>
    public static SqliteCommand Set(this SqliteCommand cmd, string name, object value)
    {
        var at = cmd.Parameters.IndexOf(name);
        if (at < 0) cmd.Parameters.AddWithValue(name, value);
        else cmd.Parameters[at].Value = value;
        return cmd;
    }
}
