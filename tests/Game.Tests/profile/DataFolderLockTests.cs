using Tovrin.App;
using Tovrin.Common;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// Two game processes on one data folder: the later one says so once and plays on without saving, so
/// neither runs over the other's progress. A lock left behind by a process that is gone blocks nobody.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private const string Refusal = "Another copy of the game is using the data folder";

    private readonly GameHostScope _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Starts the game on the test's data folder (an empty scene), earns coins and exits the normal way.</summary>
    private void PlayAndExit(int coins)
    {
        var host = new GameHost(new GameOptions { Headless = true, Frames = 1, DataDir = _run.DataFolderPath }, new DelegateSceneBuilder((_, _) => { }));
        host.LoadAll();
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins = coins;
        profile.OnRunCompleted();
        host.Frame(GameHost.HeadlessStep);
        Assert.Equal(0, host.Shutdown());
    }

    [Theory]
    [InlineData("still running", false)]
    [InlineData("killed", true)]
    [InlineData("ended", true)]
    public void A_game_started_while_another_holds_the_data_folder_plays_on_without_saving(string otherProcess, bool saves)
    {
        using var other = FolderHoldingChild.Start(_run.DataFolderPath);
        Assert.Equal("holding", other.Answer);
        if (otherProcess == "killed") other.Kill();
        if (otherProcess == "ended") other.End();

        PlayAndExit(coins: 77);

        Assert.Equal(saves ? 0 : 1, _run.Log.Warnings.Count(w => w.Contains(Refusal) && w.Contains(_run.DataFolderPath)));
        Assert.Equal(saves, Directory.GetFiles(_run.DataFolderPath, PlayerInfo.SaveFileName + ".*").Any(f => FileUtil.GetSlotForPath(f) >= 0));
        Assert.Equal(saves ? null : "another copy of the game is using the data folder", PlayerInfo.Instance.LastSaveFailure);
        if (otherProcess == "killed") Assert.True(File.Exists(_run.File(DataFolderLock.FileName)), "the dead process's lock file is still there");

        PlayerInfo.ResetInstance();
        Assert.Equal(saves ? 77 : 0, PlayerInfo.Instance.amountOfCoins);
    }

    [Fact]
    public void A_running_game_keeps_a_later_process_off_its_data_folder()
    {
        PlayAndExit(coins: 5);
        using var later = FolderHoldingChild.Start(_run.DataFolderPath);
        Assert.Equal("refused", later.Answer);
        later.End();
        Assert.Equal(5, PlayerInfo.LoadDetached().amountOfCoins);
    }
}
