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

    public MeshShape Shape { get; set; } = MeshShape.Box;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }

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

    protected internal override void OnCloned(Component source) => _ownsMaterial = false;

    /// <summary>World-space box around the drawn shape.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var e = Shape switch
            {
                MeshShape.Plane => new Vector3(Size.X, 0, Size.Z) * 0.5f,
                MeshShape.Sphere => new Vector3(Size.X * 0.5f),
                MeshShape.Cylinder or MeshShape.Cone or MeshShape.Capsule => new Vector3(Size.X * 0.5f, Size.Y * 0.5f, Size.X * 0.5f),
                _ => Size * 0.5f,
            };
            var b = new Bounds(t.TransformPoint(Offset), Vector3.Zero);
            for (var i = 0; i < 8; i++)
                b.Encapsulate(t.TransformPoint(Offset + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z)));
            return b;
        }
    }
}
