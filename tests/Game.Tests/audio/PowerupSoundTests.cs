/*
 * Starts a power-up inside a live game scene and checks its hum and its end sound. Start adds the
 * attachment and runs one frame; the tests then leave the run or set the stop flag, step on, and
 * read the result from the manager's hum loops and the backend's list of played sounds. xUnit
 * builds the class anew for each case, so no case hears another's sounds.
 */
using Tovrin.Audio;
using Tovrin.Engine;
using Tovrin.Powerups;

namespace Tovrin.GameTests.Audio;

/// <summary>The power-ups' hums and end sounds, heard on the silent backend of a live run.</summary>
public sealed class PowerupSoundTests : IDisposable
{
    private readonly GameScene _run = new();

    public void Dispose() => _run.Dispose();

    private SilentAudioBackend Backend
    {
        // Entering the run's host first matters because HostContext.Current is read next, and the
        // test may be on another flow than the one that built the scene.
        get
        {
            HostContext.Enter(_run.Host.Context);
            return (SilentAudioBackend)HostContext.Current.Services.Require<IAudioBackend>();
        }
    }

    private SoundManager Sound => _run.Scene.Instance<SoundManager>()!;

    private CharacterAttachment Start(string which)
    {
        CharacterAttachment attachment = which switch
        {
            "shield" => _run.Scene.Instance<Shield>()!,
            "magnet" => _run.Scene.Instance<CoinMagnetAttachment>()!,
            _ => _run.Scene.Instance<DoubleScoreAttachment>()!,
        };
        _run.Game.attachment.Add(attachment);
        _run.Frame();
        return attachment;
    }

    /// <summary>
    /// Double score has no hum to look up, so it yields null and the end-sound test skips its hum
    /// check.
    /// </summary>
    private HumLoop? Hum(string which) => which switch
    {
        "shield" => Sound.shield,
        "magnet" => Sound.magnet,
        _ => null,
    };

    [Theory]
    [InlineData("shield")]
    [InlineData("magnet")]
    public void A_power_ups_hum_plays_while_it_runs_and_stops_when_the_run_is_left(string which)
    {
        Start(which);
        Assert.True(Hum(which)!.IsPlaying);

        _run.Game.StartTopMenu();
        _run.Frame();

        Assert.False(Hum(which)!.IsPlaying);
    }

    [Theory]
    [InlineData("shield", CharacterAttachment.StopFlag.Stop, SoundNames.ShieldBurst, true)]
    [InlineData("shield", CharacterAttachment.StopFlag.StopSilently, SoundNames.ShieldBurst, false)]
    [InlineData("magnet", CharacterAttachment.StopFlag.Stop, SoundNames.Powerdown, true)]
    [InlineData("magnet", CharacterAttachment.StopFlag.StopSilently, SoundNames.Powerdown, false)]
    [InlineData("double", CharacterAttachment.StopFlag.Stop, SoundNames.Powerdown, true)]
    [InlineData("double", CharacterAttachment.StopFlag.StopSilently, SoundNames.Powerdown, false)]
    public void A_power_up_announces_its_end_unless_it_is_ended_silently(string which, CharacterAttachment.StopFlag how, string sound, bool heard)
    {
        var attachment = Start(which);
        // Counted after the start, so that only sounds played from here on can satisfy the check
        // below.
        var before = Backend.Played.Count;

        attachment.stop = how;
        _run.Tick(2);

        Assert.Equal(heard, Backend.Played.Skip(before).Contains(sound));
        if (Hum(which) is { } hum) Assert.False(hum.IsPlaying);
    }
}
