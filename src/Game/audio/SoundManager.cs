using System.Collections;
using System.Numerics;
using Tovrin.Engine;

namespace Tovrin.Audio;

/// <summary>
/// The game's sound: a pool of voices for short effects, the named hums and jingles, and the music.
/// <para>
/// Voice choice (<see cref="PlayAudioClip(SoundClip, Rolloff, float, float, float, float, Vector3)"/>), walking
/// the pool in order past busy voices: an idle voice that last played the same clip replays it; otherwise the
/// first idle voice never used ("empty"), else the last idle voice seen; with every voice busy, voice 0 is
/// interrupted. Each play draws its volume and pitch from the given ranges, and the voice frees itself the
/// clip's length plus 0.1 s later on game time, whether or not a device plays it.
/// </para>
/// Other parts call <see cref="PlaySound"/> with a name from <see cref="SoundNames"/>, <see cref="PlayHum"/> and
/// <see cref="StopHum"/> for the power-up loops, and <see cref="PlayJingle"/> for the jingles.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public const int initialCapacity = 5;
    /// <summary>How long after its clip ends a voice stays busy.</summary>
    public const float ReleaseTime = 0.1f;

    public static SoundManager? Instance => Scene.Current?.Instance<SoundManager>();

    public readonly List<SoundInfo> _soundList = new();
    public HumLoop flyback = null!;
    public HumLoop magnet = null!;
    public HumLoop shield = null!;
    public HumLoop tramcar = null!;
    public Jingle revive = null!;
    public Jingle chestOpen = null!;
    public Jingle unlock = null!;
    public Jingle start = null!;
    public Jingle chestShow = null!;
    public IngameLoop ingame = null!;
    public ScoreCounterSoundPlayer scoreCounter = null!;
    public SoundLoop? currentSound;

    /// <summary>How many entries <see cref="Timeline"/> keeps.</summary>
    public const int TimelineKept = 4000;

    private readonly List<(float at, string what)> _timeline = new(TimelineKept); // full size at once: no growing mid-run
    private readonly List<float> _timelineReal = new(TimelineKept);
    private readonly Dictionary<string, int> _played = new(StringComparer.Ordinal);
    private IAudioBackend _backend = null!;
    private Rng _random = null!;
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly CoinChain _coins = new();

    public IAudioBackend Backend => _backend;

    /// <summary>
    /// What was played when, on unscaled game time: effects and jingles by clip name, hums as they start,
    /// and "music_run" / "music_menu" as the music changes mode (the first <see cref="TimelineKept"/>).
    /// </summary>
    public IReadOnlyList<(float at, string what)> Timeline => _timeline;

    /// <summary>The real seconds since the host started at which each entry of <see cref="Timeline"/> was sent to the device.</summary>
    public IReadOnlyList<float> TimelineReal => _timelineReal;

    /// <summary>How often each sound was played.</summary>
    public IReadOnlyDictionary<string, int> PlayCounts => _played;

    internal void Note(string what)
    {
        _played[what] = _played.GetValueOrDefault(what) + 1;
        if (_timeline.Count >= TimelineKept) return;
        _timeline.Add((Time.unscaledTime, what));
        _timelineReal.Add(Time.realtimeSinceStartup);
    }

    protected override void Awake()
    {
        _backend = SilentAudioBackend.ForHost("no audio device in this host");
        _random = Rng.CreateIndependent(0x50D);
        for (var i = 0; i < initialCapacity; i++) AddVoice();

        flyback = Hum("FlybackLoop", LoopType.flypack, SoundNames.JetpackHum, 0.4f);
        magnet = Hum("MagnetLoop", LoopType.magnet, SoundNames.MagnetHum, 0.4f);
        shield = Hum("ShieldLoop", LoopType.shield, SoundNames.ShieldHum, 0.3f);
        tramcar = Hum("TramcarLoop", LoopType.tramcar, SoundNames.TramcarRumble, 0.4f);
        start = Jingle("StartSound", LoopType.start, SoundNames.StartJingle, 2f, 1f);
        revive = Jingle("ReviveLoop", LoopType.revive, SoundNames.ReviveJingle, 2f, 1f);
        unlock = Jingle("UnlockSound", LoopType.unlock, SoundNames.UnlockJingle, 4f, 3f);
        chestOpen = Jingle("ChestOpenSound", LoopType.chestopen, SoundNames.ChestOpenJingle, 4f, 3f);
        chestShow = Jingle("ChestShowSound", LoopType.chestshow, SoundNames.ChestShowJingle, 4f, 3f);
        ingame = new IngameLoop(SoundBank.Find(SoundNames.Music), _backend.CreateChannel("IngameLoop"), this, Note);
        scoreCounter = new ScoreCounterSoundPlayer(SoundBank.Find(SoundNames.ScoreTick), _backend.CreateChannel("ScoreCounter"), this);
        currentSound = null;
    }

    /// <summary>The scene goes: nothing of it may go on sounding on the device.</summary>
    protected override void OnDestroy()
    {
        foreach (var voice in _soundList) voice.Channel.Stop();
        StopAllHums();
        foreach (var jingle in new[] { start, revive, unlock, chestOpen, chestShow }) jingle.Stop();
        ingame.Silence();
    }

    private SoundInfo AddVoice()
    {
        var voice = new SoundInfo(this, _backend.CreateChannel(SoundInfo.Empty), _soundList.Count);
        _soundList.Add(voice);
        return voice;
    }

    private HumLoop Hum(string name, LoopType type, string clip, float volume) =>
        new(name, type, SoundBank.Find(clip), volume, _backend.CreateChannel(name), _random, Note);

    private Jingle Jingle(string name, LoopType type, string clip, float fadeUp, float pause) =>
        new(name, type, SoundBank.Find(clip), fadeUp, pause, _backend.CreateChannel(name), this);

    // ---- effects ---------------------------------------------------------------------------------

    /// <summary>Plays the info's clip with its ranges at the manager's position; null when it has no clip.</summary>
    public SoundInfo? PlayAudioClip(AudioClipInfo? info)
    {
        if (info?.Clip == null) return null;
        return PlayAudioClip(info.Clip, info.Rollof, info.minVolume, info.maxVolume, info.minPitch, info.maxPitch, Transform.Position);
    }

    /// <summary>The general form: plays <paramref name="clip"/> on a voice chosen by the pool rules and returns it.</summary>
    public SoundInfo PlayAudioClip(SoundClip clip, Rolloff rolloff, float minVolume, float maxVolume, float minPitch, float maxPitch, Vector3 position)
    {
        var voice = ChooseVoice(clip, out var sameClip);
        if (!sameClip)
        {
            voice.Clip = clip;
            voice.name = clip.Name;
        }
        voice.Generation++;
        Note(clip.Name);
        Play(voice, minVolume, maxVolume, minPitch, maxPitch);
        return voice;
    }

    /// <summary>Plays the sound of this name from the bank with its usual volume and pitch; null (said once) for an unknown name.</summary>
    public SoundInfo? PlaySound(string name)
    {
        var clip = SoundBank.Find(name);
        if (clip == null)
        {
            if (_unknown.Add(name)) Log.Warning("There is no sound named '" + name + "'; nothing plays.");
            return null;
        }
        var (minVolume, maxVolume, minPitch, maxPitch) = SoundLevels.For(name);
        return PlayAudioClip(clip, Rolloff.Linear, minVolume, maxVolume, minPitch, maxPitch, Transform.Position);
    }

    /// <summary>A coin: the blip climbs the scale while coins come in a quick chain, and starts low again after a gap.</summary>
    public SoundInfo? PlayCoin()
    {
        var clip = SoundBank.Find(SoundNames.Coin);
        if (clip == null) return null;
        var pitch = _coins.Next(Time.time);
        return PlayAudioClip(clip, Rolloff.Linear, 0.45f, 0.5f, pitch, pitch, Transform.Position);
    }

    private SoundInfo ChooseVoice(SoundClip clip, out bool sameClip)
    {
        sameClip = false;
        SoundInfo? firstEmpty = null, lastAvailable = null;
        foreach (var voice in _soundList)
        {
            if (!voice.available) continue;
            if (voice.name == clip.Name)
            {
                sameClip = true;
                return voice;
            }
            if (firstEmpty == null && voice.name == SoundInfo.Empty) firstEmpty = voice;
            lastAvailable = voice;
        }
        return firstEmpty ?? lastAvailable ?? _soundList[0];
    }

    /// <summary>Starts the voice's sound now; <see cref="EndVoices"/> ends it once the clip and its release have run.</summary>
    private void Play(SoundInfo voice, float minVolume, float maxVolume, float minPitch, float maxPitch)
    {
        var clip = voice.Clip!;
        voice.available = false;
        voice.Volume = _random.Range(minVolume, maxVolume);
        voice.Pitch = _random.Range(minPitch, maxPitch);
        voice.Channel.SetVolume(voice.Volume);
        voice.Channel.SetPitch(voice.Pitch > 0.01f ? voice.Pitch : 1f);
        voice.Channel.Play(clip, loop: false);
        // A newer sound on the same voice replaces this end: only the voice's current play may end it.
        voice.EndsAt = Time.time + clip.Length + ReleaseTime;
        voice.StartedFrame = Time.frameCount;
        voice.Ending = true;
        if (_voiceWatch is not { IsDone: false }) _voiceWatch = StartRoutine(EndVoices(), "voices");
    }

    private Routine? _voiceWatch;

    /// <summary>
    /// One routine for every voice (a routine per sound would be new objects for every coin): each frame, among
    /// the routines, it ends the sounds whose time (on scaled game time, so a pause holds them) is up, none
    /// in the frame it started.
    /// </summary>
    private IEnumerator EndVoices()
    {
        while (true)
        {
            for (var i = 0; i < _soundList.Count; i++)
            {
                var voice = _soundList[i];
                if (!voice.Ending || voice.StartedFrame == Time.frameCount || Time.time < voice.EndsAt) continue;
                voice.Ending = false;
                voice.Channel.Stop();
                if (voice.destroyAfterPlay) { _soundList.RemoveAt(i); i--; }
                voice.available = true;
            }
            yield return null;
        }
    }

    // ---- loops and jingles -----------------------------------------------------------------------

    /// <summary>Selects the loop the next <see cref="BackgroundSoundChange"/> plays or stops; <c>none</c> leaves it as it is.</summary>
    public void SetLoopState(LoopType type)
    {
        currentSound = type switch
        {
            LoopType.flypack => flyback,
            LoopType.magnet => magnet,
            LoopType.revive => revive,
            LoopType.unlock => unlock,
            LoopType.start => start,
            LoopType.shield => shield,
            LoopType.chestopen => chestOpen,
            LoopType.chestshow => chestShow,
            LoopType.ingame => ingame,
            LoopType.tramcar => tramcar,
            _ => currentSound,
        };
    }

    /// <summary>Stops the selected loop when <paramref name="stop"/>, else plays it.</summary>
    public void BackgroundSoundChange(bool stop)
    {
        if (currentSound == null) return;
        if (stop) currentSound.Stop();
        else currentSound.Play();
    }

    /// <summary>Selects and starts a hum (jetpack <c>flypack</c>, <c>magnet</c>, <c>shield</c>, <c>tramcar</c>).</summary>
    public void PlayHum(LoopType type)
    {
        SetLoopState(type);
        BackgroundSoundChange(false);
    }

    /// <summary>Selects and stops a hum.</summary>
    public void StopHum(LoopType type)
    {
        SetLoopState(type);
        BackgroundSoundChange(true);
    }

    /// <summary>Plays a jingle (<c>start</c>, <c>revive</c>, <c>unlock</c>, <c>chestshow</c>, <c>chestopen</c>); the music ducks under it.</summary>
    public void PlayJingle(LoopType type) => PlayHum(type);

    /// <summary>The music for a run: clear, at the run volume (from the second run on, from the top).</summary>
    public void MusicForRun() => ingame.Play();

    /// <summary>The music for the menu: muffled, at the menu volume.</summary>
    public void MusicForMenu() => ingame.Stop();

    /// <summary>Stops every hum without a sound (a run ends, the menu is staged).</summary>
    public void StopAllHums()
    {
        flyback.Stop();
        magnet.Stop();
        shield.Stop();
        tramcar.Stop();
    }

    /// <summary>The scene's manager, made on first use (a scene built without one still plays its sounds).</summary>
    public static SoundManager ForScene(Scene scene) =>
        scene.Instance<SoundManager>() ?? new GameObject("SoundManager", scene).AddComponent<SoundManager>();
}
