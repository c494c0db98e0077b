/*
 * Keeps values as JSON elements in a dictionary that belongs to the running host, so hosts do not
 * share them in memory. The first access through Values reads the file; after that the getters and
 * setters work on the dictionary alone. Changes mark the store dirty and reach the disk only when
 * Save is called. Reload drops the dictionary together with any unsaved changes.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovrin.Engine;

/// <summary>
/// A small key-value store (ints, floats, strings) kept in "prefs.json" in the data folder.
/// Loaded on first use; <see cref="Save"/> writes it atomically so a crash mid-write
/// leaves the previous file intact.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>One host's store in memory.</summary>
    private sealed class Store
    {
        /// <summary>
        /// Null means not loaded yet; an empty dictionary means loaded with nothing in it.
        /// </summary>
        public Dictionary<string, JsonElement>? Values;
        public bool Dirty;
    }

    private static Store S => HostContext.Current.Services.GetOrAdd<Store>();

    private static Dictionary<string, JsonElement> Values
    {
        get
        {
            var store = S;
            return store.Values ??= LoadFromDisk();
        }
    }

    private static bool _dirty
    {
        get => S.Dirty;
        set => S.Dirty = value;
    }

    /// <summary>
    /// Bypasses the load that Values triggers, so Save can see that nothing was loaded and Reload
    /// can put null back.
    /// </summary>
    private static Dictionary<string, JsonElement>? _values
    {
        get => S.Values;
        set => S.Values = value;
    }

    public static string FilePath => DataFolder.Combine(FileName);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key) { if (Values.Remove(key)) _dirty = true; }

    public static void DeleteAll() { Values.Clear(); _dirty = true; }

    /// <summary>
    /// A stored 2.5 or a number beyond the int range fails TryGetInt32 and gives the default, as a
    /// string does.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    /// <summary>
    /// Stored as a double, which holds every float exactly: 0.1f is written as 0.10000000149011612
    /// and GetFloat narrows it back to 0.1f.
    /// </summary>
    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement((double)value));
    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    /// <summary>Writes the store if anything changed. Failures are logged; the values stay in memory.</summary>
    public static void Save()
    {
        if (!_dirty || _values == null) return;
        try
        {
            var json = JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true });
            AtomicFile.WriteAllText(FilePath, json);
            // Cleared only once the write has succeeded, so after a failure the next Save tries
            // again.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not save preferences: " + e.Message);
        }
    }

    /// <summary>Forgets the in-memory copy so the next access reads the file again (tests, data-folder changes).</summary>
    public static void Reload()
    {
        _values = null;
        _dirty = false;
    }

    private static void Set(string key, JsonElement value)
    {
        // Compares the JSON text, so setting 5 over 5 does not mark the store dirty, while the
        // string "5" over the number 5 counts as a change.
        if (Values.TryGetValue(key, out var old) && old.GetRawText() == value.GetRawText()) return;
        Values[key] = value;
        _dirty = true;
    }

    private static Dictionary<string, JsonElement> LoadFromDisk()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            var text = File.ReadAllText(path);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text);
            if (parsed != null) return new Dictionary<string, JsonElement>(parsed, StringComparer.Ordinal);
            // A file holding just null parses without an error; throwing here sends it down the
            // same path as damaged JSON.
            throw new JsonException("empty document");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Warning("Preferences file is unreadable (" + e.Message + "); kept aside as " + Path.GetFileName(aside) + ".");
            // If the move fails too, the file stays in place and the store still starts empty.
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { }
            return new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        }
    }
}
