using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>
/// Reads the optional members of one table row into fields. A member that is absent leaves the
/// field as it is; one of the wrong kind, or a number or name that does not parse, is logged with
/// the row's name and also leaves the field as it is.
/// </summary>
public sealed class RowReader(JsonObject row, string context)
{
    public JsonObject Row { get; } = row;

    public void Int(string key, ref int field)
    {
        if (!Row.TryGetPropertyValue(key, out var node)) return;
        if (TableJson.TryGetInt(node, out var value)) field = value;
        else WrongKind(key, node, "an integer");
    }

    public void Bool(string key, ref bool field)
    {
        if (!Row.TryGetPropertyValue(key, out var node)) return;
        if (TableJson.TryGetBool(node, out var value)) field = value;
        else WrongKind(key, node, "true or false");
    }

    public void Text(string key, ref string field)
    {
        if (!Row.TryGetPropertyValue(key, out var node)) return;
        if (TableJson.TryGetString(node, out var value)) field = value;
        else WrongKind(key, node, "a string");
    }

    /// <summary>A decimal number written as a string ("0.25").</summary>
    public void Float(string key, ref float field)
    {
        if (!TryText(key, out var text)) return;
        if (TryParseFloat(text, out var value)) field = value;
        else Log.Error(context + ": " + key + " '" + text + "' is not a number.");
    }

    /// <summary>Decimal numbers joined by "-" ("10-12-14"); the empty string means none.</summary>
    public void FloatList(string key, ref float[]? field)
    {
        if (!TryText(key, out var text)) return;
        if (text.Length == 0) { field = null; return; }
        var parts = text.Split('-');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!TryParseFloat(parts[i], out values[i]))
            {
                Log.Error(context + ": " + key + " '" + text + "' has a part that is not a number.");
                return;
            }
        }
        field = values;
    }

    /// <summary>Integers joined by "-" ("0-500-1000"); the empty string means none.</summary>
    public void IntList(string key, ref int[]? field)
    {
        if (!TryText(key, out var text)) return;
        if (text.Length == 0) { field = null; return; }
        var parts = text.Split('-');
        var values = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i]))
            {
                Log.Error(context + ": " + key + " '" + text + "' has a part that is not an integer.");
                return;
            }
        }
        field = values;
    }

    /// <summary>An enumeration member by its exact name; any other name is logged as not a <typeparamref name="T"/>.</summary>
    public void Enum<T>(string key, ref T field) where T : struct, System.Enum =>
        Enum(key, ref field, context + ": " + key + " '{0}' is not a " + typeof(T).Name + ".");

    /// <summary>
    /// An enumeration member by its exact name. <paramref name="failureFormat"/> is the logged line,
    /// with {0} for the offending value.
    /// </summary>
    public void Enum<T>(string key, ref T field, string failureFormat) where T : struct, System.Enum
    {
        if (!TryText(key, out var text)) return;
        if (EnumNames<T>.TryParse(text, out var value)) field = value;
        else Log.Error(failureFormat.Replace("{0}", text, StringComparison.Ordinal));
    }

    public bool TryText(string key, out string text)
    {
        text = "";
        if (!Row.TryGetPropertyValue(key, out var node)) return false;
        if (TableJson.TryGetString(node, out text)) return true;
        WrongKind(key, node, "a string");
        return false;
    }

    private void WrongKind(string key, JsonNode? node, string expected) =>
        Log.Error(context + ": " + key + " should be " + expected + ", not " + TableJson.KindOf(node) + ".");

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
