using System.Text.Json.Nodes;
using Tovrin.Text;
using Tovrin.Common;

namespace Tovrin.Progression;

public static partial class Characters
{
    /// <summary>One character of the catalogue.</summary>
    public sealed class Model
    {
        public LanguageKey name;
        public string modelName = "";
        /// <summary>Price in coins or keys, or the number of tokens needed.</summary>
        public int Price;
        public UnlockType unlockType;
        public string scrollSprite2dName = "";
        public string symbolName = "";
        public string symbolSprite2dName = "";
        /// <summary>Mission event reported when the character is bought.</summary>
        public TaskTarget taskTargetKey;
        /// <summary>Position in the character list, 0-based.</summary>
        public int order;

        public Model() { }

        public Model(Model other)
        {
            name = other.name;
            modelName = other.modelName;
            Price = other.Price;
            unlockType = other.unlockType;
            scrollSprite2dName = other.scrollSprite2dName;
            symbolName = other.symbolName;
            symbolSprite2dName = other.symbolSprite2dName;
            taskTargetKey = other.taskTargetKey;
            order = other.order;
        }

        /// <summary>
        /// Reads an entry; null for an empty text or one that is not an object with members.
        /// A value that cannot be read is logged and its field keeps its default.
        /// </summary>
        public static Model? Parse(string? json) => Parse(json, "entry");

        internal static Model? Parse(string? json, string entryName)
        {
            if (TableJson.ParseQuiet(json) is not JsonObject obj || obj.Count == 0) return null;
            var model = new Model();
            var context = DataPath + ": " + entryName;
            var reader = new RowReader(obj, context);
            reader.Enum("name", ref model.name);
            reader.Text("modelName", ref model.modelName);
            reader.Int("Price", ref model.Price);
            reader.Enum("unlockType", ref model.unlockType, context + ": unlockType '{0}' is not a Characters.UnlockType.");
            reader.Text("scrollSprite2dName", ref model.scrollSprite2dName);
            reader.Text("symbolName", ref model.symbolName);
            reader.Text("symbolSprite2dName", ref model.symbolSprite2dName);
            reader.Enum("taskTargetKey", ref model.taskTargetKey, context + ": taskTargetKey '{0}' is not a TaskTarget.");
            reader.Int("order", ref model.order);
            return model;
        }

        public static string ToJson(Model? model) => model == null ? "" : TableJson.ToJsonString(new JsonObject
        {
            ["name"] = model.name.ToString(),
            ["modelName"] = model.modelName,
            ["Price"] = model.Price,
            ["unlockType"] = model.unlockType.ToString(),
            ["scrollSprite2dName"] = model.scrollSprite2dName,
            ["symbolName"] = model.symbolName,
            ["symbolSprite2dName"] = model.symbolSprite2dName,
            ["taskTargetKey"] = model.taskTargetKey.ToString(),
            ["order"] = model.order,
        });
    }
}
