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
    }

    public static Parts Build(Scene scene)
    {
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var trackObject = new GameObject("Track", scene);
            var track = trackObject.AddComponent<Track>();
            var content = TrackContent.LoadAll(track);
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
