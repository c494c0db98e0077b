/*
 * Exercises the sound manager's voice pool on a SoundStage, where frames advance only when a test
 * steps them. Play sends a clip through PlayAudioClip and returns the voice that took it; the
 * tests then read that voice's availability, name and index, or its silent channel. A voice is
 * claimed by a play, stays busy for the clip's length plus ReleaseTime of game time, and is then
 * idle again with its clip still on it. Which voice a play gets depends on the plays before it, so
 * the order of calls within a test matters.
 */
using System.Numerics;
using Tovrin.Audio;

namespace Tovrin.GameTests.Audio;

public sealed class VoicePoolTests : IDisposable
{
    private readonly SoundStage _stage = new();
    private SoundManager Manager => _stage.Manager;

    public void Dispose() => _stage.Dispose();

    private SoundInfo Play(SoundClip clip, float minVolume = 0.5f, float maxVolume = 0.7f, float minPitch = 0.8f, float maxPitch = 1.1f) =>
        Manager.PlayAudioClip(clip, Rolloff.Linear, minVolume, maxVolume, minPitch, maxPitch, Vector3.Zero);

    [Fact]
    public void The_pool_starts_with_five_idle_empty_voices()
    {
        Assert.Equal(SoundManager.initialCapacity, Manager._soundList.Count);
        Assert.All(Manager._soundList, v => Assert.True(v.available && v.name == SoundInfo.Empty));
    }

    [Fact]
    public void The_same_clip_while_busy_takes_a_second_voice_and_once_idle_replays_on_the_first_without_a_clip_change()
    {
        var clip = SoundStage.Clip("hit", 0.3f);
        var first = Play(clip);
        var second = Play(clip);
        Assert.Equal(0, first.Index);
        Assert.Equal(1, second.Index);
        Assert.False(first.available);

        _stage.RunFor(0.3f + SoundManager.ReleaseTime + 0.05f);
        Assert.True(first.available && second.available);

        var clipBefore = first.Clip;
        var again = Play(SoundStage.Clip("hit", 0.3f)); // the name decides, not the object
        Assert.Same(first, again);
        Assert.Same(clipBefore, again.Clip); // replayed without taking the new clip
        // Both plays on this channel count, the first one and the replay; the overlapping one went
        // to the second voice.
        Assert.Equal(2, _stage.ChannelOf(first).Plays);
    }

    [Theory]
    // Voices that played a clip and are idle again, voices still busy: which voice a new clip takes.
    [InlineData(0, 0, 0)] // a fresh pool: the first "empty" voice
    [InlineData(0, 2, 2)] // two busy: the first empty one after them
    [InlineData(5, 0, 4)] // every voice used and idle, none empty: the last idle voice
    [InlineData(5, 1, 3)] // the busy clip took the last idle voice (4), so the next is voice 3
    [InlineData(3, 0, 3)] // three used and idle: an empty voice beats a used one
    public void A_new_clip_takes_the_first_empty_voice_else_the_last_idle_one(int usedIdle, int busy, int expected)
    {
        // Every clip here has a name of its own, as an idle voice that holds the same name would
        // be picked before the rules under test.
        for (var i = 0; i < usedIdle; i++) Play(SoundStage.Clip("used" + i, 0.1f));
        _stage.RunFor(0.1f + SoundManager.ReleaseTime + 0.05f);
        for (var i = 0; i < busy; i++) Play(SoundStage.Clip("busy" + i, 5f));
        Assert.Equal(expected, Play(SoundStage.Clip("new", 1f)).Index);
    }

    [Fact]
    public void A_sixth_sound_while_all_five_are_busy_interrupts_voice_0()
    {
        for (var i = 0; i < 5; i++) Play(SoundStage.Clip("long" + i, 2f));
        var sixth = Play(SoundStage.Clip("sixth", 1f));
        Assert.Equal(0, sixth.Index);
        Assert.Equal("sixth", sixth.name);
        Assert.Equal("sixth", _stage.ChannelOf(sixth).Clip!.Name);
        Assert.Equal(SoundManager.initialCapacity, Manager._soundList.Count);
    }

    [Fact]
    public void An_interrupted_voice_is_neither_stopped_nor_freed_by_its_old_timer()
    {
        var old = Play(SoundStage.Clip("old", 0.5f));
        for (var i = 1; i < 5; i++) Play(SoundStage.Clip("other" + i, 3f));
        _stage.RunFor(0.3f);
        var taken = Play(SoundStage.Clip("new", 1f)); // all busy: voice 0 is taken over
        Assert.Same(old, taken);

        // This ends at about 0.8 s: past the old end at 0.6 s, short of the new one at 0.3 + 1 +
        // 0.1 = 1.4 s.
        _stage.RunFor(0.5f); // the old sound's timer (0.5 + 0.1 s after its start) has run out
        Assert.False(taken.available);
        Assert.True(_stage.ChannelOf(taken).IsPlaying);

        _stage.RunFor(0.7f); // the new sound's own timer
        Assert.True(taken.available);
        Assert.False(_stage.ChannelOf(taken).IsPlaying);
    }

    [Fact]
    public void A_voice_stays_busy_for_its_clip_plus_a_tenth_of_a_second_and_stops_when_it_frees()
    {
        var voice = Play(SoundStage.Clip("tone", 0.4f));
        // 0.46 s is rounded up to 28 frames, about 0.467 s, still under the 0.5 s the voice is
        // held; the four frames after the check bring it to 0.533 s.
        _stage.RunFor(0.4f + SoundManager.ReleaseTime - 0.04f);
        Assert.False(voice.available);
        _stage.RunFor(0.06f);
        Assert.True(voice.available);
        Assert.False(_stage.ChannelOf(voice).IsPlaying);
    }

    [Fact]
    public void A_pause_holds_a_voice_busy_until_the_game_clock_runs_again()
    {
        var voice = Play(SoundStage.Clip("tone", 0.2f));
        _stage.Enter();
        Tovrin.Engine.Time.timeScale = 0f; // the game's clock stands still: the sound's time does not run out
        _stage.RunFor(1f);
        Assert.False(voice.available);
        _stage.Enter();
        Tovrin.Engine.Time.timeScale = 1f;
        // Long enough for the whole hold time, so it does not matter how little had run before the
        // pause.
        _stage.RunFor(0.2f + SoundManager.ReleaseTime + 0.05f);
        Assert.True(voice.available);
    }

    [Fact]
    public void Each_play_draws_its_volume_and_pitch_from_the_ranges_given()
    {
        for (var i = 0; i < 20; i++)
        {
            // Five names over 20 rounds put four plays on each voice, so replays of a held clip
            // are seen to draw new levels too. The 0.2 s at the end of a round frees the voice,
            // which is held for 0.15 s.
            var voice = Play(SoundStage.Clip("c" + (i % 5), 0.05f), 0.2f, 0.3f, 1.5f, 1.6f);
            var channel = _stage.ChannelOf(voice);
            Assert.InRange(channel.Volume, 0.2f, 0.3f);
            Assert.InRange(channel.Pitch, 1.5f, 1.6f);
            _stage.RunFor(0.2f);
        }
    }

    [Fact]
    public void A_pitch_range_of_zero_plays_at_the_clips_own_pitch_and_one_shots_never_loop()
    {
        // Zero is not taken literally as a pitch: a range of 0 to 0 comes out as exactly 1.
        var voice = Play(SoundStage.Clip("flat", 0.1f), 0.5f, 0.5f, 0f, 0f);
        Assert.Equal(1f, _stage.ChannelOf(voice).Pitch);
        Assert.False(_stage.ChannelOf(voice).Loop);
    }

    [Fact]
    public void What_plays_is_counted_and_kept_in_order_with_its_time()
    {
        Play(SoundStage.Clip("a", 0.1f));
        _stage.RunFor(0.5f);
        Play(SoundStage.Clip("b", 0.1f));
        Play(SoundStage.Clip("a", 0.1f));
        Assert.Equal(2, Manager.PlayCounts["a"]);
        Assert.Equal(1, Manager.PlayCounts["b"]);
        // The timeline holds one entry per play, repeated names included, while PlayCounts adds
        // them up by name.
        Assert.Equal(new[] { "a", "b", "a" }, Manager.Timeline.Select(e => e.what));
        Assert.Equal(0f, Manager.Timeline[0].at);
        Assert.Equal(0.5f, Manager.Timeline[1].at, 3);
        Assert.Equal(Manager.Timeline.Count, Manager.TimelineReal.Count);
    }

    [Fact]
    public void A_scene_has_one_sound_manager()
    {
        Assert.Same(Manager, SoundManager.ForScene(_stage.Scene));
    }

    [Fact]
    public void A_voice_marked_to_go_after_its_play_leaves_the_pool()
    {
        var voice = Play(SoundStage.Clip("once", 0.1f));
        // Setting the flag after the play has begun is early enough. The voice leaves within the
        // 0.3 s and is not replaced, so the pool stays one short.
        voice.destroyAfterPlay = true;
        _stage.RunFor(0.3f);
        Assert.DoesNotContain(voice, Manager._soundList);
        Assert.Equal(SoundManager.initialCapacity - 1, Manager._soundList.Count);
    }

    [Fact]
    public void An_info_without_a_clip_plays_nothing_and_returns_nothing()
    {
        Assert.Null(Manager.PlayAudioClip(new AudioClipInfo(null)));
        Assert.Null(Manager.PlayAudioClip(AudioClipInfo.Named("no such sound")));
        Assert.Null(Manager.PlayAudioClip(null));
        Assert.All(Manager._soundList, v => Assert.True(v.available));
        // A voice could be idle again and yet have played, so the channels' own counts are checked
        // as well.
        Assert.All(Manager._soundList, v => Assert.Equal(0, _stage.ChannelOf(v).Plays));
    }

    [Fact]
    public void An_unknown_sound_name_plays_nothing_and_says_so_once()
    {
        Assert.Null(Manager.PlaySound("trumpet"));
        Assert.Single(_stage.Log.Warnings, w => w.Contains("'trumpet'", StringComparison.Ordinal));
        Assert.Null(Manager.PlaySound("trumpet"));
        Assert.Single(_stage.Log.Warnings, w => w.Contains("'trumpet'", StringComparison.Ordinal));
        Assert.All(Manager._soundList, v => Assert.True(v.available));
    }

    [Fact]
    public void A_named_sound_plays_its_clip_from_the_bank_with_its_levels()
    {
        var voice = Manager.PlaySound(SoundNames.Jump)!;
        Assert.Equal(SoundNames.Jump, voice.name);
        Assert.Equal(SoundBank.Find(SoundNames.Jump)!.Length, voice.Clip!.Length);
        var (minVolume, maxVolume, _, _) = SoundLevels.For(SoundNames.Jump);
        Assert.InRange(voice.Volume, minVolume, maxVolume);
    }

    [Fact]
    public void Coins_in_a_quick_chain_climb_in_pitch_and_a_gap_starts_the_chain_again()
    {
        var pitches = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            pitches.Add(Manager.PlayCoin()!.Pitch);
            // This gap is short enough to keep the chain going; the full second further down is
            // long enough to end it.
            _stage.RunFor(0.1f);
        }
        Assert.True(pitches.Zip(pitches.Skip(1)).All(p => p.Second > p.First), string.Join(", ", pitches));
        // The blip's notes, E and A, land on the C major pentatonic at every step.
        int[] scale = { 0, 2, 4, 7, 9 };
        foreach (var pitch in pitches)
        {
            // Twelve semitones double the pitch, so a pitch of 2 gives 12. The result must be
            // whole to three decimals for the note to be in tune.
            var semitones = MathF.Log2(pitch) * 12f;
            Assert.Equal(MathF.Round(semitones), semitones, 3);
            // Notes are counted in semitones from C, E being 4 and A 9. A step of 3 gives 7 and 0,
            // both in the scale; a step of 1 gives 5, which is not. Adding 12 before the second
            // remainder keeps negative steps within 0 to 11.
            foreach (var note in new[] { 4, 9 })
                Assert.Contains(((note + (int)MathF.Round(semitones)) % 12 + 12) % 12, scale);
        }
        _stage.RunFor(1f);
        Assert.Equal(pitches[0], Manager.PlayCoin()!.Pitch);
    }
}
