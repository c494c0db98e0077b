using System.Globalization;
using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// One lifetime counter per <see cref="Stat"/>, saved inside the profile under "Stats".
/// Text form: "Name=value" for every counter that is not 0, joined by ";" (TaskCompleted=5;KeysCollected=12).
/// </summary>
public sealed class Statistics
{
    private static readonly Stat[] AllStats = Enum.GetValues<Stat>();
    private static readonly Dictionary<string, Stat> ByName =
        AllStats.ToDictionary(s => s.ToString(), s => s, StringComparer.OrdinalIgnoreCase);

    private readonly int[] _values = new int[AllStats.Length];

    /// <summary>Set whenever a counter changes; the profile counts it as a change of its own.</summary>
    public bool dirty { get; set; }

    public int this[Stat stat]
    {
        get => _values[(int)stat];
        set
        {
            if (_values[(int)stat] == value) return;
            _values[(int)stat] = value;
            dirty = true;
        }
    }

    public override string ToString()
    {
        // A plain loop: the save at the first game over compiles no iterator for it.
        var text = new System.Text.StringBuilder();
        foreach (var s in AllStats)
        {
            if (_values[(int)s] == 0) continue;
            if (text.Length > 0) text.Append(';');
            text.Append(s.ToString()).Append('=').Append(_values[(int)s].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// A new object filled from the text form. Unknown names are skipped with a warning; a value that is
    /// not a whole number is skipped too (the other counters are still read).
    /// </summary>
    public static Statistics Parse(string? text)
    {
        var statistics = new Statistics();
        if (string.IsNullOrEmpty(text)) return statistics;
        foreach (var part in text.Split(';'))
        {
            if (part.Length == 0) continue;
            var equals = part.IndexOf('=');
            var name = equals < 0 ? part : part[..equals];
            if (equals < 0 || !ByName.TryGetValue(name, out var stat))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unknown int stat \"{0}\"encountered while reading statistics: ", name));
                continue;
            }
            if (int.TryParse(part.AsSpan(equals + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                statistics._values[(int)stat] = value;
            else
                Log.Warning("Statistics: skipped \"" + part + "\", whose value is not a whole number.");
        }
        return statistics;
    }
}
