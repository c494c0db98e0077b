namespace Tovrin.Audio;

/// <summary>
/// A short tune the music ducks under (run start, revive, unlock, mystery box shown and opened): one
/// source that plays it once, and the music's fader with this jingle's fade-up and pause times.
/// </summary>
public sealed class Jingle : SoundLoop
{
    private readonly IAudioChannel _channel;
    private readonly SoundManager _manager;

    internal Jingle(string name, LoopType type, SoundClip? clip, float fadeUpTime, float pauseTime, IAudioChannel channel, SoundManager manager)
    {
        Name = name;
        Type = type;
        Clip = clip;
        this.fadeUpTime = fadeUpTime;
        this.pauseTime = pauseTime;
        _channel = channel;
        _manager = manager;
        _channel.SetVolume(Volume);
    }

    public string Name { get; }
    public LoopType Type { get; }
    public SoundClip? Clip { get; }
    public float Volume { get; } = 1f;
    public readonly float fadeUpTime;
    public readonly float pauseTime;
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (Clip != null)
        {
            _channel.SetVolume(Volume);
            _channel.Play(Clip, loop: false);
            _manager.Note(Clip.Name);
        }
        PlayCount++;
        _manager.ingame.StartFader(fadeUpTime, pauseTime);
    }

    public void Stop() => _channel.Stop();
}
