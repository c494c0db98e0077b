namespace Tovrin.Audio;

/// <summary>A sound the game can play: its name, its length in seconds and whether it is made to loop.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 0f ? length : 0f;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }

    public override string ToString() => Name;
}
