using System.Globalization;
using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// The text forms of the profile's values in the save file. Everything is written with the invariant
/// culture. Reading is lenient: a value that does not parse gives the key's default, a bad element of an
/// integer list takes 0 in its place, and a bad entry of a map is skipped, instead of discarding the rest.
/// </summary>
public static class ProfileText
{
    /// <summary>Month/day/year hours:minutes:seconds, 24-hour clock, no time zone: 12/31/2017 23:59:07.</summary>
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Int(int value) => value.ToString(Invariant);
    public static string Long(long value) => value.ToString(Invariant);
    public static string Bool(bool value) => value ? "True" : "False";
    public static string Date(DateTime value) => value.ToString(DateFormat, Invariant);

    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    public static int Int(string? text, int fallback) => TryInt(text, out var v) ? v : fallback;

    public static long Long(string? text, long fallback) =>
        long.TryParse(text, NumberStyles.Integer, Invariant, out var v) ? v : fallback;

    public static bool TryBool(string? text, out bool value)
    {
        var trimmed = text?.Trim();
        if (string.Equals(trimmed, "true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (string.Equals(trimmed, "false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    public static bool Bool(string? text, bool fallback) => TryBool(text, out var v) ? v : fallback;

    /// <summary>A stored date is an instant in UTC written without a zone; it is read back as UTC.</summary>
    public static bool TryDate(string? text, out DateTime value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        return DateTime.TryParseExact(text.Trim(), DateFormat, Invariant, styles, out value)
            || DateTime.TryParse(text, Invariant, styles, out value)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out value);
    }

    public static DateTime Date(string? text, DateTime fallback) => TryDate(text, out var v) ? v : fallback;

    // ---- lists and maps -----------------------------------------------------------------------------

    // The writers below build their text in a buffer rented from the shared pool and make only the string itself
    // (the LINQ forms made an iterator, a string per entry and a cast look-up every save).

    public static string IntList(IEnumerable<int> values)
    {
        var text = new System.Runtime.CompilerServices.DefaultInterpolatedStringHandler(0, 0, Invariant);
        AppendInts(ref text, values);
        return text.ToStringAndClear();
    }

    private static void AppendInts(ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler text, IEnumerable<int> values)
    {
        var first = true;
        if (values is int[] array)
        {
            foreach (var v in array) AppendInt(ref text, v, ref first);
        }
        else if (values is List<int> list)
        {
            for (var i = 0; i < list.Count; i++) AppendInt(ref text, list[i], ref first);
        }
        else
        {
            foreach (var v in values) AppendInt(ref text, v, ref first);
        }
    }

    private static void AppendInt(ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler text, int value, ref bool first)
    {
        if (!first) text.AppendLiteral(",");
        first = false;
        text.AppendFormatted(value);
    }

    /// <summary>"k,v,k,v" from (name, value) pairs, each value written by <paramref name="write"/>.</summary>
    private static string PairText<T>(IEnumerable<KeyValuePair<string, T>> map, string separator, string between, PairWriter<T> write)
    {
        var text = new System.Runtime.CompilerServices.DefaultInterpolatedStringHandler(0, 0, Invariant);
        var first = true;
        if (map is List<KeyValuePair<string, T>> list)
        {
            for (var i = 0; i < list.Count; i++) AppendPair(ref text, list[i], separator, between, write, ref first);
        }
        else
        {
            foreach (var pair in map) AppendPair(ref text, pair, separator, between, write, ref first);
        }
        return text.ToStringAndClear();
    }

    private delegate void PairWriter<T>(ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler text, T value);

    private static void AppendPair<T>(ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler text, KeyValuePair<string, T> pair,
        string separator, string between, PairWriter<T> write, ref bool first)
    {
        if (!first) text.AppendLiteral(separator);
        first = false;
        text.AppendLiteral(pair.Key ?? "");
        text.AppendLiteral(between);
        write(ref text, pair.Value);
    }

    private static readonly PairWriter<bool> WriteBool = (ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler t, bool v) => t.AppendLiteral(Bool(v));
    private static readonly PairWriter<int> WriteInt = (ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler t, int v) => t.AppendFormatted(v);
    private static readonly PairWriter<string> WriteText = (ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler t, string v) => t.AppendLiteral(v ?? "");
    private static readonly PairWriter<List<int>> WriteInts = (ref System.Runtime.CompilerServices.DefaultInterpolatedStringHandler t, List<int> v) => AppendInts(ref t, v);

    // The profile's own arrays and lists are written by plain loops: no iterator is compiled at the first save.
    // They write into the pooled buffer too: a builder and a string per number made some KB at every save point.
    public static string IntList(int[] values) => IntList((IEnumerable<int>)values);

    public static string IntList(List<int> values) => IntList((IEnumerable<int>)values);

    /// <summary>
    /// Empty text gives no list (null). An element that is not an integer takes 0, with a warning, and stays
    /// in its place: the lists are indexed (tokens by character, progress by task), so later entries must not shift.
    /// </summary>
    public static List<int>? IntList(string? text, string key)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var list = new List<int>();
        var index = 0;
        foreach (var part in text.Split(','))
        {
            if (TryInt(part, out var v)) list.Add(v);
            else
            {
                list.Add(0);
                Log.Warning("Profile value " + key + ": entry " + index + " (\"" + part + "\") is not a whole number; 0 is used.");
            }
            index++;
        }
        return list;
    }

    public static string BoolMap(IEnumerable<KeyValuePair<string, bool>> map) => PairText(map, ",", ",", WriteBool);

    public static string IntMap(IEnumerable<KeyValuePair<string, int>> map) => PairText(map, ",", ",", WriteInt);

    public static string BoolMap(List<KeyValuePair<string, bool>> map) => PairText(map, ",", ",", WriteBool);

    public static string IntMap(List<KeyValuePair<string, int>> map) => PairText(map, ",", ",", WriteInt);

    /// <summary>"A,True,B,False": taken two at a time; pairs with an unknown name or a bad value are skipped.</summary>
    public static List<KeyValuePair<string, T>> PairMap<T>(string? text, Func<string, bool> isName, TryParser<T> parse)
    {
        var map = new List<KeyValuePair<string, T>>();
        if (string.IsNullOrEmpty(text)) return map;
        var parts = text.Split(',');
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            if (!isName(parts[i]) || !parse(parts[i + 1], out var value)) continue;
            SetEntry(map, parts[i], value);
        }
        return map;
    }

    public delegate bool TryParser<T>(string text, out T value);

    /// <summary>"A-1,2;B-3".</summary>
    public static string IntListMap(IEnumerable<KeyValuePair<string, List<int>>> map) => PairText(map, ";", "-", WriteInts);

    public static string IntListMap(List<KeyValuePair<string, List<int>>> map)
        => PairText(map, ";", "-", WriteInts);

    public static List<KeyValuePair<string, List<int>>> IntListMap(string? text, Func<string, bool> isName)
    {
        var map = new List<KeyValuePair<string, List<int>>>();
        if (string.IsNullOrEmpty(text)) return map;
        foreach (var entry in text.Split(';'))
        {
            if (entry.Length == 0) continue;
            var dash = entry.IndexOf('-');
            var name = dash < 0 ? entry : entry[..dash];
            if (!isName(name)) continue;
            var values = new List<int>();
            if (dash >= 0)
            {
                foreach (var part in entry[(dash + 1)..].Split(','))
                    if (TryInt(part, out var v)) values.Add(v);
            }
            SetEntry(map, name, values);
        }
        return map;
    }

    /// <summary>"k,v,k,v" for a map of free strings.</summary>
    public static string StringMap(IEnumerable<KeyValuePair<string, string>> map) => PairText(map, ",", ",", WriteText);

    public static string StringMap(List<KeyValuePair<string, string>> map) => PairText(map, ",", ",", WriteText);

    public static List<KeyValuePair<string, string>> StringMap(string? text)
    {
        var map = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(text)) return map;
        var parts = text.Split(',');
        for (var i = 0; i + 1 < parts.Length; i += 2) SetEntry(map, parts[i], parts[i + 1]);
        return map;
    }

    /// <summary>Sets a map entry in place, or appends it, so the file's order is kept.</summary>
    public static void SetEntry<T>(List<KeyValuePair<string, T>> map, string name, T value)
    {
        var index = map.FindIndex(p => p.Key == name);
        if (index >= 0) map[index] = new(name, value);
        else map.Add(new(name, value));
    }
}
