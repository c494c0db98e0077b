using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Text;
using Tovrin.Common;

namespace Tovrin.Powerups;

public static partial class Helmets
{
    /// <summary>
    /// Board types. Names are written into saves and tables: never rename. Code relies on two of
    /// them: <see cref="boltrunner"/> (9) is the board whose pause leaves high speed, and
    /// <see cref="magpie"/> (13) keeps the long magnet on.
    /// </summary>
    public enum HelmType
    {
        notset = 0,
        scuffer = 1,
        sidewinder = 2,
        pogo = 3,
        comet = 4,
        mirage = 5,
        peacock = 6,
        kestrel = 7,
        tumbleweed = 8,
        boltrunner = 9,
        burrow = 10,
        lantern = 11,
        daybreak = 12,
        magpie = 13,
    }

    public enum UnlockType
    {
        alwaysUnlocked = 0,
        free = 1,
        coins = 2,
        hiddenUntillUnlocked = 3,
        keys = 4,
    }

    /// <summary>One board of the catalogue.</summary>
    public struct Helm
    {
        public LanguageKey name;
        public string helmModelName;
        public int price;
        public UnlockType unlockType;
        public LanguageKey description;

        /// <summary>Reads a row; a value that cannot be read is logged and its field keeps its default.</summary>
        public static Helm Parse(string json)
        {
            var helm = new Helm { helmModelName = "" };
            if (TableJson.ParseQuiet(json) is not JsonObject obj)
            {
                Log.Error(path + ": a board row is not a JSON object; it gets default values.");
                return helm;
            }
            var reader = new RowReader(obj, path);
            reader.Enum("name", ref helm.name, "{0} is not one of StringID!");
            reader.Text("helmModelName", ref helm.helmModelName);
            reader.Int("price", ref helm.price);
            reader.Enum("unlockType", ref helm.unlockType, "{0} is not one of UnlockType!");
            reader.Enum("description", ref helm.description, "{0} is not one of StringID!");
            return helm;
        }

        public static string ToJson(Helm helm) => TableJson.ToJsonString(new JsonObject
        {
            ["name"] = helm.name.ToString(),
            ["helmModelName"] = helm.helmModelName ?? "",
            ["price"] = helm.price,
            ["unlockType"] = helm.unlockType.ToString(),
            ["description"] = helm.description.ToString(),
        });
    }
}
