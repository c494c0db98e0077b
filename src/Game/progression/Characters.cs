using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Common;

namespace Tovrin.Progression;

/// <summary>
/// The character catalogue from "Characters/data": how each runner is unlocked, its price or
/// token count, its token and its place in the character list.
/// </summary>
public static partial class Characters
{
    public const string DataPath = "Characters/data";

    public static Dictionary<CharacterType, Model> characterData
    {
        get => CharactersHostState.Current.characterData;
        set => CharactersHostState.Current.characterData = value;
    }
    public static List<CharacterType> characterOrder
    {
        get => CharactersHostState.Current.characterOrder;
        set => CharactersHostState.Current.characterOrder = value;
    }

    /// <summary>The largest character value, for arrays indexed by character.</summary>
    public static int MaxCharacterValue => Enum.GetValues<CharacterType>().Max(c => (int)c);

    /// <summary>
    /// Reads the catalogue. A missing or empty resource keeps the tables as they were and gives
    /// false. An entry that cannot be read is logged and skipped; so is a list position outside
    /// the list (its slot keeps the default character).
    /// </summary>
    public static bool LoadFile()
    {
        var members = TableJson.ParseMembers(TextResources.Load(DataPath), DataPath);
        if (members == null || members.Count == 0)
        {
            Log.Error(DataPath + " has no characters.");
            return false;
        }
        var data = new Dictionary<CharacterType, Model>();
        var order = new List<CharacterType>();
        characterData = data;
        characterOrder = order;

        foreach (var (typeName, value) in members)
        {
            if (!EnumNames<CharacterType>.TryParse(typeName, out var type))
            {
                Log.Error(DataPath + ": '" + typeName + "' is not a CharacterType; entry skipped.");
                continue;
            }
            if (data.ContainsKey(type))
            {
                Log.Error(DataPath + ": " + typeName + " appears twice; the second entry is skipped.");
                continue;
            }
            if (!TableJson.TryGetString(value, out var text))
            {
                Log.Error(DataPath + ": the entry of " + typeName + " should be a string holding JSON; entry skipped.");
                continue;
            }
            var model = Model.Parse(text, typeName);
            if (model == null)
            {
                Log.Error(DataPath + ": the entry of " + typeName + " is empty; entry skipped.");
                continue;
            }
            data.Add(type, model);
            order.Add(default); // filler until the entries take their slots
        }

        var placed = new Dictionary<int, CharacterType>();
        foreach (var (type, model) in data)
        {
            if (model.order < 0 || model.order >= order.Count)
            {
                Log.Error(DataPath + ": " + type + " has list position " + model.order + ", outside 0.." + (order.Count - 1) + "; it is not listed.");
                continue;
            }
            if (placed.TryGetValue(model.order, out var earlier))
                Log.Warning(DataPath + ": " + type + " takes list position " + model.order + " from " + earlier + ".");
            placed[model.order] = type;
            order[model.order] = type;
        }
        return true;
    }

    /// <summary>Authoring export into Resources/Characters/data.txt in the data folder.</summary>
    public static bool SaveFile()
    {
        if (characterData.Count == 0 || characterData.ContainsKey(CharacterType.none)) return false;
        try
        {
            var obj = new JsonObject();
            foreach (var (type, model) in characterData) obj[type.ToString()] = Model.ToJson(model);
            AtomicFile.WriteAllText(Helmets.ExportFile(DataPath), TableJson.ToJsonString(obj));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Characters.SaveFile failed: " + e.Message);
            return false;
        }
    }

    public static bool TryGetModel(CharacterType type, out Model model) => characterData.TryGetValue(type, out model!);
}

/// <summary>What <see cref="Characters"/> keeps for one host.</summary>
internal sealed class CharactersHostState
{
    public static CharactersHostState Current => HostContext.Current.Services.GetOrAdd<CharactersHostState>();

    public Dictionary<Characters.CharacterType, Characters.Model> characterData = new();
    public List<Characters.CharacterType> characterOrder = new();
}
