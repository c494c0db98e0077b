using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>The physics layer numbers the game uses, looked up by name once per host.</summary>
public static class Layers
{
    private static Numbers Host => HostContext.Current.Services.GetOrAdd(static () => new Numbers());

    public static int Default => Host.Default;
    public static int HitBounceOnly => Host.HitBounceOnly;
    public static int KeepOnHelmet => Host.KeepOnHelmet;
    public static int _3DGUI => Host._3DGUI;
    public static int CELEBRATION => Host.CELEBRATION;
    public static int _2DGUI => Host._2DGUI;
    public static int _2DOVERLAY => Host._2DOVERLAY;
    public static int HIT => Host.HIT;

    /// <summary>Reads every layer number from the engine's layer table again (a new game scene).</summary>
    public static void Build() => HostContext.Current.Services.Register(new Numbers());

    public static int Find(string name)
    {
        var layer = LayerTable.NameToLayer(name);
        if (layer < 0) Log.Error("Could not find layer '" + name + "'.");
        return layer;
    }

    /// <summary>The numbers as one host found them.</summary>
    private sealed class Numbers
    {
        public readonly int Default = Find("Default");
        public readonly int HitBounceOnly = Find("HitBounceOnly");
        public readonly int KeepOnHelmet = Find("KeepOnHelmet");
        public readonly int _3DGUI = Find("3DGUI");
        public readonly int CELEBRATION = Find("CELEBRATION");
        public readonly int _2DGUI = Find("2DGUI");
        public readonly int _2DOVERLAY = Find("2DOVERLAY");
        public readonly int HIT = Find("Hit");
    }
}
