using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// What the track's triggers tell the rest of their scene: the runner stepped onto or off a stair. One
/// hub per scene, found with <see cref="Of"/>; its listeners go with the scene.
/// </summary>
public sealed class TrackEvents
{
    /// <summary>The scene's hub, made on first use.</summary>
    public static TrackEvents Of(Scene scene) => scene.Services.GetOrAdd<TrackEvents>();

    /// <summary>The runner stepped onto a stair; the running state follows its height.</summary>
    public event Action<Tunnel>? StairEntered;

    /// <summary>The runner stepped off a stair.</summary>
    public event Action<Tunnel>? StairExited;

    internal void RaiseStairEntered(Tunnel stair) => StairEntered?.Invoke(stair);
    internal void RaiseStairExited(Tunnel stair) => StairExited?.Invoke(stair);
}
