using System.Text;
using System.Text.Json;
using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// The figures of one run, written as a JSON object at exit (--report). Any part of the game adds its
/// own with <see cref="Set"/>; fields keep the order in which they were first set.
/// Values may be numbers, strings, booleans, null, or nested <see cref="IReadOnlyDictionary{TKey,TValue}"/>.
/// </summary>
public sealed class RunReport
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);

    /// <summary>Fields that depend on the machine (timings, memory) rather than on the simulation.</summary>
    public static readonly IReadOnlySet<string> MachineFields = new HashSet<string>(StringComparer.Ordinal)
    {
        "wallSeconds", "frameTimeP50Ms", "frameTimeP95Ms", "frameTimeP99Ms", "frameTimeMaxMs",
        "allocatedBytesPerFrame", "allocatedBytesPerFrameMax", "allocationSampleFrames",
        "windowFramesPerSecond", "firstFrameSeconds", "firstStepSeconds", "gen2Collections",
        "startupPhases", "windowStartupPhases", // the seconds of each start-up step
        "soundTimelineReal", // only with a sound device, in real seconds
        "frameTimeMaxAfterFirstSecondMs", "frameTimeMaxAfterFirstSecondAt", "framesOver5MsAfterFirstSecond", "gen0Collections",
        "windowWorkP50Ms", "windowWorkP99Ms", // a window frame's own work before the driver's swap
        "allocatingFramesAfterWarmup", "allocatedBytesAfterWarmup", // what the mean per frame adds up from
        "allocatedBytesPerFrameMaxAt",
        "windowWarmupFrames", "windowAllocatedBytesPerFrameSteady", // a window's warm-up and the frames after it
    };

    public IReadOnlyList<string> Names => _order;

    public object? this[string name] => _values.TryGetValue(name, out var v) ? v : null;

    public bool Contains(string name) => _values.ContainsKey(name);

    /// <summary>Sets a field; setting it again replaces the value and keeps its place.</summary>
    public void Set(string name, object? value)
    {
        if (!_values.ContainsKey(name)) _order.Add(name);
        _values[name] = value;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var name in _order)
            {
                json.WritePropertyName(name);
                WriteValue(json, _values[name]);
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes the report atomically. Returns false (and logs why) when it could not be written.</summary>
    public bool TryWrite(string path)
    {
        try
        {
            AtomicFile.WriteAllText(path, ToJson() + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Could not write the run report to " + path + ": " + e.Message);
            return false;
        }
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case uint u: json.WriteNumberValue(u); break;
            case ulong ul: json.WriteNumberValue(ul); break;
            // JSON has no NaN or infinity: a figure that is not a number is written as null.
            case float f: if (float.IsFinite(f)) json.WriteNumberValue(f); else json.WriteNullValue(); break;
            case double d: if (double.IsFinite(d)) json.WriteNumberValue(d); else json.WriteNullValue(); break;
            case decimal m: json.WriteNumberValue(m); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case IReadOnlyDictionary<string, object?> map:
                json.WriteStartObject();
                foreach (var (k, v) in map) { json.WritePropertyName(k); WriteValue(json, v); }
                json.WriteEndObject();
                break;
            case System.Collections.IEnumerable list:
                json.WriteStartArray();
                foreach (var item in list) WriteValue(json, item);
                json.WriteEndArray();
                break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }
}
