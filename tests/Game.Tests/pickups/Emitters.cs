using System.Numerics;
using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Pickups;

/// <summary>Coin emitters placed by hand in a piece, as the content loader would place them.</summary>
internal static class Emitters
{
    /// <summary>An emitter object with its activation hook, placed in a piece.</summary>
    public static T Add<T>(GameObject piece, Vector3 position) where T : Behaviour, new()
    {
        var o = new GameObject(typeof(T).Name);
        o.Transform.SetParent(piece.Transform, false);
        o.Transform.Position = position;
        o.AddComponent<TrackObject>();
        return o.AddComponent<T>();
    }
}
