using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>One ranked row of a period's list.</summary>
public sealed record RankedRow(int Rank, int Score, UserInfo Info);

/// <summary>Which board a score belongs to: the tag plus one period ("week" "20185").</summary>
public readonly record struct Period(string Tag, string Kind, string Value);

/// <summary>
/// Players and their best score per board, in SQLite (a database file in write-ahead mode, or ":memory:").
/// The store keeps one connection with its statements prepared, and one thread of its own works it
/// (<see cref="StoreWorker"/>): requests queue their reads and writes and are answered once the batch they
/// ran in is committed, in the order they came. The players' records are also kept in memory as they are
/// read and written (<see cref="UserCache"/>), and so are their best scores and a small board's order
/// (<see cref="ScoreCache"/>), so the store expects to be the only one writing its database.
/// Every statement takes its values as parameters.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    private readonly StoreWorker _worker;
    private readonly UserCache _users = new();
    private readonly ScoreCache _scores = new();
    private readonly WalCheckpointer? _checkpointer;
    /// <summary>The log's copier (none for a store in memory).</summary>
    internal WalCheckpointer? Checkpointer => _checkpointer;

    // The rows of the lists read since the last write, by board and positions: the reads of a batch all come
    // after its writes, so the players asking for the same list share one read. Worker thread only.
    private readonly Dictionary<(Period Period, int First, int Last), List<RankedRow>> _lists = new();
    private const int MaxListsKept = 64;
    private long _lastSequence;

    public LeaderboardStore(string databasePath)
    {
        var inMemory = databasePath == ":memory:";
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = inMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            // The store holds its one connection open; there is nothing for a pool to keep.
            Pooling = false,
            DefaultTimeout = 10,
        };
        var session = new StoreSession(builder.ToString());
        try
        {
            var db = session.Db;
            // Checked before anything is written, so a damaged file is refused as it was found.
            CheckNotDamaged(db);
            Execute(db, "PRAGMA journal_mode=WAL;");
            CreateTables(db);
            _lastSequence = ScalarLong(db, "SELECT COALESCE(MAX(seq), 0) FROM scores;");
            if (!inMemory)
            {
                // The log is copied back into the file by a connection of its own, so a commit never waits
                // for the disk.
                Execute(db, "PRAGMA wal_autocheckpoint=0;");
                _checkpointer = new WalCheckpointer(builder.ToString());
            }
        }
        catch
        {
            session.Dispose(); // closing also removes the write-ahead files SQLite made on the way
            throw;
        }
        _worker = new StoreWorker(session, () =>
        {
            _lists.Clear();
            _checkpointer?.Written();
        }, () =>
        {
            _lists.Clear();
            _users.Forget();
            _scores.Forget();
        });
    }

    /// <summary>SQLite's own quick check; throws SQLITE_CORRUPT (11) with its first finding.</summary>
    private static void CheckNotDamaged(SqliteConnection db)
    {
        using var cmd = Command(db, "PRAGMA quick_check(1);");
        var finding = cmd.ExecuteScalar() as string;
        if (finding != "ok") throw new SqliteException("database disk image is malformed: " + finding, 11);
    }

    private static void CreateTables(SqliteConnection db)
    {
        Execute(db, """
            CREATE TABLE IF NOT EXISTS users(
                uid TEXT PRIMARY KEY,
                nick TEXT NOT NULL,
                country TEXT NOT NULL,
                week TEXT NOT NULL,
                gold INTEGER NOT NULL,
                silver INTEGER NOT NULL,
                bronze INTEGER NOT NULL,
                created INTEGER NOT NULL,
                updated INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores(
                tag TEXT NOT NULL,
                period_kind TEXT NOT NULL,
                period TEXT NOT NULL,
                uid TEXT NOT NULL,
                score INTEGER NOT NULL,
                seq INTEGER NOT NULL,
                achieved_at INTEGER NOT NULL,
                PRIMARY KEY(tag, period_kind, period, uid));
            CREATE INDEX IF NOT EXISTS scores_by_rank ON scores(tag, period_kind, period, score DESC, seq);
            """);
        // How many scores of each board lie in each band of BandWidth points, kept by the database itself as
        // scores come, rise and go: a rank adds up the bands above and counts only inside its own band.
        var fresh = ScalarLong(db, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'score_bands';") == 0;
        Execute(db, $"""
            CREATE TABLE IF NOT EXISTS score_bands(
                tag TEXT NOT NULL,
                period_kind TEXT NOT NULL,
                period TEXT NOT NULL,
                band INTEGER NOT NULL,
                n INTEGER NOT NULL,
                PRIMARY KEY(tag, period_kind, period, band)) WITHOUT ROWID;
            CREATE TRIGGER IF NOT EXISTS score_bands_insert AFTER INSERT ON scores BEGIN
                INSERT INTO score_bands VALUES(NEW.tag, NEW.period_kind, NEW.period, NEW.score >> {BandShift}, 1)
                ON CONFLICT(tag, period_kind, period, band) DO UPDATE SET n = n + 1;
            END;
            CREATE TRIGGER IF NOT EXISTS score_bands_delete AFTER DELETE ON scores BEGIN
                UPDATE score_bands SET n = n - 1
                WHERE tag = OLD.tag AND period_kind = OLD.period_kind AND period = OLD.period AND band = OLD.score >> {BandShift};
            END;
            """);
        // A score that rises within its band leaves the counts as they are. A database made before that was
        // known has the trigger without its condition; it is replaced under the same name, so the counts are
        // kept by one trigger whichever server opens the file.
        var moved = ScalarText(db, "SELECT sql FROM sqlite_master WHERE type = 'trigger' AND name = 'score_bands_update';");
        if (moved == null || !moved.Contains("WHEN (OLD.score", StringComparison.Ordinal))
            Execute(db, $"""
                DROP TRIGGER IF EXISTS score_bands_update;
                CREATE TRIGGER score_bands_update AFTER UPDATE OF score ON scores
                WHEN (OLD.score >> {BandShift}) != (NEW.score >> {BandShift}) BEGIN
                    UPDATE score_bands SET n = n - 1
                    WHERE tag = OLD.tag AND period_kind = OLD.period_kind AND period = OLD.period AND band = OLD.score >> {BandShift};
                    INSERT INTO score_bands VALUES(NEW.tag, NEW.period_kind, NEW.period, NEW.score >> {BandShift}, 1)
                    ON CONFLICT(tag, period_kind, period, band) DO UPDATE SET n = n + 1;
                END;
                """);
        // A database from before the bands gets them counted once.
        if (fresh)
            Execute(db, $"""
                INSERT INTO score_bands
                SELECT tag, period_kind, period, score >> {BandShift}, COUNT(*) FROM scores GROUP BY 1, 2, 3, 4;
                """);
    }

    /// <summary>Scores are banded by 2^BandShift points for ranking.</summary>
    private const int BandShift = 10;

    private static readonly string SelectUser =
        "SELECT nick, country, week, gold, silver, bronze FROM users WHERE uid = $uid;";

    private static readonly string InsertUser = """
        INSERT INTO users(uid, nick, country, week, gold, silver, bronze, created, updated)
        VALUES($uid, $nick, $country, $week, $gold, $silver, $bronze, $now, $now);
        """;

    private static readonly string UpdateUser = """
        UPDATE users SET nick = $nick, country = $country, week = $week,
            gold = $gold, silver = $silver, bronze = $bronze, updated = $now
        WHERE uid = $uid;
        """;

    private static readonly string UpdateNickOnly = "UPDATE users SET nick = $nick, updated = $now WHERE uid = $uid;";

    private static readonly string UpsertScore = """
        INSERT INTO scores(tag, period_kind, period, uid, score, seq, achieved_at)
        VALUES($tag, $kind, $period, $uid, $score, $seq, $now)
        ON CONFLICT(tag, period_kind, period, uid) DO UPDATE
            SET score = excluded.score, seq = excluded.seq, achieved_at = excluded.achieved_at
            WHERE excluded.score > scores.score;
        """;

    private static readonly string SelectScore = """
        SELECT score FROM scores
        WHERE tag = $tag AND period_kind = $kind AND period = $period AND uid = $uid;
        """;

    // The rank: the scores in the bands above, the better ones in the caller's own band, then the equal ones
    // set earlier, each read along an index.
    private static readonly string SelectOwnRank = $"""
        SELECT s.score,
            COALESCE((SELECT SUM(b.n) FROM score_bands b
             WHERE b.tag = s.tag AND b.period_kind = s.period_kind AND b.period = s.period AND b.band > (s.score >> {BandShift})), 0)
          + (SELECT COUNT(*) FROM scores o
             WHERE o.tag = s.tag AND o.period_kind = s.period_kind AND o.period = s.period
               AND o.score > s.score AND o.score < (((s.score >> {BandShift}) + 1) << {BandShift}))
          + (SELECT COUNT(*) FROM scores o
             WHERE o.tag = s.tag AND o.period_kind = s.period_kind AND o.period = s.period AND o.score = s.score AND o.seq < s.seq)
          + 1
        FROM scores s
        WHERE s.tag = $tag AND s.period_kind = $kind AND s.period = $period AND s.uid = $uid;
        """;

    private static readonly string SelectRows = """
        SELECT s.score, u.nick, u.country, u.week, u.gold, u.silver, u.bronze
        FROM scores s JOIN users u ON u.uid = s.uid
        WHERE s.tag = $tag AND s.period_kind = $kind AND s.period = $period
        ORDER BY s.score DESC, s.seq ASC
        LIMIT $count OFFSET $first;
        """;

    private static readonly string CountUsers = "SELECT COUNT(*) FROM users;";

    private static readonly string CountScores = "SELECT COUNT(*) FROM scores;";

    private static readonly string DeleteAll = "DELETE FROM scores; DELETE FROM users;";

    public UserInfo? GetUser(string uid) => Wait(GetUserAsync(uid));

    public Task<UserInfo?> GetUserAsync(string uid) =>
        _worker.Run((session, tx) => _users.Find(session, uid, tx), writes: false);

    /// <summary>
    /// Stores a player's record. A new player is stored as sent. For a known player a
    /// registration-shaped record changes nothing (a re-registering game must not wipe
    /// medals, week or name); any other record replaces name and a real country, the week
    /// moves on but never back, and medal counts only ever grow. <paramref name="accept"/>, given the stored record (null for
    /// a new player) and the one that would replace it, may refuse the change with a reason,
    /// which is returned; null means stored (or nothing to change).
    /// </summary>
    public string? SaveUser(string uid, UserInfo info, long nowUnix, Func<UserInfo?, UserInfo, string?>? accept = null) =>
        Wait(SaveUserAsync(uid, info, nowUnix, accept));

    /// <inheritdoc cref="SaveUser"/>
    public Task<string?> SaveUserAsync(string uid, UserInfo info, long nowUnix, Func<UserInfo?, UserInfo, string?>? accept = null) =>
        _worker.Run((session, tx) =>
        {
            var existing = _users.Find(session, uid, tx);
            if (existing == null)
            {
                if (accept?.Invoke(null, info) is { } refusal) return refusal;
                var insert = session.Statement(InsertUser, tx);
                BindUser(insert, uid, info);
                insert.Set("$now", nowUnix).ExecuteNonQuery();
                _users.Stored(uid, info);
            }
            else if (!info.IsRegistrationShaped)
            {
                var merged = new UserInfo(
                    info.Nick,
                    UserInfo.IsUnsetCountry(info.Country) ? existing.Country : info.Country,
                    WeekIds.Later(existing.Week, info.Week),
                    Math.Max(existing.Gold, info.Gold),
                    Math.Max(existing.Silver, info.Silver),
                    Math.Max(existing.Bronze, info.Bronze));
                if (accept?.Invoke(existing, merged) is { } refusal) return refusal;
                var update = session.Statement(UpdateUser, tx);
                BindUser(update, uid, merged);
                update.Set("$now", nowUnix).ExecuteNonQuery();
                _users.Stored(uid, merged);
            }
            return (string?)null;
        }, writes: true);

    /// <summary>Changes a known player's name; false when the player is unknown.</summary>
    public bool UpdateNick(string uid, string nick, long nowUnix) => Wait(UpdateNickAsync(uid, nick, nowUnix));

    /// <inheritdoc cref="UpdateNick"/>
    public Task<bool> UpdateNickAsync(string uid, string nick, long nowUnix) =>
        _worker.Run((session, tx) =>
        {
            if (session.Statement(UpdateNickOnly, tx).Set("$uid", uid).Set("$nick", nick).Set("$now", nowUnix).ExecuteNonQuery() != 1) return false;
            _users.Renamed(uid, nick);
            return true;
        }, writes: true);

    /// <summary>Keeps the higher of the stored and the new score for this player and board.</summary>
    public void SubmitScore(Period period, string uid, int score, long nowUnix) =>
        Wait(_worker.Run((session, tx) =>
        {
            Upsert(session, tx, period, uid, score, nowUnix);
            return true;
        }, writes: true));

    /// <summary>As <see cref="SubmitScore"/> for a known player only; false (nothing stored) for an unknown one.</summary>
    public Task<bool> SubmitKnownPlayersScoreAsync(Period period, string uid, int score, long nowUnix) =>
        _worker.Run((session, tx) =>
        {
            if (_users.Find(session, uid, tx) == null) return false;
            Upsert(session, tx, period, uid, score, nowUnix);
            return true;
        }, writes: true);

    private void Upsert(StoreSession session, SqliteTransaction tx, Period period, string uid, int score, long nowUnix)
    {
        // A score that does not beat the stored best changes nothing.
        var was = _scores.Find(session, tx, period, uid);
        if (was is { } best && score <= best.Score) return;
        var seq = ++_lastSequence;
        var cmd = BindPeriod(session.Statement(UpsertScore, tx), period);
        cmd.Set("$uid", uid).Set("$score", score).Set("$seq", seq).Set("$now", nowUnix);
        cmd.ExecuteNonQuery();
        _scores.Raised(period, uid, was, new ScoreCache.Best(score, seq));
    }

    public int? GetScore(Period period, string uid) =>
        Wait(_worker.Run((session, tx) =>
            BindPeriod(session.Statement(SelectScore, tx), period).Set("$uid", uid).ExecuteScalar() is long l ? (int?)l : null,
            writes: false));

    /// <summary>
    /// The caller's own row (rank 0 and score 0 when they have no score on this board) and
    /// the rows at 0-based positions first..last, best score first, ties to the earlier score.
    /// </summary>
    public (RankedRow Own, IReadOnlyList<RankedRow> Rows) Pull(Period period, string uid, UserInfo caller, int first, int last) =>
        Wait(_worker.Run((session, tx) => ReadList(session, tx, period, uid, caller, first, last), writes: false));

    /// <summary>
    /// <see cref="Pull"/> for a known player, with the caller's record read along with the list; null for an
    /// unknown player.
    /// </summary>
    public Task<(RankedRow Own, IReadOnlyList<RankedRow> Rows)?> PullForPlayerAsync(Period period, string uid, int first, int last) =>
        _worker.Run((session, tx) =>
            _users.Find(session, uid, tx) is { } caller ? ReadList(session, tx, period, uid, caller, first, last) : ((RankedRow, IReadOnlyList<RankedRow>)?)null,
            writes: false);

    private (RankedRow Own, IReadOnlyList<RankedRow> Rows) ReadList(StoreSession session, SqliteTransaction tx, Period period,
        string uid, UserInfo caller, int first, int last)
    {
        var own = new RankedRow(0, 0, caller);
        var best = _scores.Find(session, tx, period, uid);
        if (best is { } mine)
        {
            // A rank is found in the board's order kept in memory; on a big board it is counted alone.
            if (_scores.RankInOrder(session, tx, period, mine) is { } rank) own = new RankedRow(rank, mine.Score, caller);
            else
            {
                using var reader = BindPeriod(session.Statement(SelectOwnRank, tx), period).Set("$uid", uid).ExecuteReader();
                if (reader.Read()) own = new RankedRow(reader.GetInt32(1), reader.GetInt32(0), caller);
            }
        }

        if (_lists.TryGetValue((period, first, last), out var kept)) return (own, kept);
        var rows = _scores.RowsInOrder(session, tx, period, first, last, player => _users.Find(session, player, tx));
        if (rows == null) rows = ReadRows(session, tx, period, first, last);
        if (_lists.Count >= MaxListsKept) _lists.Clear();
        _lists[(period, first, last)] = rows;
        return (own, rows);
    }

    private static List<RankedRow> ReadRows(StoreSession session, SqliteTransaction tx, Period period, int first, int last)
    {
        var rows = new List<RankedRow>(Math.Min(last - first + 1, InputRules.MaxRowsPerPull));
        var list = BindPeriod(session.Statement(SelectRows, tx), period).Set("$count", last - first + 1).Set("$first", first);
        using (var reader = list.ExecuteReader())
        {
            var rank = first;
            while (reader.Read()) rows.Add(new RankedRow(++rank, reader.GetInt32(0), ReadUser(reader, 1)));
        }
        return rows;
    }

    public (long Users, long Scores) Count() =>
        Wait(_worker.Run((session, tx) =>
            ((long)session.Statement(CountUsers, tx).ExecuteScalar()!, (long)session.Statement(CountScores, tx).ExecuteScalar()!),
            writes: false));

    /// <summary>Forgets every player and score (tests).</summary>
    public void Clear() =>
        Wait(_worker.Run((session, tx) =>
        {
            _users.Forget();
            _scores.Forget();
            return session.Statement(DeleteAll, tx).ExecuteNonQuery();
        }, writes: true));

    /// <summary>Finishes the queued work and closes the database; closing ends the write-ahead files.</summary>
    public void Dispose()
    {
        // The checkpointer's connection first: the worker's, closed last, copies back what is left and removes the log.
        _checkpointer?.Dispose();
        _worker.Dispose();
    }

    private static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    internal static UserInfo? ReadUser(StoreSession session, string uid, SqliteTransaction tx)
    {
        using var reader = session.Statement(SelectUser, tx).Set("$uid", uid).ExecuteReader();
        return reader.Read() ? ReadUser(reader, 0) : null;
    }

    private static UserInfo ReadUser(SqliteDataReader r, int at) =>
        new(r.GetString(at), r.GetString(at + 1), r.GetString(at + 2), r.GetInt32(at + 3), r.GetInt32(at + 4), r.GetInt32(at + 5));

    private static void BindUser(SqliteCommand cmd, string uid, UserInfo info)
    {
        cmd.Set("$uid", uid).Set("$nick", info.Nick).Set("$country", info.Country).Set("$week", info.Week)
            .Set("$gold", info.Gold).Set("$silver", info.Silver).Set("$bronze", info.Bronze);
    }

    private static SqliteCommand BindPeriod(SqliteCommand cmd, Period period) =>
        cmd.Set("$tag", period.Tag).Set("$kind", period.Kind).Set("$period", period.Value);

    private static SqliteCommand Command(SqliteConnection db, string sql)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        cmd.ExecuteNonQuery();
    }

    private static string? ScalarText(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        return cmd.ExecuteScalar() as string;
    }

    private static long ScalarLong(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        return (long)cmd.ExecuteScalar()!;
    }
}
