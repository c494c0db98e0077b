/*
 * Holds the price, unlock rule, button colours and texts of one character outfit and converts them
 * from and to JSON. Parse reads a JSON object field by field into a fresh instance, and ToJson
 * writes the same nine keys back. Colours travel as comma-separated text, so both directions pass
 * through the Color32 helpers at the end.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Text;
using Tovrin.Common;

namespace Tovrin.Progression;

/// <summary>One extra outfit of a character.</summary>
public sealed class CharacterTheme
{
    public int price;
    public Characters.UnlockType unlockType;
    public Color32 buttonBgColor;
    public Color32 buttonIconColor;
    public bool isNewInThisUpdate;
    public LanguageKey unlockDescription;
    public LanguageKey title;
    public string description = "";
    public int uiPriority;

    /// <summary>Reads an outfit; a value that cannot be read is logged and its field keeps its default.</summary>
    public static CharacterTheme Parse(string json)
    {
        var theme = new CharacterTheme();
        // An array, a bare value or a null result ends here, so the caller gets a usable object
        // instead of null. An empty object passes this test and leaves the fields at their
        // defaults.
        if (TableJson.ParseQuiet(json) is not JsonObject obj)
        {
            Log.Error(CharacterThemes.path + ": an outfit is not a JSON object; it gets default values.");
            return theme;
        }
        var reader = new RowReader(obj, CharacterThemes.path);
        reader.Int("price", ref theme.price);
        reader.Enum("unlockType", ref theme.unlockType, CharacterThemes.path + ": unlockType '{0}' is not a Characters.UnlockType.");
        // When TryText gives false the colour keeps the struct default; otherwise the text is
        // converted, even if malformed.
        if (reader.TryText("buttonBgColor", out var bg)) theme.buttonBgColor = StringToColor32(bg);
        if (reader.TryText("buttonIconColor", out var icon)) theme.buttonIconColor = StringToColor32(icon);
        reader.Bool("isNewInThisUpdate", ref theme.isNewInThisUpdate);
        reader.Enum("unlockDescription", ref theme.unlockDescription);
        reader.Enum("title", ref theme.title);
        reader.Text("description", ref theme.description);
        reader.Int("uiPriority", ref theme.uiPriority);
        return theme;
    }

    /// <summary>
    /// The keys must match those in Parse, or a value is lost on the way back. Enumerations are
    /// written by member name, so renaming a member changes the stored text.
    /// </summary>
    public static string ToJson(CharacterTheme theme) => TableJson.ToJsonString(new JsonObject
    {
        ["price"] = theme.price,
        ["unlockType"] = theme.unlockType.ToString(),
        ["buttonBgColor"] = Color32ToString(theme.buttonBgColor),
        ["buttonIconColor"] = Color32ToString(theme.buttonIconColor),
        ["isNewInThisUpdate"] = theme.isNewInThisUpdate,
        ["unlockDescription"] = theme.unlockDescription.ToString(),
        ["title"] = theme.title.ToString(),
        ["description"] = theme.description,
        ["uiPriority"] = theme.uiPriority,
    });

    /// <summary>Outfit colours are written red, green, blue, alpha.</summary>
    public static string Color32ToString(Color32 c) =>
        string.Create(CultureInfo.InvariantCulture, $"{c.r},{c.g},{c.b},{c.a}");

    /// <summary>Fewer than four parts give transparent black; a part that is not a byte gives 0 for that component.</summary>
    public static Color32 StringToColor32(string text)
    {
        var parts = text.Split(',');
        if (parts.Length < 4) return Color32.Clear;
        // Parts after the fourth are ignored: "255,300,x,128,9" gives 255, 0, 0, 128.
        return new Color32(Part(parts[0]), Part(parts[1]), Part(parts[2]), Part(parts[3]));
    }

    /// <summary>
    /// Numbers outside 0 to 255 fail to parse and become 0; they are not clamped.
    /// </summary>
    private static byte Part(string text) =>
        byte.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : (byte)0;
}
