using System.Numerics;
using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Loads the authored track: the materials, then every piece file under "track" into the catalogue (one
/// piece per copy), parked below the world. A piece's figures (length, kind, environment, weights,
/// checkpoints) are read and checked at once; its objects are built and checked either at once
/// (<see cref="LoadAll"/>) or when the piece is first needed (<see cref="LoadCatalogue"/>). A faulty piece
/// is logged with its name and left out; the game still starts.
/// </summary>
public static class TrackContent
{
    public const string PieceFolder = "track";

    /// <summary>What a load produced, for the run report and the tests.</summary>
    public sealed class Result
    {
        /// <summary>The pieces in the catalogue (a piece found faulty when it is built leaves it).</summary>
        public readonly List<TrackPiece> Pieces = new();
        public readonly List<string> Faults = new();
        public TrackMaterialLibrary Materials = new();

        /// <summary>The pieces in the order they are best built ahead: the ones a run needs first, first.</summary>
        public readonly List<TrackPiece> BuildOrder = new();

        // Faults found after the load (a piece built when first needed) are logged as they are found.
        internal bool LogsFaults;

        internal void Fault(string message)
        {
            Faults.Add(message);
            if (LogsFaults) Log.Error("Track content: " + message);
        }
    }

    /// <summary>Loads and builds everything into the current scene; <paramref name="track"/> receives the material sets.</summary>
    public static Result LoadAll(Track? track) => Load(track, buildNow: true, obstaclesOff: false);

    /// <summary>
    /// Loads the catalogue into the current scene, each piece's objects to be built when it is first laid or
    /// built ahead (<see cref="PieceWarmup"/>).
    /// </summary>
    /// <param name="obstaclesOff">Debug: each piece's obstacles and fall zones lose their colliders when it is built.</param>
    /// <param name="prefetch">The piece files read ahead on a worker thread, if they were.</param>
    public static Result LoadCatalogue(Track? track, bool obstaclesOff = false, PieceFilePrefetch? prefetch = null) =>
        Load(track, buildNow: false, obstaclesOff, prefetch);

    private static Result Load(Track? track, bool buildNow, bool obstaclesOff, PieceFilePrefetch? prefetch = null)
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
            var ready = prefetch?.Take(path);
            var text = ready == null ? TextResources.Load(path) : null;
            if (ready == null && text == null) continue;
            try
            {
                var json = ready ?? ParsePieceFile(path, text!, result);
                if (json != null && ReadPieceFile(path, json, result, obstaclesOff) is { } file && buildNow) BuildPieces(file);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or System.Text.Json.JsonException)
            {
                result.Faults.Add($"{path}: could not be read ({e.Message})");
            }
        }
        CheckCatalogue(result);
        SetBuildOrder(result);
        foreach (var fault in result.Faults) Log.Error("Track content: " + fault);
        result.LogsFaults = true;
        return result;
    }

    /// <summary>Builds the pieces of one file (one per copy) and adds them to <paramref name="result"/>.</summary>
    public static void LoadPieceFile(string path, string text, Result result)
    {
        if (ParsePieceFile(path, text, result) is { } json && ReadPieceFile(path, json, result, obstaclesOff: false) is { } file)
            BuildPieces(file);
    }

    /// <summary>The file's tree; null (the fault noted) when it is not a JSON object.</summary>
    private static JsonObject? ParsePieceFile(string path, string text, Result result)
    {
        JsonObject? json;
        try { json = JsonNode.Parse(text) as JsonObject; }
        catch (System.Text.Json.JsonException e)
        {
            result.Faults.Add($"{path}: not valid JSON ({e.Message})");
            return null;
        }
        if (json == null) result.Faults.Add($"{path}: the file does not hold a JSON object");
        return json;
    }

    /// <summary>Puts the pieces of one file into the catalogue, their objects not built yet; null when the file is unreadable.</summary>
    private static PieceFile? ReadPieceFile(string path, JsonObject json, Result result, bool obstaclesOff)
    {
        var name = TrackComponentRegistry.Text(json, "name", System.IO.Path.GetFileName(path));
        var copies = Math.Clamp((int)TrackComponentRegistry.Num(json, "copies", 1), 1, 20);
        var file = new PieceFile(path, name, json["children"] as JsonArray, result, obstaclesOff);
        for (var copy = 1; copy <= copies; copy++)
        {
            var pieceName = copies == 1 ? name : $"{name}#{copy}";
            if (CataloguePiece(pieceName, json, file) is { } piece) file.Pieces.Add(piece);
        }
        return file;
    }

    /// <summary>A parked catalogue entry with the piece's figures, its objects to come; null (faults noted) when the figures are wrong.</summary>
    private static TrackPiece? CataloguePiece(string pieceName, JsonObject json, PieceFile file)
    {
        var root = new GameObject(pieceName, Scene.Current);
        root.SetActive(false);
        var piece = new TrackPiece();
        root.AddComponent(piece);
        var context = new PieceBuildContext(pieceName, file.Result.Materials);
        ReadPieceFields(piece, json["trackPiece"] as JsonObject, context);
        if (context.Faults.Count == 0) PieceValidator.ValidateFigures(piece, context.Faults);
        if (context.Faults.Count > 0)
        {
            foreach (var f in context.Faults) file.Result.Fault($"piece '{pieceName}': {f}");
            GameObject.Destroy(root);
            return null;
        }
        piece.pendingContent = file;
        root.Transform.Position = new Vector3(0, TrackPiece.ParkedHeight, 0);
        root.SetActive(true); // wakes the entry: it joins the catalogue
        file.Result.Pieces.Add(piece);
        return piece;
    }

    private static void BuildPieces(PieceFile file)
    {
        foreach (var piece in file.Pieces) piece.EnsureBuilt();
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

    /// <summary>
    /// The tutorial first (a new player's run starts on it), then the headstart flight and its landings (a
    /// headstart starts at the run's start), then the rest by the distance from which they may be laid.
    /// </summary>
    private static void SetBuildOrder(Result result)
    {
        static int Rank(TrackPiece p) => p.pieceType switch
        {
            PieceType.Tutorial => 0,
            PieceType.TurboHeadstart or PieceType.TurboHeadstartLanding => 1,
            _ => 2,
        };
        var index = new Dictionary<TrackPiece, int>(result.Pieces.Count);
        foreach (var piece in result.Pieces) index[piece] = index.Count;
        result.BuildOrder.AddRange(result.Pieces);
        result.BuildOrder.Sort((a, b) =>
        {
            var byRank = Rank(a).CompareTo(Rank(b));
            if (byRank != 0) return byRank;
            var byDistance = a.zMinimum.CompareTo(b.zMinimum);
            return byDistance != 0 ? byDistance : index[a].CompareTo(index[b]);
        });
    }
}

/// <summary>
/// One authored piece file: its nodes, its prefabs expanded once for all its copies when the first of them is
/// needed, and the building of each copy's objects when that copy is first needed. Once every copy is built
/// the nodes are let go.
/// </summary>
internal sealed class PieceFile : IPieceContent
{
    private JsonArray? _children;
    private readonly bool _obstaclesOff;
    private Expansion? _expansion;
    private bool _expansionFaultsNoted;

    public PieceFile(string path, string name, JsonArray? children, TrackContent.Result result, bool obstaclesOff)
    {
        Path = path;
        Name = name;
        _children = children;
        Result = result;
        _obstaclesOff = obstaclesOff;
    }

    public string Path { get; }
    public string Name { get; }
    public TrackContent.Result Result { get; }
    public List<TrackPiece> Pieces { get; } = new();

    /// <summary>The children with every prefab and repeat expanded, and what was wrong with them.</summary>
    private sealed record Expansion(JsonArray Children, List<string> Faults);

    private Expansion Expanded => _expansion ??= Expand();

    /// <summary>The file's children expanded (the authored nodes stay as they are).</summary>
    private Expansion Expand()
    {
        var faults = new List<string>();
        try
        {
            var children = new PrefabExpander(faults).ExpandChildren(_children, Name);
            return new Expansion(children, faults.Select(f => $"piece '{Name}': {f}").ToList());
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or System.Text.Json.JsonException)
        {
            return new Expansion(new JsonArray(), new List<string> { $"{Path}: could not be read ({e.Message})" });
        }
    }

    /// <summary>Builds one copy's objects at the origin, checks them, parks the piece and wakes them.</summary>
    public bool Build(TrackPiece piece)
    {
        var root = piece.GameObject;
        var scene = root.Scene;
        var previous = Scene.Current;
        if (scene != null) Scene.Current = scene;
        try
        {
            var expansion = Expanded;
            if (expansion.Faults.Count > 0)
            {
                // One set of faults for the file, as every copy is left out for it.
                if (!_expansionFaultsNoted) foreach (var f in expansion.Faults) Result.Fault(f);
                _expansionFaultsNoted = true;
                return LeaveOut(piece);
            }
            var parked = root.Transform.Position;
            root.SetActive(false); // nothing wakes while the tree is half built
            root.Transform.Position = Vector3.Zero; // the checks measure the piece at the origin
            var context = new PieceBuildContext(root.Name, Result.Materials);
            foreach (var child in expansion.Children.OfType<JsonObject>()) PieceBuilder.BuildNode(child, root.Transform, scene, context);
            context.RunAfterBuild();
            if (context.Faults.Count == 0) PieceValidator.ValidateObjects(piece, context.Faults);
            if (context.Faults.Count > 0)
            {
                foreach (var f in context.Faults) Result.Fault($"piece '{root.Name}': {f}");
                return LeaveOut(piece);
            }
            root.Transform.Position = parked;
            piece.SetUpContent();
            root.SetActive(true); // wakes the objects
            if (_obstaclesOff) TrackWorld.SwitchObstaclesOff(piece);
            ReleaseOnceAllBuilt();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or System.Text.Json.JsonException)
        {
            Result.Fault($"{Path}: could not be read ({e.Message})");
            return LeaveOut(piece);
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

    private bool LeaveOut(TrackPiece piece)
    {
        Result.Pieces.Remove(piece);
        TrackPieceController.RemoveFromChunks(piece);
        GameObject.Destroy(piece.GameObject);
        ReleaseOnceAllBuilt();
        return false;
    }

    /// <summary>Lets the nodes go once no copy waits for them any more.</summary>
    private void ReleaseOnceAllBuilt()
    {
        if (!Pieces.TrueForAll(p => p.IsBuilt)) return;
        _children = null;
        _expansion = null;
    }
}
