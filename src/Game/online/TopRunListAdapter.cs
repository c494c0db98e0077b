namespace Tovrin.Online;

/// <summary>
/// The last pulled leaderboard list as kept in the profile. Text form: the rows joined by ";".
/// An empty text is an empty list; otherwise every part is a row, empty parts included.
/// </summary>
public sealed class TopRunListAdapter
{
    public List<TopRun> list;

    public TopRunListAdapter() => list = new List<TopRun>();

    public TopRunListAdapter(IEnumerable<TopRun>? rows) => list = rows == null ? new List<TopRun>() : new List<TopRun>(rows);

    public int Count => list.Count;

    public override string ToString()
    {
        // A plain loop: the save at the first game over compiles no iterator for it.
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < list.Count; i++) (i > 0 ? text.Append(';') : text).Append(list[i].ToString());
        return text.ToString();
    }

    public static TopRunListAdapter Parse(string? text)
    {
        var adapter = new TopRunListAdapter();
        if (string.IsNullOrEmpty(text)) return adapter;
        foreach (var part in text.Split(';')) adapter.list.Add(TopRun.Parse(part));
        return adapter;
    }
}
