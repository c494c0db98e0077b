using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop;

/// <summary>
/// Plays the game's sound requests (<see cref="AudioOutput"/>) as generated tones, one cached sound per
/// clip name with a few voices each so that quick repeats overlap. Looping requests are restarted
/// when they end until their source stops them. Without an audio device nothing is set up.
/// </summary>
internal sealed class ToneAudio : IAudioDevice, IDisposable
{
    private const int VoicesPerClip = 4;

    private sealed class Clip
    {
        public required Rl.Sound Sound;
        public readonly Rl.Sound[] Voices = new Rl.Sound[VoicesPerClip];
        public readonly AudioSource?[] Owners = new AudioSource?[VoicesPerClip];
        public readonly bool[] Looping = new bool[VoicesPerClip];
        public int Next;
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);

    private ToneAudio() { }

    /// <summary>
    /// Opens the audio device; null (after one log line) when there is none. What the native sound
    /// libraries and raylib say while they look for a device is kept off the console: without one
    /// it is a page of failed attempts, and the game's own line says what matters.
    /// </summary>
    public static ToneAudio? TryStart()
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Error);
        var ready = NativeStderr.Silenced(() =>
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        });
        SetTraceLogLevel(Rl.TraceLogLevel.Warning); // the level the window runs with
        if (!ready)
        {
            Log.Info("No audio device; playing without sound.");
            return null;
        }
        var audio = new ToneAudio();
        AudioOutput.Device = audio;
        return audio;
    }

    public void Play(AudioRequest request)
    {
        var clip = Get(request.Clip);
        if (clip == null) return;
        var voice = clip.Next;
        clip.Next = (clip.Next + 1) % VoicesPerClip;
        var sound = clip.Voices[voice];
        StopSound(sound);
        SetSoundVolume(sound, Math.Clamp(request.Volume, 0f, 1f));
        SetSoundPitch(sound, request.Pitch > 0.01f && float.IsFinite(request.Pitch) ? request.Pitch : 1f);
        PlaySound(sound);
        clip.Owners[voice] = request.Source;
        clip.Looping[voice] = request.Loop;
    }

    public void Stop(AudioSource source)
    {
        foreach (var clip in _clips.Values)
            for (var v = 0; v < VoicesPerClip; v++)
                if (clip.Owners[v] == source)
                {
                    StopSound(clip.Voices[v]);
                    clip.Owners[v] = null;
                    clip.Looping[v] = false;
                }
    }

    /// <summary>Once a frame: the master volume, and looping sounds that came to their end start again.</summary>
    public void Update()
    {
        var master = AudioOutput.MasterVolume;
        SetMasterVolume(float.IsFinite(master) ? Math.Clamp(master, 0f, 1f) : 0f);
        foreach (var clip in _clips.Values)
            for (var v = 0; v < VoicesPerClip; v++)
            {
                if (!clip.Looping[v] || IsSoundPlaying(clip.Voices[v])) continue;
                var owner = clip.Owners[v];
                if (owner is { IsDestroyed: false, IsPlaying: true }) PlaySound(clip.Voices[v]);
                else { clip.Looping[v] = false; clip.Owners[v] = null; }
            }
    }

    private Clip? Get(AudioClip audioClip)
    {
        if (_clips.TryGetValue(audioClip.Name, out var cached)) return cached;
        if (_failed.Contains(audioClip.Name)) return null;
        var bytes = ToneWave.Create(audioClip.Name, audioClip.Length);
        var wave = LoadWaveFromMemory(".wav", bytes);
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            Log.Warning("Could not make a sound for clip " + audioClip.Name + ".");
            _failed.Add(audioClip.Name);
            return null;
        }
        var clip = new Clip { Sound = sound };
        for (var v = 0; v < VoicesPerClip; v++) clip.Voices[v] = LoadSoundAlias(sound);
        _clips[audioClip.Name] = clip;
        return clip;
    }

    public void Dispose()
    {
        if (AudioOutput.Device == this) AudioOutput.Device = null;
        foreach (var clip in _clips.Values)
        {
            foreach (var voice in clip.Voices) { StopSound(voice); UnloadSoundAlias(voice); }
            UnloadSound(clip.Sound);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
