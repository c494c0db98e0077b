using System.Numerics;

namespace Tovrin.Engine;

public enum MeshShape { Box, Cylinder, Sphere, Plane, Capsule, Cone }

/// <summary>
/// A primitive shape drawn at its object's pose: a box of <see cref="Size"/>, a cylinder or cone
/// (diameter Size.X, height Size.Y), a sphere (diameter Size.X), a plane (Size.X by Size.Z), each
/// shifted by <see cref="Offset"/> in the object's local frame.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>
    /// A new child object of <paramref name="parent"/>, in the parent's scene, drawn as one shape: how the
    /// game builds its figures, models and scenery from primitives.
    /// </summary>
    public static MeshRenderer AddShape(Transform parent, string name, MeshShape shape, Vector3 localPosition, Vector3 size,
        Material material)
    {
        var o = new GameObject(name, parent.GameObject.Scene);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        return r;
    }

    private MeshShape _shape = MeshShape.Box;
    private Vector3 _size = Vector3.One;
    private Vector3 _offset;

    public MeshShape Shape { get => _shape; set { _shape = value; ShapeChanged(); } }
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }
    public Vector3 Offset { get => _offset; set { _offset = value; ShapeChanged(); } }

    private void ShapeChanged()
    {
        _boundsVersion = -1;
        List?.MarkMoved(this);
    }

    /// <summary>Where this renderer sits in its scene's <see cref="RendererList"/> (-1 when it is not in it).</summary>
    internal int ListIndex = -1;

    /// <summary>The list this renderer is in, if any.</summary>
    internal RendererList? List;

    /// <summary>The list that holds this renderer among those whose box is out of date, if any.</summary>
    internal RendererList? MovedIn;

    /// <summary>Called by the transform when the world pose may have changed.</summary>
    internal void OnPoseChanged() => List?.MarkMoved(this);

    /// <summary>The material this renderer draws with; shared with others unless <see cref="Material"/> was asked for.</summary>
    public Material SharedMaterial { get; set; } = new("default", Color.White);

    private bool _ownsMaterial;

    /// <summary>This renderer's own material (copied from the shared one on first use).</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial) { SharedMaterial = SharedMaterial.Clone(); _ownsMaterial = true; }
            return SharedMaterial;
        }
        set { SharedMaterial = value; _ownsMaterial = true; }
    }

    /// <summary>Draws wire edges around boxes (trains, barriers) so shapes read well.</summary>
    public bool Outline { get; set; }

    protected internal override void OnCloned(Component source)
    {
        _ownsMaterial = false;
        ListIndex = -1;
        List = null;
        MovedIn = null;
        _boundsVersion = -1;
        // The copy's transform gets its list of renderers now, with the copy, not when the renderer is first
        // switched on (pieces are copied at load, and first switched on in the middle of a run).
        PrepareRoom();
    }

    /// <summary>
    /// Gives the transform's list of renderers room for every renderer on the object, when the renderer is copied
    /// or joins a scene, so that switching them all on later (in the middle of a run) grows nothing.
    /// </summary>
    internal void PrepareRoom()
    {
        var count = 0;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer) count++;
        if (Transform.Renderers == null) Transform.Renderers = new List<MeshRenderer>(Math.Max(count, 1));
        else Transform.Renderers.EnsureCapacity(count);
    }

    protected internal override void OnEnable() => GameObject.Scene?.Renderers.Add(this);
    protected internal override void OnDisable() => GameObject.Scene?.Renderers.Remove(this);
    protected internal override void OnDestroy() => GameObject.Scene?.Renderers.Remove(this);

    // The box is worked out again only after the transform (or one above it) moved, or the shape changed.
    private Bounds _bounds;
    private int _boundsVersion = -1;
    private Transform? _boundsTransform;

    /// <summary>World-space box around the drawn shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            if (_boundsVersion == t.Version && ReferenceEquals(_boundsTransform, t) && _boundsVersion >= 0) return _bounds;
            var e = Shape switch
            {
                MeshShape.Plane => new Vector3(Size.X, 0, Size.Z) * 0.5f,
                MeshShape.Sphere => new Vector3(Size.X * 0.5f),
                MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule => new Vector3(Size.X * 0.5f, Size.Y * 0.5f, Size.X * 0.5f),
                _ => Size * 0.5f,
            };
            // The box of the turned box: the centre moved, the half sizes through the matrix's absolute values.
            var m = t.LocalToWorld;
            var center = Vector3.Transform(Offset, m);
            var extents = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            _bounds = new Bounds(center, extents * 2f);
            _boundsVersion = t.Version;
            _boundsTransform = t;
            return _bounds;
        }
    }
}
