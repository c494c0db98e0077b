namespace Tovrin.Engine;

/// <summary>The 32 physics layers and their names.</summary>
public static class LayerTable
{
    private static readonly string?[] Names = new string?[32];

    static LayerTable() => ResetToDefaults();

    /// <summary>The layer names the game ships with.</summary>
    public static void ResetToDefaults()
    {
        Array.Clear(Names);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
        Names[8] = "HitBounceOnly";
        Names[9] = "KeepOnHelmet";
        Names[10] = "3DGUI";
        Names[11] = "CELEBRATION";
        Names[12] = "2DGUI";
        Names[13] = "2DOVERLAY";
        Names[14] = "Hit";
    }

    /// <summary>The layer number for a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask with the named layers set; unknown names are ignored.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names) { var l = NameToLayer(n); if (l >= 0) mask |= 1 << l; }
        return mask;
    }

    public static void SetName(int layer, string? name) => Names[layer] = name;
}
