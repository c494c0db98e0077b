using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.Tracks;

/// <summary>
/// Chooses one alternative among the children of its object each time the piece is laid.
/// All alternatives start switched off; the chosen one is handed to the randomizing walk.
/// </summary>
public abstract class Randomizer : Behaviour
{
    /// <summary>Switches every direct child off (called once when the piece is created).</summary>
    public virtual void InitializeRandomizer()
    {
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }

    /// <summary>Switches off every alternative that is not chosen and appends the chosen one to <paramref name="objects"/>.</summary>
    public abstract void PerformRandomizer(List<GameObject> objects);

    /// <summary>Keeps <paramref name="chosen"/> (when any) and switches the other entries off.</summary>
    protected static void Choose(IReadOnlyList<GameObject?> alternatives, int chosen, List<GameObject> objects)
    {
        for (var i = 0; i < alternatives.Count; i++)
            if (i != chosen && alternatives[i] is { IsDestroyed: false } other) other.SetActive(false);
        if (chosen >= 0 && chosen < alternatives.Count && alternatives[chosen] is { IsDestroyed: false } pick)
            objects.Add(pick);
    }

    /// <summary><see cref="Choose(IReadOnlyList{GameObject?}, int, List{GameObject})"/> among the object's direct children, read in place.</summary>
    protected void ChooseChild(int chosen, List<GameObject> objects)
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (i != chosen && children[i].GameObject is { IsDestroyed: false } other) other.SetActive(false);
        if (chosen >= 0 && chosen < children.Count && children[chosen].GameObject is { IsDestroyed: false } pick)
            objects.Add(pick);
    }
}

/// <summary>One of the object's direct children, uniformly.</summary>
public sealed class RandomizerOne : Randomizer
{
    public override void PerformRandomizer(List<GameObject> objects)
    {
        var count = Transform.ChildCount;
        if (count == 0) return;
        ChooseChild(Rng.Shared.Range(0, count), objects);
    }
}

/// <summary>One entry of <see cref="Targets"/>, uniformly.</summary>
public sealed class RandomizerTarget : Randomizer
{
    public List<GameObject> Targets = new();

    public override void PerformRandomizer(List<GameObject> objects)
    {
        if (Targets.Count == 0) return;
        Choose(Targets, Rng.Shared.Range(0, Targets.Count), objects);
    }
}

/// <summary>
/// The same alternative for every hold randomizer within a 3000-long stretch of track, from a
/// fixed table, so that neighbouring pieces agree (for example all show the same scenery variant).
/// </summary>
public sealed class RandomizerHold : Randomizer
{
    public const float distance = 3000f;
    public static readonly int[] randomIndices = { 0, 1, 2, 3, 0, 4, 5, 1, 0, 2, 4, 1, 3, 2, 0, 5, 1, 0, 3, 1, 3 };

    public GameObject[] children = Array.Empty<GameObject>();

    protected override void Awake()
    {
        if (children.Length == 0) children = Transform.Children.Select(c => c.GameObject).ToArray();
    }

    /// <summary>The table index used at world z (the stretch number, wrapped into the table even below 0).</summary>
    public static int IndexAt(float z)
    {
        var stretch = (long)MathF.Floor(z / distance);
        var slot = (int)(((stretch % randomIndices.Length) + randomIndices.Length) % randomIndices.Length);
        return randomIndices[slot];
    }

    public override void PerformRandomizer(List<GameObject> objects)
    {
        if (children.Length == 0) Awake();
        Choose(children, IndexAt(Transform.Position.Z), objects);
    }
}

/// <summary>
/// A power-up spawn point. The scene's power-up spawner (<see cref="ISpawnSelection"/>) decides what,
/// if anything, appears each time the piece is laid.
/// </summary>
public sealed class SpawnUpgrade : Randomizer
{
    public GameObject? dailyLetter, doubleScoreMultiplier, flypackPickup, shield, magnetBooster, mysteryBox, gem;
    public bool outTunnel;

    public override void PerformRandomizer(List<GameObject> objects) =>
        Collaborators.Require<ISpawnSelection>(this).Select(this, objects);
}
