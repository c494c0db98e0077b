/*
 * Checks which clips CharacterAudio starts for the runner's stumbles, lane changes and jetpack.
 * Each test gets its own SoundStage, so voices left busy by one test are not seen by another.
 * Clips are checked either on the voice that a call returns or through BusyClips.
 */
using Tovrin.Audio;

namespace Tovrin.GameTests.Audio;

public sealed class CharacterAudioTests : IDisposable
{
    private readonly SoundStage _stage = new();
    private readonly CharacterAudio _audio;

    /// <summary>
    /// CharacterAudio takes a function that returns the manager, which lets the last test supply
    /// one that returns null.
    /// </summary>
    public CharacterAudioTests() => _audio = new CharacterAudio(() => _stage.Manager);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Evaluated anew at each enumeration, so it shows the voices in use when the assertion runs.
    /// The jetpack hum is not among them.
    /// </summary>
    private IEnumerable<string> BusyClips => _stage.Manager._soundList.Where(v => !v.available).Select(v => v.name);

    [Theory]
    [InlineData(StumbleSoundType.Normal, true, SoundNames.StumbleGirl)]
    [InlineData(StumbleSoundType.Normal, false, SoundNames.StumbleMan)]
    [InlineData(StumbleSoundType.Bush, true, SoundNames.StumbleBushGirl)]
    [InlineData(StumbleSoundType.Bush, false, SoundNames.StumbleBushMan)]
    [InlineData(StumbleSoundType.Side, true, SoundNames.StumbleSideGirl)]
    [InlineData(StumbleSoundType.Side, false, SoundNames.StumbleSideMan)]
    public void A_stumble_plays_the_clip_of_its_kind_in_the_runners_voice(StumbleSoundType type, bool girl, string clip)
    {
        Assert.Equal(clip, _audio.OnStumble(type, girl)!.name);
    }

    [Theory]
    [InlineData(false, SoundNames.DodgeLeft)]
    [InlineData(true, SoundNames.DodgeRight)]
    public void A_lane_change_plays_the_dodge_of_its_direction(bool right, string clip)
    {
        Assert.Equal(clip, _audio.OnChangeTrack(right)!.name);
    }

    [Theory]
    [InlineData(false, new[] { SoundNames.Powerup })]
    [InlineData(true, new string[0])]
    public void A_jetpack_start_hums_and_plays_the_power_up_sound_unless_it_is_a_headstart(bool headstart, string[] sounds)
    {
        _audio.OnFlypackStart(headstart);
        // Compares the whole sequence, so an additional clip fails too; for a headstart it must be
        // empty although the hum plays.
        Assert.Equal(sounds, BusyClips);
        Assert.True(_stage.Manager.flyback.IsPlaying);
        Assert.Same(_stage.Manager.flyback, _stage.Manager.currentSound);
    }

    [Fact]
    public void A_jetpack_stop_ends_the_hum_and_plays_the_power_down_sound()
    {
        // A headstart plays no power-up clip, so the power-down clip can be expected alone below.
        _audio.OnFlypackStart(headstart: true);
        _audio.OnFlypackStop();
        Assert.False(_stage.Manager.flyback.IsPlaying);
        Assert.Equal(new[] { SoundNames.Powerdown }, BusyClips);
    }

    [Fact]
    public void Without_a_sound_manager_the_runner_plays_nothing_and_does_not_fail()
    {
        var silent = new CharacterAudio(() => null);
        // OnJump reports the silence as null; the two calls after it pass by not throwing.
        Assert.Null(silent.OnJump());
        silent.OnFlypackStart(false);
        silent.OnFlypackStop();
    }
}
