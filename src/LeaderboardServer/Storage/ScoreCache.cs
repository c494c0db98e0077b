using Microsoft.Data.Sqlite;
using Tovrin.LeaderboardServer.Protocol;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// Each player's best score per board as last read or written, so a score that does not beat it costs no write,
/// and, for a board of at most <see cref="MaxBoardInOrder"/> scores, the board's scores in rank order: read once,
/// when a rank is first asked for, then kept in step with every score that rises, so a rank is a search in
/// memory, and the top of the list is read from it (up to <see cref="MaxListFromOrder"/> places) with the players'
/// records kept beside. Used on the store's worker thread only. A write that is undone drops everything, as does a cache
/// grown past <see cref="MaxScores"/> players' scores or <see cref="MaxBoards"/> boards.
/// </summary>
internal sealed class ScoreCache
{
    public const int MaxScores = 200_000;
    public const int MaxBoards = 1024;

    /// <summary>The largest board whose order is read in one piece; a rank on a bigger one is counted alone.</summary>
    public const int MaxBoardInOrder = 2048;

    /// <summary>Lists that end before this place are read from a board's order; longer ones from the database.</summary>
    public const int MaxListFromOrder = 256;

    /// <summary>A stored best: the score and the number of the write that set it (the earlier of equal scores ranks first).</summary>
    public readonly record struct Best(int Score, long Seq);

    private readonly Dictionary<Period, Board> _boards = new();
    private int _scores;

    private static readonly string SelectBest = """
        SELECT score, seq FROM scores
        WHERE tag = $tag AND period_kind = $kind AND period = $period AND uid = $uid;
        """;

    private static readonly string SelectOrder = """
        SELECT score, seq, uid FROM scores
        WHERE tag = $tag AND period_kind = $kind AND period = $period
        ORDER BY score DESC, seq ASC
        LIMIT $limit;
        """;

    /// <summary>The player's best on the board, from memory or else from the database; null when there is none.</summary>
    public Best? Find(StoreSession session, SqliteTransaction tx, Period period, string uid)
    {
        var board = BoardOf(period);
        if (board.Best.TryGetValue(uid, out var known)) return known;
        Best? read = null;
        using (var reader = Bind(session.Statement(SelectBest, tx), period).Set("$uid", uid).ExecuteReader())
        {
            if (reader.Read()) read = new Best(reader.GetInt32(0), reader.GetInt64(1));
        }
        if (read is { } found) Remember(period, uid, found);
        return read;
    }

    /// <summary>The player's best on the board is now <paramref name="now"/>, in place of <paramref name="was"/>.</summary>
    public void Raised(Period period, string uid, Best? was, Best now)
    {
        var board = Remember(period, uid, now);
        if (board.Count < 0) return;
        if (was is { } old)
        {
            var at = PlaceOf(board, old);
            if (at >= board.Count || board.Scores[at] != old.Score || board.Seqs[at] != old.Seq)
            {
                // Not where it should be: read the order afresh when it is next needed.
                board.Count = -1;
                return;
            }
            Array.Copy(board.Scores, at + 1, board.Scores, at, board.Count - at - 1);
            Array.Copy(board.Seqs, at + 1, board.Seqs, at, board.Count - at - 1);
            Array.Copy(board.Uids, at + 1, board.Uids, at, board.Count - at - 1);
            board.Count--;
        }
        if (board.Count == MaxBoardInOrder)
        {
            board.MarkTooBig();
            return;
        }
        Grow(board, board.Count + 1);
        var place = PlaceOf(board, now);
        Array.Copy(board.Scores, place, board.Scores, place + 1, board.Count - place);
        Array.Copy(board.Seqs, place, board.Seqs, place + 1, board.Count - place);
        Array.Copy(board.Uids, place, board.Uids, place + 1, board.Count - place);
        board.Scores[place] = now.Score;
        board.Seqs[place] = now.Seq;
        board.Uids[place] = uid;
        board.Count++;
    }

    private Board Remember(Period period, string uid, Best best)
    {
        if (_scores >= MaxScores) Forget();
        var board = BoardOf(period);
        if (board.Best.TryAdd(uid, best)) _scores++;
        else board.Best[uid] = best;
        return board;
    }

    public void Forget()
    {
        _boards.Clear();
        _scores = 0;
    }

    /// <summary>
    /// The rank of <paramref name="own"/> on its board from the board's order, read the first time; null when
    /// the board is too big to keep in order and the caller must count the rank alone.
    /// </summary>
    public int? RankInOrder(StoreSession session, SqliteTransaction tx, Period period, Best own)
    {
        var board = BoardOf(period);
        if (board.TooBig) return null;
        if (board.Count < 0 && !ReadOrder(session, tx, period, board)) return null;
        return PlaceOf(board, own) + 1;
    }

    /// <summary>
    /// The rows at 0-based places first..last (fewer at the end of the board) from the board's order, with the
    /// records <paramref name="record"/> finds; null when the list must come from the database: a board too big
    /// to keep in order, a list reaching past <see cref="MaxListFromOrder"/>, or a score of a player without a
    /// record, which the database's list leaves out (and which moves the places after it).
    /// </summary>
    public List<RankedRow>? RowsInOrder(StoreSession session, SqliteTransaction tx, Period period, int first, int last,
        Func<string, UserInfo?> record)
    {
        var board = BoardOf(period);
        if (board.TooBig || last >= MaxListFromOrder) return null;
        if (board.Count < 0 && !ReadOrder(session, tx, period, board)) return null;
        var end = Math.Min(last, board.Count - 1);
        var rows = new List<RankedRow>(Math.Max(0, end - first + 1));
        for (var i = 0; i <= end; i++)
        {
            var info = record(board.Uids[i]);
            if (info == null) return null;
            if (i >= first) rows.Add(new RankedRow(i + 1, board.Scores[i], info));
        }
        return rows;
    }

    private static bool ReadOrder(StoreSession session, SqliteTransaction tx, Period period, Board board)
    {
        var count = 0;
        using (var reader = Bind(session.Statement(SelectOrder, tx), period).Set("$limit", MaxBoardInOrder + 1).ExecuteReader())
        {
            while (reader.Read())
            {
                if (count == MaxBoardInOrder)
                {
                    board.MarkTooBig();
                    return false;
                }
                Grow(board, count + 1);
                board.Scores[count] = reader.GetInt32(0);
                board.Seqs[count] = reader.GetInt64(1);
                board.Uids[count] = reader.GetString(2);
                count++;
            }
        }
        board.Count = count;
        return true;
    }

    private static void Grow(Board board, int count)
    {
        if (count <= board.Scores.Length) return;
        var size = Math.Max(64, board.Scores.Length * 2);
        Array.Resize(ref board.Scores, size);
        Array.Resize(ref board.Seqs, size);
        Array.Resize(ref board.Uids, size);
    }

    /// <summary>How many scores come before <paramref name="own"/>: the higher ones, and the equal ones set earlier.</summary>
    private static int PlaceOf(Board board, Best own)
    {
        int low = 0, high = board.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            var score = board.Scores[mid];
            if (score > own.Score || (score == own.Score && board.Seqs[mid] < own.Seq)) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    private Board BoardOf(Period period)
    {
        if (_boards.TryGetValue(period, out var board)) return board;
        if (_boards.Count >= MaxBoards) Forget();
        board = new Board();
        _boards.Add(period, board);
        return board;
    }

    private static SqliteCommand Bind(SqliteCommand cmd, Period period) =>
        cmd.Set("$tag", period.Tag).Set("$kind", period.Kind).Set("$period", period.Value);

    private sealed class Board
    {
        public readonly Dictionary<string, Best> Best = new(StringComparer.Ordinal);

        // The board's scores in rank order, best first; Count is -1 while they are not read.
        public int[] Scores = [];
        public long[] Seqs = [];
        public string[] Uids = [];
        public int Count = -1;

        // Set once the board has more scores than are kept in order. Boards only grow until they are cleared,
        // which forgets this one too.
        public bool TooBig;

        public void MarkTooBig()
        {
            TooBig = true;
            Count = -1;
            Scores = [];
            Seqs = [];
            Uids = [];
        }
    }
}
