using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Common;

namespace Tovrin.Powerups;

/// <summary>
/// The hoverboard catalogue: board names, models, prices and unlock rules from "Text/Helm", and
/// the order the shop lists them in from "Text/HelmOrder".
/// </summary>
public static partial class Helmets
{
    public const string path = "Text/Helm";
    public const string OrderSuffix = "Order";

    public static Dictionary<HelmType, Helm> helmData
    {
        get => HelmetsHostState.Current.helmData;
        set => HelmetsHostState.Current.helmData = value;
    }
    public static List<HelmType> helmOrder
    {
        get => HelmetsHostState.Current.helmOrder;
        set => HelmetsHostState.Current.helmOrder = value;
    }

    /// <summary>
    /// Reads both files. Rows that cannot be read are logged and skipped; the result is false when
    /// anything was wrong, and the tables then hold what could be read.
    /// </summary>
    public static bool Load()
    {
        helmData = new Dictionary<HelmType, Helm>();
        helmOrder = new List<HelmType>();
        var clean = LoadBoards() & LoadOrder();
        return CompleteOrder() && clean;
    }

    private static bool LoadBoards()
    {
        var members = TableJson.ParseMembers(TextResources.Load(path), path);
        if (members == null || members.Count == 0)
        {
            Log.Error(path + " has no boards.");
            return false;
        }
        var clean = true;
        foreach (var (boardName, value) in members)
        {
            if (!EnumNames<HelmType>.TryParse(boardName, out var type))
            {
                Log.Error(boardName + " is not a membor of HelmType!");
                clean = false;
                continue;
            }
            if (helmData.ContainsKey(type))
            {
                Log.Error(boardName + " has exist!");
                clean = false;
                continue;
            }
            if (!TableJson.TryGetString(value, out var rowText))
            {
                Log.Error(path + ": the row of " + boardName + " should be a string holding JSON; row skipped.");
                clean = false;
                continue;
            }
            helmData.Add(type, Helm.Parse(rowText));
        }
        return clean;
    }

    private static bool LoadOrder()
    {
        var orderPath = path + OrderSuffix;
        if (TableJson.Parse(TextResources.Load(orderPath), orderPath) is not JsonArray items || items.Count == 0)
        {
            Log.Error(orderPath + " has no board order; boards are listed in catalogue order.");
            return false;
        }
        var clean = true;
        foreach (var item in items)
        {
            var text = TableJson.TryGetString(item, out var s) ? s : item?.ToJsonString() ?? "null";
            if (!EnumNames<HelmType>.TryParse(text, out var type))
            {
                Log.Error(text + " is not a membor of HelmType!");
                clean = false;
                continue;
            }
            if (helmOrder.Contains(type))
            {
                Log.Error(text + " has exist!");
                clean = false;
                continue;
            }
            helmOrder.Add(type);
        }
        return clean;
    }

    /// <summary>
    /// Keeps the order list and the catalogue in step: a listed board without a row would break the
    /// shop's lookups, and a board missing from the list could never be shown.
    /// </summary>
    private static bool CompleteOrder()
    {
        var clean = true;
        foreach (var type in helmOrder.Where(t => !helmData.ContainsKey(t)).ToList())
        {
            Log.Warning(path + OrderSuffix + ": " + type + " has no row in " + path + "; it is left out.");
            helmOrder.Remove(type);
            clean = false;
        }
        foreach (var type in helmData.Keys.Where(t => t != HelmType.notset && !helmOrder.Contains(t)))
        {
            Log.Warning(path + OrderSuffix + ": " + type + " is missing; it is listed last.");
            helmOrder.Add(type);
            clean = false;
        }
        return clean;
    }

    /// <summary>Authoring export of both files into Resources/ in the data folder.</summary>
    public static void Save()
    {
        try
        {
            var obj = new JsonObject();
            foreach (var (type, helm) in helmData) obj[type.ToString()] = Helm.ToJson(helm);
            var order = new JsonArray(helmOrder.Select(t => (JsonNode?)JsonValue.Create(t.ToString())).ToArray());
            AtomicFile.WriteAllText(ExportFile(path), TableJson.ToJsonString(obj));
            AtomicFile.WriteAllText(ExportFile(path + OrderSuffix), TableJson.ToJsonString(order));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Helmets.Save failed: " + e.Message);
        }
    }

    internal static string ExportFile(string resourcePath) =>
        System.IO.Path.Combine(DataFolder.Path, "Resources", resourcePath + ".txt");
}

/// <summary>What <see cref="Helmets"/> keeps for one host.</summary>
internal sealed class HelmetsHostState
{
    public static HelmetsHostState Current => HostContext.Current.Services.GetOrAdd<HelmetsHostState>();

    public Dictionary<Helmets.HelmType, Helmets.Helm> helmData = new();
    public List<Helmets.HelmType> helmOrder = new();
}
