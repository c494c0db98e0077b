using System.Numerics;
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Loads the authored track: the materials, then every piece file under "track", each built once
/// (or once per copy), checked, parked below the world and registered in the catalogue. A faulty
/// piece is logged with its name and left out; the game still starts.
/// </summary>
public static class TrackContent
{
    public const string PieceFolder = "track";

    /// <summary>What a load produced, for the run report and the tests.</summary>
    public sealed class Result
    {
        public readonly List<TrackPiece> Pieces = new();
        public readonly List<string> Faults = new();
        public TrackMaterialLibrary Materials = new();
    }

    /// <summary>Loads everything into the current scene; <paramref name="track"/> receives the material sets.</summary>
    public static Result LoadAll(Track? track)
    {
        var result = new Result();
        result.Materials = TrackMaterialLibrary.Load(result.Faults);
        if (track != null)
        {
            track.TrackMaterials = result.Materials.Opaque;
            track.TrackFadeMaterials = result.Materials.Faded;
        }
        foreach (var path in TextResources.List(PieceFolder))
        {
            var text = TextResources.Load(path);
            if (text == null) continue;
            try { LoadPieceFile(path, text, result); }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or System.Text.Json.JsonException)
            {
                result.Faults.Add($"{path}: could not be read ({e.Message})");
            }
        }
        CheckCatalogue(result);
        foreach (var fault in result.Faults) Log.Error("Track content: " + fault);
        return result;
    }

    /// <summary>Builds the pieces of one file (one per copy) and adds them to <paramref name="result"/>.</summary>
    public static void LoadPieceFile(string path, string text, Result result)
    {
        JsonObject? file;
        try { file = JsonNode.Parse(text) as JsonObject; }
        catch (System.Text.Json.JsonException e)
        {
            result.Faults.Add($"{path}: not valid JSON ({e.Message})");
            return;
        }
        if (file == null)
        {
            result.Faults.Add($"{path}: the file does not hold a JSON object");
            return;
        }
        var name = TrackComponentRegistry.Text(file, "name", System.IO.Path.GetFileName(path));
        var copies = Math.Clamp((int)TrackComponentRegistry.Num(file, "copies", 1), 1, 20);
        var expandFaults = new List<string>();
        var children = new PrefabExpander(expandFaults).ExpandChildren(file["children"] as JsonArray, name);
        if (expandFaults.Count > 0)
        {
            foreach (var f in expandFaults) result.Faults.Add($"piece '{name}': {f}");
            return;
        }
        for (var copy = 1; copy <= copies; copy++)
        {
            var pieceName = copies == 1 ? name : $"{name}#{copy}";
            var piece = BuildPiece(pieceName, file, children, result.Materials, out var faults);
            if (faults.Count > 0 || piece == null)
            {
                foreach (var f in faults) result.Faults.Add($"piece '{pieceName}': {f}");
                if (piece != null) GameObject.Destroy(piece.GameObject);
                continue;
            }
            result.Pieces.Add(piece);
        }
    }

    private static TrackPiece? BuildPiece(string pieceName, JsonObject file, JsonArray children, TrackMaterialLibrary materials, out List<string> faults)
    {
        var context = new PieceBuildContext(pieceName, materials);
        faults = context.Faults;
        var rootNode = new JsonObject { ["name"] = pieceName, ["children"] = children.DeepClone() };
        var root = PieceBuilder.BuildNode(rootNode, null, Scene.Current, context);
        var piece = new TrackPiece();
        root.AddComponent(piece);
        ReadPieceFields(piece, file["trackPiece"] as JsonObject, context);
        context.RunAfterBuild();
        if (faults.Count == 0) PieceValidator.Validate(piece, faults);
        if (faults.Count > 0) return piece;

        root.Transform.Position = new Vector3(0, TrackPiece.ParkedHeight, 0);
        root.SetActive(true); // wakes the piece: it registers itself and sets up its randomizers
        return piece;
    }

    private static void ReadPieceFields(TrackPiece piece, JsonObject? p, PieceBuildContext context)
    {
        if (p == null)
        {
            context.Fault("the file has no \"trackPiece\" section");
            return;
        }
        piece.zSize = (float)TrackComponentRegistry.Num(p, "zSize", 0);
        piece.probability = (int)TrackComponentRegistry.Num(p, "probability", 1);
        piece.zMinimum = (float)TrackComponentRegistry.Num(p, "zMinimum", 0);
        piece.zMaximumActive = TrackComponentRegistry.Bool(p, "zMaximumActive", false);
        piece.zMaximum = (float)TrackComponentRegistry.Num(p, "zMaximum", 0);
        piece.isNative = TrackComponentRegistry.Bool(p, "isNative", false);
        piece.isTutorial = TrackComponentRegistry.Bool(p, "isTutorial", false);
        var typeName = TrackComponentRegistry.Text(p, "pieceType", "ZStaight");
        if (Common.EnumNames<PieceType>.TryParse(typeName, out var type)) piece.pieceType = type;
        else context.Fault($"unknown pieceType '{typeName}'");
        var envName = TrackComponentRegistry.Text(p, "envType", "Forest");
        if (Common.EnumNames<EnvType>.TryParse(envName, out var env)) piece.envType = env;
        else context.Fault($"unknown envType '{envName}'");
        piece.CheckPoints = TrackComponentRegistry.ReadCheckPoints(p["CheckPoints"] as JsonArray, context, piece.GameObject.Name);
    }

    private static void CheckCatalogue(Result result)
    {
        var starters = result.Pieces.Count(p => p.pieceType == PieceType.ZStaight && p.envType == EnvType.Forest && p.probability >= 1);
        if (starters == 0)
            result.Faults.Add("there is no Forest ZStaight piece with a probability of 1 or more, so no track can be laid");
        if (result.Pieces.Count(p => p.pieceType == PieceType.Tutorial) > 1)
            result.Faults.Add("there is more than one Tutorial piece; only the first is ever laid");
    }
}
