using Tovrin.Engine;

namespace Tovrin.Common;

/// <summary>The physics layer numbers the game uses, looked up by name once at start-up.</summary>
public static class Layers
{
public static int Default
{
    get => LayersHostState.Current.Default;
    private set => LayersHostState.Current.Default = value;
}
public static int HitBounceOnly
{
    get => LayersHostState.Current.HitBounceOnly;
    private set => LayersHostState.Current.HitBounceOnly = value;
}
public static int KeepOnHelmet
{
    get => LayersHostState.Current.KeepOnHelmet;
    private set => LayersHostState.Current.KeepOnHelmet = value;
}
public static int _3DGUI
{
    get => LayersHostState.Current._3DGUI;
    private set => LayersHostState.Current._3DGUI = value;
}
public static int CELEBRATION
{
    get => LayersHostState.Current.CELEBRATION;
    private set => LayersHostState.Current.CELEBRATION = value;
}
public static int _2DGUI
{
    get => LayersHostState.Current._2DGUI;
    private set => LayersHostState.Current._2DGUI = value;
}
public static int _2DOVERLAY
{
    get => LayersHostState.Current._2DOVERLAY;
    private set => LayersHostState.Current._2DOVERLAY = value;
}
public static int HIT
{
    get => LayersHostState.Current.HIT;
    private set => LayersHostState.Current.HIT = value;
}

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

/// <summary>What <see cref="Layers"/> keeps for one host.</summary>
internal sealed class LayersHostState
{
    public static LayersHostState Current => HostContext.Current.Services.GetOrAdd<LayersHostState>();

    public int Default;
    public int HitBounceOnly;
    public int KeepOnHelmet;
    public int _3DGUI;
    public int CELEBRATION;
    public int _2DGUI;
    public int _2DOVERLAY;
    public int HIT;
}
