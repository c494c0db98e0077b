/*
 * Checks the looping hums, the background music, the jingles that fade it, the score ticks and a
 * world sound source. A test calls the SoundManager or one of its sounds and then reads the silent
 * channel behind it, found by name, which keeps the volume, pitch and play counts that were
 * applied. Each test has its own SoundStage. In the timed tests RunFor and Tick advance the clock,
 * and each call goes on from where the last one ended, so the durations add up.
 */
using Tovrin.Audio;
using Tovrin.Engine;

namespace Tovrin.GameTests.Audio;

public sealed class LoopAndMusicTests : IDisposable
{
    private readonly SoundStage _stage = new();
    private SoundManager Manager => _stage.Manager;
    private SilentChannel Music => _stage.Channel("IngameLoop");

    public void Dispose() => _stage.Dispose();

    [Theory]
    [InlineData(LoopType.flypack, "FlybackLoop", 0.4f, SoundNames.JetpackHum)]
    [InlineData(LoopType.magnet, "MagnetLoop", 0.4f, SoundNames.MagnetHum)]
    [InlineData(LoopType.shield, "ShieldLoop", 0.3f, SoundNames.ShieldHum)]
    [InlineData(LoopType.tramcar, "TramcarLoop", 0.4f, SoundNames.TramcarRumble)]
    public void A_hum_loops_at_its_volume_with_a_fresh_pitch_each_start_and_stops_only_when_playing(LoopType type, string name, float volume, string clip)
    {
        var channel = _stage.Channel(name);
        Assert.False(channel.IsPlaying); // not playing until asked

        Manager.StopHum(type); // stopping a hum that is not playing does nothing
        Assert.Equal(0, channel.Plays);
        Assert.Equal(0, channel.Stops);

        // Collects the distinct pitches of four starts. More than one is enough, so a chance
        // repeat does not fail the test.
        var pitches = new HashSet<float>();
        for (var i = 0; i < 4; i++)
        {
            Manager.PlayHum(type);
            Assert.True(channel.IsPlaying && channel.Loop);
            Assert.Equal(clip, channel.Clip!.Name);
            Assert.Equal(volume, channel.Volume);
            Assert.InRange(channel.Pitch, 0.8f, 1.1f);
            pitches.Add(channel.Pitch);
            Manager.StopHum(type);
            Assert.False(channel.IsPlaying);
        }
        // Four stops for four rounds also confirms that the early StopHum on the idle channel was
        // not counted.
        Assert.Equal(4, channel.Stops);
        Assert.True(pitches.Count > 1, "every start draws its own pitch");
    }

    [Fact]
    public void Loop_selection_keeps_the_last_loop_for_none_and_does_nothing_without_one()
    {
        Manager.BackgroundSoundChange(false); // nothing selected yet
        Assert.Null(Manager.currentSound);
        Manager.SetLoopState(LoopType.magnet);
        // Selecting none leaves the magnet loop selected instead of clearing it.
        Manager.SetLoopState(LoopType.none);
        Assert.Same(Manager.magnet, Manager.currentSound);
        // The argument reads as a stop flag: false starts the selected loop and true stops it.
        Manager.BackgroundSoundChange(false);
        Assert.True(Manager.magnet.IsPlaying);
        Manager.BackgroundSoundChange(true);
        Assert.False(Manager.magnet.IsPlaying);

        // Each hum call selects its own loop first.
        Manager.PlayHum(LoopType.magnet);
        Manager.PlayHum(LoopType.shield);
        // The shield was selected last. If StopHum did not select the magnet first, it would stop
        // the shield instead.
        Manager.StopHum(LoopType.magnet);
        Assert.False(Manager.magnet.IsPlaying);
        Assert.True(Manager.shield.IsPlaying);
    }

    [Fact]
    public void Stopping_all_hums_silences_every_one_of_them()
    {
        foreach (var type in new[] { LoopType.flypack, LoopType.magnet, LoopType.shield, LoopType.tramcar }) Manager.PlayHum(type);
        Manager.StopAllHums();
        Assert.All(new[] { Manager.flyback, Manager.magnet, Manager.shield, Manager.tramcar }, h => Assert.False(h.IsPlaying));
        // Checks the channels as well as the manager's objects, so a hum that only reports itself
        // stopped would still be caught.
        Assert.All(new[] { "FlybackLoop", "MagnetLoop", "ShieldLoop", "TramcarLoop" }, n => Assert.False(_stage.Channel(n).IsPlaying));
    }

    [Fact]
    public void The_music_starts_muffled_in_the_menu_clears_for_a_run_and_restarts_from_the_top_after_the_first()
    {
        var ingame = Manager.ingame;
        Assert.True(Music.IsPlaying && Music.Loop && Music.Muffled);
        Assert.Equal(ingame.menuMusicVolume, Music.Volume);
        // The one play so far is the stage's own start; no test code has called Play yet.
        Assert.Equal(1, Music.Plays);
        // Tell the two volumes apart, so each switch shows which one it applied.
        ingame.menuMusicVolume = 0.1f;
        ingame.ingameMusicVolume = 0.35f;

        ingame.Stop(); // before the first run: nothing changes
        Assert.True(Music.Muffled);
        // 0.3 is the volume applied at the start. Had Stop done anything, the new menu volume of
        // 0.1 would show here.
        Assert.Equal(0.3f, Music.Volume);

        ingame.Play(); // the first run: the tune goes on where it is, clear
        Assert.False(Music.Muffled);
        Assert.Equal(ingame.ingameMusicVolume, Music.Volume);
        // Still one play: the channel was cleared and its volume changed without starting it
        // again.
        Assert.Equal(1, Music.Plays);

        ingame.Stop(); // the menu
        Assert.True(Music.Muffled);
        Assert.Equal(ingame.menuMusicVolume, Music.Volume);

        ingame.Play(); // the next run: from the first sample
        Assert.False(Music.Muffled);
        Assert.Equal(2, Music.Plays);
        Assert.Equal(0f, Music.StartedAt);
        Assert.True(Music.Loop);
        Assert.Equal(ingame.ingameMusicVolume, Music.Volume);
        // Three entries for four calls, because the Stop before the first run changed nothing and
        // left no mark.
        Assert.Equal(new[] { IngameLoop.RunMode, IngameLoop.MenuMode, IngameLoop.RunMode }, Manager.Timeline.Select(e => e.what));
    }

    /// <summary>
    /// Each row holds the jingle, its fade-up time and its pause, both in seconds.
    /// </summary>
    public static TheoryData<LoopType, float, float> Jingles => new()
    {
        { LoopType.start, 2f, 1f },
        { LoopType.revive, 2f, 1f },
        { LoopType.unlock, 4f, 3f },
        { LoopType.chestopen, 4f, 3f },
        { LoopType.chestshow, 4f, 3f },
    };

    [Theory]
    [MemberData(nameof(Jingles))]
    public void A_jingle_fades_the_music_out_in_half_a_second_holds_silence_then_fades_back_up(LoopType type, float fadeUp, float pause)
    {
        var ingame = Manager.ingame;
        ingame.Play();
        const float level = 0.3f;
        Manager.PlayJingle(type);
        // PlayJingle makes the jingle the current sound, which is how the test gets at its times.
        var jingle = (Jingle)Manager.currentSound!;
        Assert.Equal(1f, jingle.Volume);
        Assert.Equal((fadeUp, pause), (jingle.fadeUpTime, jingle.pauseTime));

        // The fade-out takes 0.5 s. Half way, a smooth step is at one half, so the music is near
        // 0.3 * 0.5 = 0.15.
        _stage.RunFor(0.25f); // half way down, on the smooth step
        Assert.InRange(Music.Volume, 0.1f, 0.2f);
        _stage.RunFor(0.3f);
        Assert.Equal(0f, Music.Volume);
        // With the start jingle the clock goes from 0.55 to 1.45 s, just inside the pause that
        // ends at 0.5 + 1 = 1.5 s.
        _stage.RunFor(pause - 0.1f); // still silent at the end of the pause
        Assert.Equal(0f, Music.Volume);
        // For the start jingle this reaches 2.55 s, near the middle of a fade-up that runs from
        // 1.5 to 3.5 s. The next steps stop at 3.45 s, still below full level, and at 3.65 s, past
        // the end.
        _stage.RunFor(0.1f + fadeUp / 2f); // half way up
        Assert.InRange(Music.Volume, 0.1f, 0.2f);
        _stage.RunFor(fadeUp / 2f - 0.1f);
        Assert.True(Music.Volume < level);
        _stage.RunFor(0.2f);
        Assert.Equal(level, Music.Volume);
        Assert.False(ingame.IsFading);
    }

    [Fact]
    public void A_second_jingle_takes_over_the_fader_instead_of_fighting_it()
    {
        Manager.ingame.Play();
        Manager.PlayJingle(LoopType.start);
        _stage.RunFor(1.2f); // silent, in the start jingle's pause
        Manager.PlayJingle(LoopType.unlock); // a longer pause
        // The unlock jingle starts at 1.2 s and keeps silence until 1.2 + 0.5 + 3 = 4.7 s. This
        // check comes at 4.2 s, when the start jingle's own fade-up would have been over since 3.5
        // s.
        _stage.RunFor(0.5f + 2.5f);
        Assert.Equal(0f, Music.Volume); // the start jingle's fade-up did not come back
        // Now 7.7 s after the unlock jingle began, just past its 0.5 + 3 + 4 = 7.5 s.
        _stage.RunFor(0.5f + 4.2f);
        Assert.Equal(0.3f, Music.Volume);
    }

    [Fact]
    public void The_score_count_up_ticks_at_a_rising_pitch_and_ends_with_one_tick_at_pitch_two()
    {
        var counter = Manager.scoreCounter;
        var channel = _stage.Channel("ScoreCounter");
        counter.PlayCoinSound(0f);
        Assert.Equal(1, counter.Ticks); // the first tick at once
        Assert.Equal(1f, channel.Pitch);

        for (var f = 0.1f; f < 1f; f += 0.1f)
        {
            // Repeated calls must feed the running routine. If each call started another, the tick
            // count would exceed the range checked below.
            counter.PlayCoinSound(f); // every frame of the count; one routine only
            _stage.Tick();
        }
        var ticksWhileCounting = counter.Ticks;
        Assert.InRange(ticksWhileCounting, 2, 4); // one every 1/16 s over 9 frames
        Assert.True(counter.LastPitch > 1f);

        counter.StopScoreSound();
        // Stopping does not cut the sound at once. One step delay and one frame give the routine
        // time to play its closing tick and end.
        _stage.RunFor(counter.stepDelay + SoundStage.Step);
        Assert.False(counter.IsTicking);
        Assert.Equal(2f, counter.LastPitch);
        Assert.Equal(2f, channel.Pitch);
        // Exactly one tick is added, so the closing tick neither doubles nor replaces an ordinary
        // one.
        Assert.Equal(ticksWhileCounting + 1, counter.Ticks);
        Assert.Equal(SoundNames.ScoreTick, channel.Clip!.Name);
        Assert.False(channel.Loop);
        Assert.Equal(counter.volume, channel.Volume);

        counter.PlayCoinSound(float.NaN); // a count that is not a number ticks at the bottom
        Assert.Equal(1f, channel.Pitch);
    }

    [Fact]
    public void A_world_source_plays_pauses_and_resumes_with_its_distance_in_the_volume()
    {
        // Create is not handed the stage, so the stage has to be entered before it.
        _stage.Enter();
        var source = SoundSource.Create(SoundNames.TrainPass, loop: true);
        var channel = (SilentChannel)source.Channel;
        source.Volume = 0.4f;
        source.DistanceScale = 0.5f;
        source.Play(1f);
        Assert.True(channel.IsPlaying && channel.Loop);
        // The channel gets the product 0.4 * 0.5 = 0.2, compared to three decimals because it is a
        // float result.
        Assert.Equal(0.2f, channel.Volume, 3);
        Assert.Equal(1f, channel.StartedAt);
        source.Pause();
        // A paused source is not playing; the two states exclude each other until Resume.
        Assert.True(channel.IsPaused && source.IsPaused && !source.IsPlaying);
        source.Resume();
        Assert.True(!channel.IsPaused && source.IsPlaying);
        source.Stop();
        Assert.False(channel.IsPlaying);
    }
}
