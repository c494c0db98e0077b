namespace Tovrin.Common;

/// <summary>A colour of four bytes: red, green, blue, alpha.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a)
{
    public static readonly Color32 Clear = new(0, 0, 0, 0);
}
