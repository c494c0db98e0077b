/*
 * Plays through a real GameScene and checks what reached the silent audio backend. Most tests act
 * on the runner or the game and then look in Played, the list of clip names in playing order.
 * Where earlier sounds could confuse the result, a test notes the count first and looks only at
 * what came after. The volume tests go through the static Settings and AudioOutput instead, and
 * the last one runs the start-up sequence without a GameScene.
 */
using Tovrin.App;
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.Runner;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Audio;

/// <summary>The game's own sound calls, heard on the silent backend of a real game scene.</summary>
public sealed class GameSoundTests
{
    /// <summary>
    /// Makes the run's host the current one before the lookup, because the service is taken from
    /// HostContext.Current. The cast throws if the registered backend is not the silent one.
    /// </summary>
    private static SilentAudioBackend Backend(GameScene run)
    {
        HostContext.Enter(run.Host.Context);
        return (SilentAudioBackend)HostContext.Current.Services.Require<IAudioBackend>();
    }

    private static SoundManager Sound(GameScene run) => run.Scene.Instance<SoundManager>()!;

    [Theory]
    [InlineData(Key.Right, SoundNames.DodgeRight)]
    [InlineData(Key.Left, SoundNames.DodgeLeft)]
    [InlineData(Key.Up, SoundNames.Jump)]
    [InlineData(Key.Down, SoundNames.Roll)]
    public void A_move_of_the_runner_plays_its_sound(Key key, string sound)
    {
        using var run = new GameScene();
        // The run has already played sounds such as the start jingle; skipping this many entries
        // leaves those that the key caused.
        var before = Backend(run).Played.Count;
        run.Frame(key);
        run.Tick(2);
        Assert.Contains(sound, Backend(run).Played.Skip(before));
    }

    [Fact]
    public void A_run_starts_with_the_start_jingle_over_clear_music_and_the_menu_muffles_it_again()
    {
        // Without startRun the scene stays in the menu, where the music must be muffled.
        using var run = new GameScene(startRun: false);
        var sound = Sound(run);
        Assert.True(sound.ingame.IsMuffled); // the menu

        run.StartRun();
        Assert.Equal(1, sound.start.PlayCount);
        Assert.False(sound.ingame.IsMuffled);
        Assert.Contains(SoundNames.StartJingle, Backend(run).Played);

        run.Game.StartTopMenu();
        run.Frame();
        Assert.True(sound.ingame.IsMuffled);
        run.StartRun();
        // Two runs but one restart: the first run lets the menu's music carry on and is not
        // counted.
        Assert.Equal(1, sound.ingame.Restarts); // the second run's music starts from the top
    }

    [Fact]
    public void The_report_says_what_played_and_when()
    {
        using var run = new GameScene();
        run.Frame(Key.Up);
        run.Tick(2);
        var report = run.Host.BuildReport();
        var played = (IReadOnlyDictionary<string, object?>)report["soundsPlayed"]!;
        Assert.Equal(1, played[SoundNames.StartJingle]);
        Assert.Equal(1, played[SoundNames.Jump]);
        // The second element of each timeline entry is the clip name. IndexOf then finds the first
        // time each one played.
        var timeline = ((IEnumerable<object?[]>)report["soundTimeline"]!).Select(e => (string)e[1]!).ToList();
        Assert.True(timeline.IndexOf(SoundNames.StartJingle) < timeline.IndexOf(SoundNames.Jump));
        Assert.False(report.Contains("soundTimelineReal")); // machine time: only with a device
    }

    [Fact]
    public void A_death_plays_the_crash_and_the_runners_cry()
    {
        using var run = new GameScene();
        var before = Backend(run).Played.Count;
        run.Runner.lastHitTag = "HitTrain";
        run.Runner.NotifyCriticalHit();
        // The new entries are copied into a list once, and both the crash and the cry must be
        // among them in either order.
        var played = Backend(run).Played.Skip(before).ToList();
        Assert.Contains(SoundNames.Crash, played);
        Assert.Contains(SoundNames.Die, played); // the default runner is not a girl
    }

    [Fact]
    public void A_stumble_plays_the_thud_of_its_kind()
    {
        using var run = new GameScene();
        // The bush kind and the default runner, who is not a girl, together select StumbleBushMan.
        run.Runner.HandleStumble(Character.StumbleType.Bush, Character.StumbleHorizontalHit.Center, Character.StumbleVerticalHit.Middle, "collider stumble");
        Assert.Contains(SoundNames.StumbleBushMan, Backend(run).Played);
    }

    [Theory]
    [InlineData(false, SoundNames.Coin)]
    [InlineData(true, SoundNames.PowerupPickup)]
    public void Taking_a_pickup_plays_its_sound(bool powerup, string sound)
    {
        using var run = new GameScene();
        // The coin comes from the scene's pool and its track object is activated before the runner
        // takes it.
        var coin = CoinPool.Instance!.GetCoin();
        coin.GameObject.GetComponent<TrackObject>()!.Activate();
        run.Runner.NotifyPickup(coin.GameObject.GetComponent<Coin>()!); // the runner's pickup path
        if (powerup) run.Runner.pickupParticles!.PlayPowerupEffect();
        // Looks at the last sound, not at any sound: the power-up row takes the coin as well, and
        // the power-up clip has to come after that.
        Assert.Equal(sound, Backend(run).Played[^1]);
    }

    [Fact]
    public void The_master_volume_follows_the_sound_setting()
    {
        using var run = new GameScene(startRun: false);
        Assert.Equal(1f, AudioOutput.MasterVolume);
        Settings.optionSound = false;
        Assert.Equal(0f, AudioOutput.MasterVolume);
        // Proves that the mute can be undone, and leaves the static setting on.
        Settings.optionSound = true;
        Assert.Equal(1f, AudioOutput.MasterVolume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_button_shows_the_option_and_a_click_flips_it_and_the_volume(bool sound)
    {
        using var run = new GameScene(startRun: false);
        Settings.optionSound = sound;
        var root = new GameObject("SoundButton", run.Scene);
        // The root stays inactive until on and off are assigned, because activating it is what
        // makes the button show the current option on those two objects.
        root.SetActive(false);
        var button = root.AddComponent<SoundButton>();
        button.on = new GameObject("on", run.Scene);
        button.off = new GameObject("off", run.Scene);
        root.SetActive(true);
        Assert.Equal(sound, button.on.ActiveSelf);
        Assert.Equal(!sound, button.off.ActiveSelf);

        // The click goes to the half that is showing. With sound on, OnClickOn turns the option
        // off: the volume becomes 0, on is hidden and off appears.
        if (sound) button.OnClickOn();
        else button.OnClickOff();
        Assert.Equal(!sound, Settings.optionSound);
        Assert.Equal(!sound ? 1f : 0f, AudioOutput.MasterVolume);
        Assert.Equal(!sound, button.on.ActiveSelf);
        Assert.Equal(sound, button.off.ActiveSelf);
    }

    [Theory]
    [InlineData(-1, 1f)] // nothing stored: sound on
    [InlineData(1, 1f)]
    [InlineData(0, 0f)]
    public void Start_up_mutes_until_the_sound_option_is_known_and_then_follows_it_even_when_the_option_was_read_before(int stored, float expected)
    {
        using var scope = new GameHostScope();
        // The path is set before the reload, so the preferences are read from this scope's folder.
        DataFolder.Path = scope.DataFolderPath;
        Preferences.Reload();
        // For -1 nothing is written, so the key is absent and the default applies; 0 and 1 are
        // saved as the stored choice.
        if (stored >= 0)
        {
            Preferences.SetInt(Settings.OPTION_SOUND_KEY, stored);
            Preferences.Save();
        }
        Settings.LoadOptionsIfNeeded(); // read once already: the start-up's mute must not outlast it
        var mutedOnTheWay = false;
        // Enumerating is what carries the start-up forward. The volume is sampled after each step
        // and |= keeps a mute seen at any of them, since the final volume alone cannot show it:
        // with 1 stored it ends at 1.
        foreach (var _ in GameStartup.Run(new GameOptions()))
            mutedOnTheWay |= AudioOutput.MasterVolume == 0f;
        Assert.True(mutedOnTheWay);
        Assert.Equal(expected, AudioOutput.MasterVolume);
    }
}
