using Microsoft.Data.Sqlite;

namespace Tovrin.LeaderboardServer.Storage;

/// <summary>
/// Each player's best score per board as last read or written, so a score that does not beat it costs no write,
/// and, for a board of at most <see cref="MaxBoardInOrder"/> scores, the board in rank order read once for all
/// the reads that ask for a rank between two writes. Used on the store's worker thread only. A write that is
/// undone drops everything, as does a cache grown past <see cref="MaxScores"/> players' scores or
/// <see cref="MaxBoards"/> boards.
/// </summary>
internal sealed class ScoreCache
{
    public const int MaxScores = 200_000;
    public const int MaxBoards = 1024;

    /// <summary>The largest board whose order is read in one piece; a rank on a bigger one is counted alone.</summary>
    public const int MaxBoardInOrder = 2048;

    /// <summary>A stored best: the score and the number of the write that set it (the earlier of equal scores ranks first).</summary>
    public readonly record struct Best(int Score, long Seq);

    private readonly Dictionary<Period, Board> _boards = new();
    private int _scores;
    private long _writes;

    private static readonly string SelectBest = """
        SELECT score, seq FROM scores
        WHERE tag = $tag AND period_kind = $kind AND period = $period AND uid = $uid;
        """;

    private static readonly string SelectOrder = """
        SELECT score, seq FROM scores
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
        if (read is { } found) Stored(period, uid, found);
        return read;
    }

    public void Stored(Period period, string uid, Best best)
    {
        if (_scores >= MaxScores) Forget();
        var board = BoardOf(period);
        if (board.Best.TryAdd(uid, best)) _scores++;
        else board.Best[uid] = best;
    }

    /// <summary>Something is about to be written: every board's order read so far is out of date.</summary>
    public void Writing() => _writes++;

    public void Forget()
    {
        _boards.Clear();
        _scores = 0;
    }

    /// <summary>
    /// The rank of <paramref name="own"/> on its board from the board's order, which the second rank asked for
    /// since the last write reads (the first is counted alone, as it may be the only one); null when the caller
    /// must count it alone: the first rank since the last write, or a board too big to read in one piece.
    /// </summary>
    public int? RankInOrder(StoreSession session, SqliteTransaction tx, Period period, Best own)
    {
        var board = BoardOf(period);
        if (board.TooBig) return null;
        if (board.OrderWrites != _writes)
        {
            board.OrderWrites = _writes;
            board.Asked = 0;
            board.Count = -1;
        }
        if (++board.Asked == 1) return null;
        if (board.Count < 0 && !ReadOrder(session, tx, period, board)) return null;
        return RankOf(board, own);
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
                    // Boards only grow until they are cleared, which forgets this one too.
                    board.TooBig = true;
                    board.Scores = [];
                    board.Seqs = [];
                    return false;
                }
                if (count == board.Scores.Length)
                {
                    var size = Math.Max(64, count * 2);
                    Array.Resize(ref board.Scores, size);
                    Array.Resize(ref board.Seqs, size);
                }
                board.Scores[count] = reader.GetInt32(0);
                board.Seqs[count] = reader.GetInt64(1);
                count++;
            }
        }
        board.Count = count;
        return true;
    }

    /// <summary>One more than the scores before <paramref name="own"/>: the higher ones, and the equal ones set earlier.</summary>
    private static int RankOf(Board board, Best own)
    {
        int low = 0, high = board.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            var score = board.Scores[mid];
            if (score > own.Score || (score == own.Score && board.Seqs[mid] < own.Seq)) low = mid + 1;
            else high = mid;
        }
        return low + 1;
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

        // The board's scores in rank order as read after the write numbered OrderWrites; Count is -1 until read.
        public int[] Scores = [];
        public long[] Seqs = [];
        public int Count = -1;
        public long OrderWrites = -1;
        public int Asked;
        public bool TooBig;
    }
}
