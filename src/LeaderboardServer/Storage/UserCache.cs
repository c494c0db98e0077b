using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// The players' records as last read or written, so a request that only needs to know its player skips the
/// database. Used on the store's worker thread only. A write that is undone drops the whole cache, as does a
/// cache grown past <see cref="MaxPlayers"/>; it fills again as players come back.
/// </summary>
internal sealed class UserCache
{
    public const int MaxPlayers = 200_000;

    private readonly Dictionary<string, UserInfo> _users = new(StringComparer.Ordinal);

    /// <summary>The player's record, from memory or else from the database; null for an unknown player.</summary>
    public UserInfo? Find(StoreSession session, string uid, SqliteTransaction tx)
    {
        if (_users.TryGetValue(uid, out var known)) return known;
        var read = LeaderboardStore.ReadUser(session, uid, tx);
        if (read != null) Stored(uid, read);
        return read;
    }

    public void Stored(string uid, UserInfo info)
    {
        if (_users.Count >= MaxPlayers && !_users.ContainsKey(uid)) _users.Clear();
        _users[uid] = info;
    }

    public void Renamed(string uid, string nick)
    {
        if (_users.TryGetValue(uid, out var known)) _users[uid] = known with { Nick = nick };
    }

    public void Forget() => _users.Clear();
}
