using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Pickups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Run;

namespace Tovrin.GameTests;

/// <summary>
/// What a test that runs the game host needs around it: a data folder of its own (profile,
/// preferences, reports), the log checked for errors the test did not declare, and afterwards the
/// scene cleared and the run's statics reset, so the next test starts from nothing.
/// </summary>
internal sealed class GameHostScope : IDisposable
{
    private readonly LogErrorCheck _log;
    private readonly TempFolder _folder;

    public GameHostScope(bool expectErrors = false)
    {
        _log = new LogErrorCheck(expectErrors);
        _folder = TempFolder.AsDataFolder("game");
        ResetRunStatics();
    }

    /// <summary>The data folder of this test.</summary>
    public string DataFolderPath => _folder.Path;

    /// <summary>A file of that name in the data folder; nothing is created.</summary>
    public string File(string name) => _folder.File(name);

    /// <summary>Everything logged since the scope began.</summary>
    public LogCapture Log => _log.Log;

    /// <summary>Error lines (all, or those containing one of the fragments) are part of what this test checks; they do not fail it.</summary>
    public void ExpectErrors(params string[] fragments) => _log.ExpectErrors(fragments);

    public void Dispose()
    {
        try
        {
            Time.timeScale = 1f;
            // The track's piece catalogue is shared: leave no pieces of this scene behind.
            Scene.Current?.Clear();
            Scene.Current = null;
            Engine.Input.Source = new ManualInput();
            ResetRunStatics();
            PlayerInfo.ResetInstance();
            DataFolderLock.Release(_folder.Path);
            _folder.Dispose();
        }
        finally
        {
            _log.Dispose();
        }
    }

    /// <summary>What one run leaves behind in statics that the next run must not see.</summary>
    private static void ResetRunStatics()
    {
        TasksManager.Instance.Clear();
        SaveMeManager.IS_PURCHASE_RUNNING_INGAME = false;
        CoinLineManager.Instance.Reset();
        MovingCoin.activecoins.Clear();
    }
}
