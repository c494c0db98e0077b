using System.Numerics;
using System.Text.Json.Nodes;
using Tovrin.Engine;
using Tovrin.Common;
using Tovrin.Text;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Puts the track into a game scene: the track object with its lane markers, the catalogue of every
/// authored piece (parked below the world, built when first needed or ahead by <see cref="PieceWarmup"/>),
/// the sky and the surroundings (the floor, the track behind its start, the distant range). Call it while
/// building the scene, before the run starts.
/// </summary>
public static class TrackWorld
{
    /// <summary>The prefab of the track behind its start.</summary>
    public const string LeadInPrefab = "lead_in";

    public sealed class Parts
    {
        public required Track Track { get; init; }
        public required Sky Sky { get; init; }
        public required TrackContent.Result Content { get; init; }
        /// <summary>What builds the pieces' objects ahead of their first use.</summary>
        public required PieceWarmup Warmup { get; init; }

        /// <summary>The track's figures for the run report.</summary>
        public void AddReportFigures(RunReport report)
        {
            report.Set("trackPiecesLoaded", Content.Pieces.Count);
            report.Set("trackContentFaults", Content.Faults.Count);
            report.Set("trackEnvironments", string.Join(",", Sky.EnvironmentsReached));
            report.Set("trackPiecesLaid", Track.PiecesLaid);
            report.Set("trackPiecesTakenOut", Track.PiecesTakenOut);
            report.Set("trackMostPiecesAtOnce", Track.MostPiecesAtOnce);
            report.Set("trackPieceLaidTwice", Track.PiecesLaidTwice);
            report.Set("trackTutorialCompleted", TrackRunnerLink.Of(Track).TutorialCompleted);
        }
    }

    /// <param name="obstaclesOff">Debug: every obstacle and fall zone loses its colliders (the runner cannot be stopped).</param>
    /// <summary>Disables the colliders of everything the runner could crash into or fall through.</summary>
    public static void SwitchObstaclesOff(TrackPiece piece)
    {
        var hit = LayerTable.NameToLayer("Hit");
        var bounce = LayerTable.NameToLayer("HitBounceOnly");
        foreach (var c in piece.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var o = c.GameObject;
            if (o.Layer == hit || o.Layer == bounce || PieceValidator.FallTags.Contains(o.Tag)) c.Enabled = false;
        }
    }

    /// <summary>The surroundings, with the lead-in built from its prefab so that it matches the pieces it runs into.</summary>
    public static Surroundings BuildSurroundings(Scene scene, Sky? sky, TrackMaterialLibrary materials)
    {
        var holder = new GameObject("Surroundings", scene);
        var surroundings = holder.AddComponent<Surroundings>();
        surroundings.sky = sky;
        var faults = new List<string>();
        var node = new JsonObject { ["ref"] = LeadInPrefab, ["name"] = "LeadIn" };
        var expanded = new PrefabExpander(faults).ExpandChildren(new JsonArray(node), "surroundings");
        var context = new PieceBuildContext("surroundings", materials);
        foreach (var n in expanded.OfType<JsonObject>())
        {
            var leadIn = PieceBuilder.BuildNode(n, holder.Transform, scene, context);
            leadIn.Transform.LocalPosition = new Vector3(0f, 0f, -LeadInLength(leadIn));
            surroundings.leadIn = leadIn;
        }
        context.RunAfterBuild();
        faults.AddRange(context.Faults);
        foreach (var fault in faults) Log.Error("Track surroundings: " + fault);
        return surroundings;
    }

    /// <summary>How far the lead-in reaches: the length of its bed.</summary>
    private static float LeadInLength(GameObject leadIn) =>
        leadIn.Transform.Find("bed")?.GameObject.GetComponent<MeshRenderer>()?.Size.Z ?? 0f;

    /// <param name="prefetch">The piece files read ahead on a worker thread, if they were.</param>
    public static Parts Build(Scene scene, bool obstaclesOff = false, PieceFilePrefetch? prefetch = null)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var trackObject = new GameObject("Track", scene);
            var track = trackObject.AddComponent<Track>();
            // The catalogue now; each piece's objects when it is first needed, or built ahead a few a frame.
            var content = TrackContent.LoadCatalogue(track, obstaclesOff, prefetch);
            var warmup = trackObject.AddComponent<PieceWarmup>();
            warmup.Content = content;
            var skyObject = new GameObject("Sky", scene);
            skyObject.Transform.Position = new Vector3(0f, 0f, 0f);
            var sky = skyObject.AddComponent<Sky>();
            BuildSurroundings(scene, sky, content.Materials);
            Log.Info($"Track content: {Counts.Of(content.Pieces.Count, "piece")} loaded, {Counts.Of(content.Faults.Count, "fault")}.");
            return new Parts { Track = track, Sky = sky, Content = content, Warmup = warmup };
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
