using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>Shows the object's renderer only while its piece is laid.</summary>
public sealed class RendererActivator : TrackObjectListener
{
    protected override void Awake()
    {
        base.Awake();
        HandleDeactivate();
    }

    protected override void HandleActivate() => SetEnabled(true);
    protected override void HandleDeactivate() => SetEnabled(false);

    private void SetEnabled(bool on)
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Enabled = on;
    }
}

/// <summary>Shows every renderer below the object (a train's body, windows and wheels) only while its piece is laid.</summary>
public sealed class TrainRendererActivator : TrackObjectListener
{
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();

    protected override void Awake()
    {
        // Counted, then filled in the same order as GetComponentsInChildren: only the array itself is made.
        renderers = new MeshRenderer[CountRenderers(GameObject)];
        var filled = 0;
        FillRenderers(GameObject, renderers, ref filled);
        base.Awake();
        HandleDeactivate();
    }

    private static int CountRenderers(GameObject o)
    {
        var count = 0;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer) count++;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) count += CountRenderers(t.GetChild(i).GameObject);
        return count;
    }

    private static void FillRenderers(GameObject o, MeshRenderer[] into, ref int filled)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer r) into[filled++] = r;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) FillRenderers(t.GetChild(i).GameObject, into, ref filled);
    }

    protected override void HandleActivate() => SetEnabled(true);
    protected override void HandleDeactivate() => SetEnabled(false);

    private void SetEnabled(bool on)
    {
        foreach (var r in renderers)
            if (!r.IsDestroyed) r.Enabled = on;
    }
}

/// <summary>
/// Rewrites the lane of its piece's first checkpoint when activated (a tunnel entrance that only
/// leaves one lane open puts a failed tutorial runner back in that lane).
/// </summary>
public sealed class TunnelActivator : Behaviour
{
    public int id;
    public TrackObject? to;
    public TrackPiece? tp;

    protected override void Awake()
    {
        to = TrackObject.On(GameObject);
        tp = GetComponentInParent<TrackPiece>();
        to.OnActivate += Apply;
    }

    protected override void OnDestroy()
    {
        if (to != null) to.OnActivate -= Apply;
    }

    private void Apply()
    {
        tp ??= GetComponentInParent<TrackPiece>();
        if (tp == null || tp.CheckPoints.Count == 0) return;
        var lane = id switch { 0 => 0, 1 => 2, 2 => 1, 3 => 0, _ => -1 };
        if (lane >= 0) tp.CheckPoints[0].TrackNumber = lane;
    }
}
