using Tovrin.Engine;

namespace Tovrin.Powerups;

/// <summary>The named effects of the power-ups, each on a child object of its owner, where the presentation finds and draws them.</summary>
internal static class PowerupEffectHooks
{
    public static ParticleEffect Child(Behaviour owner, string name)
    {
        var existing = owner.Transform.Find(name)?.GameObject.GetComponent<ParticleEffect>();
        if (existing != null) return existing;
        var o = new GameObject(name, owner.GameObject.Scene);
        o.Transform.SetParent(owner.Transform, false);
        return o.AddComponent<ParticleEffect>();
    }
}
