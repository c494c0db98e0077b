using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>One ranked row of a period's list.</summary>
public sealed record RankedRow(int Rank, int Score, UserInfo Info);

/// <summary>Which board a score belongs to: the tag plus one period ("week" "20185").</summary>
public readonly record struct Period(string Tag, string Kind, string Value);

/// <summary>
/// Players and their best score per board, in SQLite. A database file is opened in write-ahead mode and
/// every request takes a connection of its own from the pool, so reads go on side by side and SQLite
/// itself puts the writes one after another (a write transaction starts immediate, so two never dead-lock
/// on an upgrade). An in-memory database lives in its one connection, which requests take in turn.
/// Every statement takes its values as parameters.
/// </summary>
public sealed class LeaderboardStore : IDisposable
{
    private readonly string _connectionString;
    private readonly SqliteConnection? _memory;
    private readonly object _memoryGate = new();
    private long _lastSequence;

    public LeaderboardStore(string databasePath)
    {
        var inMemory = databasePath == ":memory:";
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = inMemory ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = !inMemory,
            DefaultTimeout = 10,
        };
        _connectionString = builder.ToString();
        var db = new SqliteConnection(_connectionString);
        try
        {
            db.Open();
            Execute(db, "PRAGMA busy_timeout=5000;");
            // Checked before anything is written, so a damaged file is refused as it was found.
            CheckNotDamaged(db);
            Execute(db, "PRAGMA journal_mode=WAL;");
            Execute(db, "PRAGMA synchronous=NORMAL;");
            CreateTables(db);
            _lastSequence = ScalarLong(db, "SELECT COALESCE(MAX(seq), 0) FROM scores;");
        }
        catch
        {
            db.Dispose(); // closing also removes the write-ahead files SQLite made on the way
            SqliteConnection.ClearPool(db);
            throw;
        }
        if (inMemory) _memory = db;
        else db.Dispose(); // back to the pool for the first request
    }

    /// <summary>A connection for one request: the pool's, or the in-memory one held for the request.</summary>
    private readonly struct Lease : IDisposable
    {
        private readonly LeaderboardStore _store;
        public readonly SqliteConnection Db;

        public Lease(LeaderboardStore store)
        {
            _store = store;
            if (store._memory != null)
            {
                Monitor.Enter(store._memoryGate);
                Db = store._memory;
                return;
            }
            Db = new SqliteConnection(store._connectionString);
            try
            {
                Db.Open();
                Execute(Db, "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL;");
            }
            catch
            {
                Db.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (_store._memory != null) Monitor.Exit(_store._memoryGate);
            else Db.Dispose();
        }
    }

    private Lease Connect() => new(this);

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
            CREATE TRIGGER IF NOT EXISTS score_bands_update AFTER UPDATE OF score ON scores BEGIN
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

    public UserInfo? GetUser(string uid)
    {
        using var lease = Connect();
        {
            using var cmd = Command(lease.Db, "SELECT nick, country, week, gold, silver, bronze FROM users WHERE uid = $uid;");
            cmd.Parameters.AddWithValue("$uid", uid);
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? ReadUser(reader, 0) : null;
        }
    }

    /// <summary>
    /// Stores a player's record. A new player is stored as sent. For a known player a
    /// registration-shaped record changes nothing (a re-registering game must not wipe
    /// medals, week or name); any other record replaces name and a real country, the week
    /// moves on but never back, and medal counts only ever grow. <paramref name="accept"/>, given the stored record (null for
    /// a new player) and the one that would replace it, may refuse the change with a reason,
    /// which is returned; null means stored (or nothing to change).
    /// </summary>
    public string? SaveUser(string uid, UserInfo info, long nowUnix, Func<UserInfo?, UserInfo, string?>? accept = null)
    {
        using var lease = Connect();
        {
            var db = lease.Db;
            using var tx = db.BeginTransaction(deferred: false);
            var existing = GetUserUnlocked(db, uid, tx);
            if (existing == null)
            {
                if (accept?.Invoke(null, info) is { } refusal) return refusal;
                using var insert = Command(db, """
                    INSERT INTO users(uid, nick, country, week, gold, silver, bronze, created, updated)
                    VALUES($uid, $nick, $country, $week, $gold, $silver, $bronze, $now, $now);
                    """, tx);
                BindUser(insert, uid, info);
                insert.Parameters.AddWithValue("$now", nowUnix);
                insert.ExecuteNonQuery();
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
                using var update = Command(db, """
                    UPDATE users SET nick = $nick, country = $country, week = $week,
                        gold = $gold, silver = $silver, bronze = $bronze, updated = $now
                    WHERE uid = $uid;
                    """, tx);
                BindUser(update, uid, merged);
                update.Parameters.AddWithValue("$now", nowUnix);
                update.ExecuteNonQuery();
            }
            tx.Commit();
            return null;
        }
    }

    /// <summary>Changes a known player's name; false when the player is unknown.</summary>
    public bool UpdateNick(string uid, string nick, long nowUnix)
    {
        using var lease = Connect();
        {
            using var cmd = Command(lease.Db, "UPDATE users SET nick = $nick, updated = $now WHERE uid = $uid;");
            cmd.Parameters.AddWithValue("$uid", uid);
            cmd.Parameters.AddWithValue("$nick", nick);
            cmd.Parameters.AddWithValue("$now", nowUnix);
            return cmd.ExecuteNonQuery() == 1;
        }
    }

    /// <summary>Keeps the higher of the stored and the new score for this player and board.</summary>
    public void SubmitScore(Period period, string uid, int score, long nowUnix)
    {
        using var lease = Connect();
        {
            using var cmd = Command(lease.Db, """
                INSERT INTO scores(tag, period_kind, period, uid, score, seq, achieved_at)
                VALUES($tag, $kind, $period, $uid, $score, $seq, $now)
                ON CONFLICT(tag, period_kind, period, uid) DO UPDATE
                    SET score = excluded.score, seq = excluded.seq, achieved_at = excluded.achieved_at
                    WHERE excluded.score > scores.score;
                """);
            BindPeriod(cmd, period);
            cmd.Parameters.AddWithValue("$uid", uid);
            cmd.Parameters.AddWithValue("$score", score);
            cmd.Parameters.AddWithValue("$seq", Interlocked.Increment(ref _lastSequence));
            cmd.Parameters.AddWithValue("$now", nowUnix);
            cmd.ExecuteNonQuery();
        }
    }

    public int? GetScore(Period period, string uid)
    {
        using var lease = Connect();
        {
            using var cmd = Command(lease.Db, """
                SELECT score FROM scores
                WHERE tag = $tag AND period_kind = $kind AND period = $period AND uid = $uid;
                """);
            BindPeriod(cmd, period);
            cmd.Parameters.AddWithValue("$uid", uid);
            var value = cmd.ExecuteScalar();
            return value is long l ? (int)l : null;
        }
    }

    /// <summary>
    /// The caller's own row (rank 0 and score 0 when they have no score on this board) and
    /// the rows at 0-based positions first..last, best score first, ties to the earlier score.
    /// </summary>
    public (RankedRow Own, IReadOnlyList<RankedRow> Rows) Pull(Period period, string uid, UserInfo caller, int first, int last)
    {
        using var lease = Connect();
        {
            var db = lease.Db;
            var own = new RankedRow(0, 0, caller);
            // The rank: the scores in the bands above, the better ones in the caller's own band, then the
            // equal ones set earlier, each read along an index.
            using (var mine = Command(db, $"""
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
                """))
            {
                BindPeriod(mine, period);
                mine.Parameters.AddWithValue("$uid", uid);
                using var reader = mine.ExecuteReader();
                if (reader.Read()) own = new RankedRow(reader.GetInt32(1), reader.GetInt32(0), caller);
            }

            var rows = new List<RankedRow>();
            using var list = Command(db, """
                SELECT s.score, u.nick, u.country, u.week, u.gold, u.silver, u.bronze
                FROM scores s JOIN users u ON u.uid = s.uid
                WHERE s.tag = $tag AND s.period_kind = $kind AND s.period = $period
                ORDER BY s.score DESC, s.seq ASC
                LIMIT $count OFFSET $first;
                """);
            BindPeriod(list, period);
            list.Parameters.AddWithValue("$count", last - first + 1);
            list.Parameters.AddWithValue("$first", first);
            using (var reader = list.ExecuteReader())
            {
                var rank = first;
                while (reader.Read()) rows.Add(new RankedRow(++rank, reader.GetInt32(0), ReadUser(reader, 1)));
            }
            return (own, rows);
        }
    }

    public (long Users, long Scores) Count()
    {
        using var lease = Connect();
        return (ScalarLong(lease.Db, "SELECT COUNT(*) FROM users;"), ScalarLong(lease.Db, "SELECT COUNT(*) FROM scores;"));
    }

    /// <summary>Forgets every player and score (tests).</summary>
    public void Clear()
    {
        using var lease = Connect();
        Execute(lease.Db, "DELETE FROM scores; DELETE FROM users;");
    }

    public void Dispose()
    {
        if (_memory != null)
        {
            lock (_memoryGate) _memory.Dispose();
            return;
        }
        // The pooled connections close too, which ends the write-ahead files.
        using var db = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(db);
    }

    private static UserInfo? GetUserUnlocked(SqliteConnection db, string uid, SqliteTransaction tx)
    {
        using var cmd = Command(db, "SELECT nick, country, week, gold, silver, bronze FROM users WHERE uid = $uid;", tx);
        cmd.Parameters.AddWithValue("$uid", uid);
        using var reader = cmd.ExecuteReader();
        return reader.Read() ? ReadUser(reader, 0) : null;
    }

    private static UserInfo ReadUser(SqliteDataReader r, int at) =>
        new(r.GetString(at), r.GetString(at + 1), r.GetString(at + 2), r.GetInt32(at + 3), r.GetInt32(at + 4), r.GetInt32(at + 5));

    private static void BindUser(SqliteCommand cmd, string uid, UserInfo info)
    {
        cmd.Parameters.AddWithValue("$uid", uid);
        cmd.Parameters.AddWithValue("$nick", info.Nick);
        cmd.Parameters.AddWithValue("$country", info.Country);
        cmd.Parameters.AddWithValue("$week", info.Week);
        cmd.Parameters.AddWithValue("$gold", info.Gold);
        cmd.Parameters.AddWithValue("$silver", info.Silver);
        cmd.Parameters.AddWithValue("$bronze", info.Bronze);
    }

    private static void BindPeriod(SqliteCommand cmd, Period period)
    {
        cmd.Parameters.AddWithValue("$tag", period.Tag);
        cmd.Parameters.AddWithValue("$kind", period.Kind);
        cmd.Parameters.AddWithValue("$period", period.Value);
    }

    private static SqliteCommand Command(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        cmd.ExecuteNonQuery();
    }

    private static long ScalarLong(SqliteConnection db, string sql)
    {
        using var cmd = Command(db, sql);
        return (long)cmd.ExecuteScalar()!;
    }
}
