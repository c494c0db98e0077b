using System.Numerics;

namespace Tovrin.Engine;

/// <summary>
/// A copy of an object tree made ahead (<see cref="GameObject.Prepare"/>) and brought into the scene later,
/// once, with <see cref="Place"/>: making the copy is the costly half of an instantiate, and a pool can do it
/// before the frames that need the objects.
/// </summary>
public sealed class PreparedCopy
{
    private GameObject? _root;

    internal PreparedCopy(GameObject root, List<Behaviour> behaviours, bool wantActive)
    {
        _root = root;
        Behaviours = behaviours;
        WantActive = wantActive;
    }

    internal List<Behaviour> Behaviours { get; }
    internal bool WantActive { get; }

    /// <summary>Whether it has been placed already (a copy is placed once).</summary>
    public bool IsPlaced => _root == null;

    /// <summary>Brings the copy into the current scene as <c>Instantiate(template, position, rotation, parent)</c> would have made it now.</summary>
    public GameObject Place(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Place(this, Scene.Current, parent, position, rotation);

    internal GameObject TakeRoot()
    {
        var root = _root ?? throw new InvalidOperationException("A prepared copy is placed once.");
        _root = null;
        return root;
    }
}
