using System.Globalization;
using Tovrin.Common;

namespace Tovrin.Online;

/// <summary>
/// One row of a pulled leaderboard list. Text form: name "," rank "," score "," country code.
/// Name and country come from other players, so they are escaped (see <see cref="FieldEscape"/>)
/// to keep a "," or ";" in a nickname from splitting the row or the list.
/// </summary>
public sealed class TopRun
{
    public string? playerName;
    public int rank;
    public int highestScore;
    public string? coutryCode;

    public TopRun() { }

    public TopRun(string? playerName, int rank, int highestScore, string? coutryCode)
    {
        this.playerName = playerName;
        this.rank = rank;
        this.highestScore = highestScore;
        this.coutryCode = coutryCode;
    }

    public override string ToString() =>
        FieldEscape.Escape(playerName) + "," +
        rank.ToString(CultureInfo.InvariantCulture) + "," +
        highestScore.ToString(CultureInfo.InvariantCulture) + "," +
        FieldEscape.Escape(coutryCode);

    /// <summary>
    /// Reads the text form. Fewer than four fields give a row with the defaults (still kept by the list);
    /// a rank or score that is not a number reads as 0.
    /// </summary>
    public static TopRun Parse(string? text)
    {
        var row = new TopRun();
        if (string.IsNullOrEmpty(text)) return row;
        var parts = text.Split(',');
        if (parts.Length < 4) return row;
        row.playerName = FieldEscape.Unescape(parts[0]);
        row.rank = ParseInt(parts[1]);
        row.highestScore = ParseInt(parts[2]);
        row.coutryCode = FieldEscape.Unescape(parts[3]);
        return row;
    }

    private static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
