namespace Tovrin.Audio;

/// <summary>
/// One voice of the manager's pool: its channel, the name of the clip it last played ("empty" when
/// new), whether it is idle, and a play generation. Each play starts a new generation, and only the
/// timer of the current one may stop and free the voice: a voice taken over while busy is not cut
/// short, nor marked free, by the timer of the sound it interrupted.
/// </summary>
public sealed class SoundInfo
{
    public const string Empty = "empty";

    internal SoundInfo(SoundManager manager, IAudioChannel channel, int index)
    {
        this.manager = manager;
        Channel = channel;
        Index = index;
    }

    public readonly SoundManager manager;
    public IAudioChannel Channel { get; }
    /// <summary>Its place in the pool when it was made.</summary>
    public int Index { get; }
    public string name = Empty;
    public SoundClip? Clip { get; internal set; }
    public bool available = true;
    public bool destroyAfterPlay;
    public int Generation { get; internal set; }
    /// <summary>While <see cref="Ending"/>: the scaled game time the current sound ends at, and the frame it started in.</summary>
    internal float EndsAt;
    internal int StartedFrame;
    internal bool Ending;
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }

    public override string ToString() => $"voice {Index} ({name}, {(available ? "idle" : "busy")})";
}
