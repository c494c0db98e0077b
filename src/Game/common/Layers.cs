using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>The physics layer numbers the game uses, looked up by name once at start-up.</summary>
public static class Layers
{
    public static int Default { get; private set; }
    public static int HitBounceOnly { get; private set; }
    public static int KeepOnHelmet { get; private set; }
    public static int _3DGUI { get; private set; }
    public static int CELEBRATION { get; private set; }
    public static int _2DGUI { get; private set; }
    public static int _2DOVERLAY { get; private set; }
    public static int HIT { get; private set; }

    static Layers() => Build();

    /// <summary>Reads every layer number from the engine's layer table.</summary>
    public static void Build()
    {
        Default = Find("Default");
        HitBounceOnly = Find("HitBounceOnly");
        KeepOnHelmet = Find("KeepOnHelmet");
        _3DGUI = Find("3DGUI");
        CELEBRATION = Find("CELEBRATION");
        _2DGUI = Find("2DGUI");
        _2DOVERLAY = Find("2DOVERLAY");
        HIT = Find("Hit");
    }

    public static int Find(string name)
    {
        var layer = LayerTable.NameToLayer(name);
        if (layer < 0) Log.Error("Could not find layer '" + name + "'.");
        return layer;
    }
}
