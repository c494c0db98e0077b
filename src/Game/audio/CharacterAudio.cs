namespace Tovrin.Audio;

/// <summary>The kinds of stumble, as the runner reports them.</summary>
public enum StumbleSoundType { Normal = 0, Bush = 1, Side = 2 }

/// <summary>
/// The runner's own sounds: lane changes, jumps, rolls and landings, stumbles (a girl's and a man's
/// voice for each kind), the jetpack's start and stop, the score booster and the turbo headstart. The
/// runner's events reach it through a small link in the runner's folder; the power-ups call it directly.
/// </summary>
public sealed class CharacterAudio
{
    public AudioClipInfo DodgeLeft = AudioClipInfo.Leveled(SoundNames.DodgeLeft);
    public AudioClipInfo DodgeRight = AudioClipInfo.Leveled(SoundNames.DodgeRight);
    public AudioClipInfo Jump = AudioClipInfo.Leveled(SoundNames.Jump);
    public AudioClipInfo Roll = AudioClipInfo.Leveled(SoundNames.Roll);
    public AudioClipInfo Land = AudioClipInfo.Leveled(SoundNames.Land);
    /// <summary>Element 0 for a girl, element 1 for a man.</summary>
    public AudioClipInfo[] StumbleSound = { AudioClipInfo.Leveled(SoundNames.StumbleGirl), AudioClipInfo.Leveled(SoundNames.StumbleMan) };
    public AudioClipInfo[] StumbleBushSound = { AudioClipInfo.Leveled(SoundNames.StumbleBushGirl), AudioClipInfo.Leveled(SoundNames.StumbleBushMan) };
    public AudioClipInfo[] StumbleSideSound = { AudioClipInfo.Leveled(SoundNames.StumbleSideGirl), AudioClipInfo.Leveled(SoundNames.StumbleSideMan) };
    public AudioClipInfo PowerupSound = AudioClipInfo.Leveled(SoundNames.Powerup);
    public AudioClipInfo PowerdownSound = AudioClipInfo.Leveled(SoundNames.Powerdown);
    public AudioClipInfo? TurboHeadstartSound = AudioClipInfo.Leveled(SoundNames.TurboHeadstart);

    public readonly Dictionary<StumbleSoundType, AudioClipInfo> stumbleWomenClips = new();
    public readonly Dictionary<StumbleSoundType, AudioClipInfo> stumbleManClips = new();

    private readonly Func<SoundManager?> _manager;

    /// <param name="manager">Finds the scene's sound manager when a sound is due.</param>
    public CharacterAudio(Func<SoundManager?> manager)
    {
        _manager = manager;
        stumbleWomenClips[StumbleSoundType.Normal] = StumbleSound[0];
        stumbleWomenClips[StumbleSoundType.Bush] = StumbleBushSound[0];
        stumbleWomenClips[StumbleSoundType.Side] = StumbleSideSound[0];
        stumbleManClips[StumbleSoundType.Normal] = StumbleSound[1];
        stumbleManClips[StumbleSoundType.Bush] = StumbleBushSound[1];
        stumbleManClips[StumbleSoundType.Side] = StumbleSideSound[1];
    }

    private SoundInfo? Play(AudioClipInfo? info) => info == null ? null : _manager()?.PlayAudioClip(info);

    /// <summary>A lane change: to the left or to the right.</summary>
    public SoundInfo? OnChangeTrack(bool right) => Play(right ? DodgeRight : DodgeLeft);

    public SoundInfo? OnJump() => Play(Jump);
    public SoundInfo? OnRoll() => Play(Roll);
    public SoundInfo? OnLanding() => Play(Land);

    public SoundInfo? OnStumble(StumbleSoundType type, bool girl) =>
        Play((girl ? stumbleWomenClips : stumbleManClips).GetValueOrDefault(type));

    /// <summary>The jetpack starts: the power-up sound unless it is a headstart, and the hum either way.</summary>
    public void OnFlypackStart(bool headstart)
    {
        if (!headstart) Play(PowerupSound);
        _manager()?.PlayHum(LoopType.flypack);
    }

    /// <summary>The jetpack ends: the hum stops, then the power-down sound.</summary>
    public void OnFlypackStop()
    {
        _manager()?.StopHum(LoopType.flypack);
        Play(PowerdownSound);
    }

    public SoundInfo? OnScoreBoosterActivated() => Play(PowerupSound);

    public SoundInfo? OnTurboHeadstartInput() => Play(TurboHeadstartSound);
}
