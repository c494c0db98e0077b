using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// The activation hooks of a switchable object inside a track piece. The laying routine raises
/// <see cref="OnActivate"/> when the piece is laid; taking the piece out raises <see cref="OnDeactivate"/>.
/// </summary>
public sealed class TrackObject : Behaviour
{
    public event Action? OnActivate;
    public event Action? OnDeactivate;

    public void Activate() => OnActivate?.Invoke();
    public void Deactivate() => OnDeactivate?.Invoke();

    /// <summary>The object's hook, added when it has none.</summary>
    public static TrackObject On(GameObject o) => o.GetComponent<TrackObject>() ?? o.AddComponent<TrackObject>();
}

/// <summary>
/// A behaviour that reacts when its piece is laid (<see cref="HandleActivate"/>) and taken out
/// (<see cref="HandleDeactivate"/>). It finds or adds the object's <see cref="TrackObject"/> hook when it wakes.
/// </summary>
public abstract class TrackObjectListener : Behaviour
{
    protected TrackObject? trackObject;

    protected override void Awake()
    {
        trackObject = TrackObject.On(GameObject);
        trackObject.OnActivate += HandleActivate;
        trackObject.OnDeactivate += HandleDeactivate;
    }

    protected override void OnDestroy()
    {
        if (trackObject == null) return;
        trackObject.OnActivate -= HandleActivate;
        trackObject.OnDeactivate -= HandleDeactivate;
    }

    protected abstract void HandleActivate();
    protected virtual void HandleDeactivate() { }
}

/// <summary>Marks the root of an obstacle that can be moved out of the way (revive, shield, hoverboard crash).</summary>
public sealed class FlagObject : Behaviour
{
}
