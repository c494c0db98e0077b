using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Tovrin.Audio;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.Audio;

/// <summary>
/// The game's sound through raylib's audio device. Every clip is rendered by the game's synth when it is
/// first played and kept as an in-memory WAV: short effects as one sound with an alias per channel (so
/// voices overlap), loops and the music as streams. The master volume follows the sound setting each frame.
/// <see cref="Start"/> puts a silent backend in the host's services instead (after one log line) when
/// audio is switched off or no device opens.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>One clip's data: the WAV bytes in native memory (streams read them while they play) and the sound made from them.</summary>
    internal sealed class ClipData
    {
        public byte* Wav;
        public int Size;
        public Rl.Sound? Sound;
    }

    private readonly Dictionary<string, ClipData?> _clips = new(StringComparer.Ordinal);
    // WAV bytes rendered ahead on a worker thread (the synth is plain C#), so a clip's first play in a run
    // does not stop the frame to render it; raylib itself is only called on the main thread.
    private readonly ConcurrentDictionary<string, byte[]> _rendered = new(StringComparer.Ordinal);
    private readonly List<RaylibChannel> _channels = new();
    private volatile bool _disposed;

    private RaylibAudioBackend() { }

    /// <summary>
    /// Opens the audio device unless <paramref name="disabled"/> and registers the host's backend: this one,
    /// or a silent one when there is no device. What the native sound libraries say while they look for a
    /// device is kept off the console; the game's own line says what matters. Returns null when silent.
    /// </summary>
    public static RaylibAudioBackend? Start(bool disabled)
    {
        var services = HostContext.Current.Services;
        if (disabled)
        {
            services.Register<IAudioBackend>(new SilentAudioBackend("--no-audio"));
            return null;
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Error);
        var ready = NativeStderr.Silenced(() =>
        {
            InitAudioDevice();
            return IsAudioDeviceReady();
        });
        SetTraceLogLevel(Rl.TraceLogLevel.Warning); // the level the window runs with
        if (!ready)
        {
            services.Register<IAudioBackend>(new SilentAudioBackend("no audio device found"));
            return null;
        }
        var backend = new RaylibAudioBackend();
        services.Register<IAudioBackend>(backend);
        backend.RenderAhead();
        return backend;
    }

    public IAudioChannel CreateChannel(string name)
    {
        var channel = new RaylibChannel(this, name);
        _channels.Add(channel);
        return channel;
    }

    /// <summary>Once a window frame: the master volume, and the streams of every playing loop topped up.</summary>
    public void Update()
    {
        if (_disposed) return;
        SetMasterVolume(AudioOutput.MasterVolume);
        var dt = Math.Clamp(GetFrameTime(), 0f, 0.1f);
        foreach (var channel in _channels) channel.Update(dt);
    }

    /// <summary>Renders every clip on a worker thread, the music first (it plays from the menu on).</summary>
    private void RenderAhead()
    {
        var names = SoundBank.Clips.Select(c => c.Name).OrderBy(n => n.StartsWith("music", StringComparison.Ordinal) ? 0 : 1).ToList();
        _ = Task.Run(() =>
        {
            foreach (var name in names)
            {
                if (_disposed) return;
                if (SoundBank.Render(name) is { } samples) _rendered.TryAdd(name, WavFile.Encode(samples));
            }
        });
    }

    /// <summary>The clip's data, loaded on first use (rendered now if the worker has not got to it); null (said once) when it cannot be made.</summary>
    internal ClipData? Data(SoundClip clip)
    {
        if (_clips.TryGetValue(clip.Name, out var known)) return known;
        ClipData? data = null;
        var bytes = _rendered.TryRemove(clip.Name, out var ready) ? ready
            : SoundBank.Render(clip.Name) is { } samples ? WavFile.Encode(samples) : null;
        if (bytes == null) Log.Warning("No sound can be made for clip " + clip.Name + ".");
        else
        {
            data = new ClipData { Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length), Size = bytes.Length };
            bytes.CopyTo(new Span<byte>(data.Wav, bytes.Length));
        }
        _clips[clip.Name] = data;
        return data;
    }

    /// <summary>The clip's one-shot sound (aliases of it play on the channels).</summary>
    internal Rl.Sound? Sound(SoundClip clip)
    {
        var data = Data(clip);
        if (data == null) return null;
        if (data.Sound is { } made) return made;
        var wave = LoadWaveFromMemory(".wav", new ReadOnlySpan<byte>(data.Wav, data.Size).ToArray());
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        if (!IsSoundValid(sound))
        {
            Log.Warning("Could not load the sound " + clip.Name + ".");
            return null;
        }
        data.Sound = sound;
        return sound;
    }

    /// <summary>A new stream over the clip's data, looping; null when it cannot be made.</summary>
    internal Rl.Music? Stream(SoundClip clip)
    {
        var data = Data(clip);
        if (data == null) return null;
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = LoadMusicStreamFromMemory(type, data.Wav, data.Size);
        if (!IsMusicValid(music))
        {
            Log.Warning("Could not stream the sound " + clip.Name + ".");
            return null;
        }
        music.Looping = true;
        return music;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var channel in _channels) channel.Unload();
        _channels.Clear();
        foreach (var data in _clips.Values)
        {
            if (data == null) continue;
            if (data.Sound is { } sound) UnloadSound(sound);
            NativeMemory.Free(data.Wav);
        }
        _clips.Clear();
        CloseAudioDevice();
    }
}
