using System.Numerics;
using Tovrin.Engine;

namespace Tovrin;

/// <summary>
/// Puts the track into a game scene: the track object with its lane markers, every authored piece
/// (parked below the world) and the sky. Call it while building the scene, before the run starts.
/// </summary>
public static class TrackWorld
{
    public sealed class Parts
    {
        public required Track Track { get; init; }
        public required Sky Sky { get; init; }
        public required TrackContent.Result Content { get; init; }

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
            report.Set("trackTutorialCompleted", TrackRunnerLink.TutorialCompleted);
        }
    }

    /// <param name="obstaclesOff">Debug: every obstacle and fall zone loses its colliders (the runner cannot be stopped).</param>
    /// <summary>
    /// A track of plain forest ground without obstacles or a tutorial, for tests of the run itself.
    /// </summary>
    public static Parts BuildPlain(Scene scene, int pieces = 12, float length = 500f)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var track = new GameObject("Track", scene).AddComponent<Track>();
            track.tutorialEnabled = false;
            track.tutorial = false;
            var content = new TrackContent.Result();
            var gravel = new Material("gravel_forest", new Color(0.55f, 0.5f, 0.43f));
            for (var i = 0; i < pieces; i++)
            {
                var root = new GameObject("plain" + i, scene);
                root.SetActive(false);
                var ground = new GameObject("ground", scene) { Tag = "Ground" };
                ground.Transform.SetParent(root.Transform, false);
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(66f, 4f, length);
                box.Center = new Vector3(0f, -2f, length * 0.5f);
                var r = ground.AddComponent<MeshRenderer>();
                r.Size = box.Size;
                r.Offset = box.Center;
                r.SharedMaterial = gravel;
                var piece = root.AddComponent<TrackPiece>();
                piece.zSize = length;
                piece.probability = 1;
                root.Transform.Position = new Vector3(0f, TrackPiece.ParkedHeight, 0f);
                root.SetActive(true);
                content.Pieces.Add(piece);
            }
            var sky = new GameObject("Sky", scene).AddComponent<Sky>();
            return new Parts { Track = track, Sky = sky, Content = content };
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }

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

    public static Parts Build(Scene scene, bool obstaclesOff = false)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var trackObject = new GameObject("Track", scene);
            var track = trackObject.AddComponent<Track>();
            var content = TrackContent.LoadAll(track);
            if (obstaclesOff) foreach (var piece in content.Pieces) SwitchObstaclesOff(piece);
            var skyObject = new GameObject("Sky", scene);
            skyObject.Transform.Position = new Vector3(0f, 0f, 0f);
            var sky = skyObject.AddComponent<Sky>();
            Log.Info($"Track content: {content.Pieces.Count} pieces loaded, {content.Faults.Count} faults.");
            return new Parts { Track = track, Sky = sky, Content = content };
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
