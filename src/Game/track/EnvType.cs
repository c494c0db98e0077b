namespace Tovrin.Tracks;

/// <summary>The environments the track passes through; the number is the position in the environment table.</summary>
public enum EnvType
{
    Mine = 0,
    Rock = 1,
    Forest = 2,
}
