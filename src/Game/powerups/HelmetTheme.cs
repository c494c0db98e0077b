/*
 * Describes one purchasable board theme and converts it between JSON text and a HelmetTheme value.
 * HelmetThemes.Load hands each theme's text to Parse and Save writes each theme through ToJson, so
 * a key added to one must be added to the other. Colours take their own route through
 * StringToColor32 and Color32ToString, which share one channel order. ThemeIdentifier names also
 * go into the profile text that HelmetUserData reads and writes.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Text;
using static Tovrin.Powerups.Helmets;
using Tovrin.Common;

namespace Tovrin.Powerups;

public static partial class HelmetThemes
{
    /// <summary>The slot of a theme on its board; also the theme index the hoverboard uses.</summary>
    public enum UIOrder
    {
        /// <summary>
        /// The numbers serve as indexes: GetThemeIdentifier compares them with the slot asked for,
        /// and HelmetSelector.Verify adds 1 to skip the board's own set, so Second (1) is checked
        /// against customSets[2].
        /// </summary>
        First = 0,
        Second = 1,
    }

    /// <summary>Board themes. Names are written into saves: never rename.</summary>
    public enum ThemeIdentifier
    {
        /// <summary>
        /// Stands for an empty slot in GetThemeIdentifier and is refused by the setters of
        /// HelmetUserData; as value 0 it is also what a theme keeps when its identifier cannot be
        /// read.
        /// </summary>
        none = 0,
        scufferSpringsole = 1,
        scufferTurbo = 2,
        sidewinderGlide = 3,
        sidewinderSparkle = 4,
        pogoLauncher = 5,
        pogoPhase = 6,
        cometTail = 7,
        cometSkimmer = 8,
        mirageDrift = 9,
        mirageDash = 10,
        peacockBounce = 11,
        peacockGlow = 12,
        kestrelStoop = 13,
        kestrelHop = 14,
        tumbleweedRoll = 15,
        tumbleweedDust = 16,
        boltrunnerArc = 17,
        boltrunnerJump = 18,
        magpieGlide = 19,
        magpieShine = 20,
    }

    public struct HelmetTheme
    {
        public int price;
        public UnlockType unlockType;
        public Color32 buttonBgColor;
        public Color32 buttonIconColor;
        public LanguageKey powerName;
        public UIOrder uiOrder;
        /// <summary>
        /// Has to equal the ability of the selector set at uiOrder + 1, or HelmetSelector.Verify
        /// reports a mismatch.
        /// </summary>
        public Helmet.HelmAbility power;
        public ThemeIdentifier identifier;
        public string iconName;

        /// <summary>Reads a theme; a value that cannot be read is logged and its field keeps its default.</summary>
        public static HelmetTheme Parse(string json)
        {
            // A default struct would leave iconName null, so it is set here; the enum fields start
            // at zero, which means slot First and identifier none.
            var theme = new HelmetTheme { iconName = "" };
            if (TableJson.ParseQuiet(json) is not JsonObject obj)
            {
                Log.Error(path + ": a theme is not a JSON object; it gets default values.");
                return theme;
            }
            var reader = new RowReader(obj, path);
            reader.Int("price", ref theme.price);
            reader.Enum("unlockType", ref theme.unlockType, "{0} is not a elemet of Helmets.UnlockType");
            if (reader.TryText("buttonBgColor", out var bg)) theme.buttonBgColor = StringToColor32(bg);
            if (reader.TryText("buttonIconColor", out var icon)) theme.buttonIconColor = StringToColor32(icon);
            reader.Enum("powerName", ref theme.powerName, "{0} is not a elemet of LanguageKey");
            reader.Enum("uiOrder", ref theme.uiOrder, "{0} is not a elemet of UIOrder");
            reader.Enum("power", ref theme.power, "{0} is not a elemet of Helmet.HelmAbility");
            reader.Enum("identifier", ref theme.identifier, "{0} is not a elemet of ThemeIdentifier");
            reader.Text("iconName", ref theme.iconName);
            return theme;
        }

        public static string ToJson(HelmetTheme theme) => TableJson.ToJsonString(new JsonObject
        {
            ["price"] = theme.price,
            ["unlockType"] = theme.unlockType.ToString(),
            ["buttonBgColor"] = Color32ToString(theme.buttonBgColor),
            ["buttonIconColor"] = Color32ToString(theme.buttonIconColor),
            ["powerName"] = theme.powerName.ToString(),
            ["uiOrder"] = theme.uiOrder.ToString(),
            ["power"] = theme.power.ToString(),
            ["identifier"] = theme.identifier.ToString(),
            ["iconName"] = theme.iconName ?? "",
        });

        /// <summary>
        /// Board-theme colours are written alpha, blue, green, red ("255,0,0,255" is opaque red).
        /// Anything but four parts is transparent black; a part that is not a byte is logged and
        /// also gives transparent black.
        /// </summary>
        public static Color32 StringToColor32(string text)
        {
            // Split keeps empty parts, so "255,,0,255" still counts as four and fails at the byte
            // check, while "255,0,0" is turned away by the count without a log line.
            var parts = text.Split(',');
            if (parts.Length != 4) return Color32.Clear;
            var bytes = new byte[4];
            for (var i = 0; i < 4; i++)
            {
                if (!byte.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out bytes[i]))
                {
                    Log.Error(path + ": colour '" + text + "' has a part that is not a byte.");
                    return Color32.Clear;
                }
            }
            // The parts are taken in reverse: "128,10,20,30" gives a = 128, b = 10, g = 20, r =
            // 30.
            return new Color32(r: bytes[3], g: bytes[2], b: bytes[1], a: bytes[0]);
        }

        public static string Color32ToString(Color32 c) =>
            string.Create(CultureInfo.InvariantCulture, $"{c.a},{c.b},{c.g},{c.r}");
    }
}
