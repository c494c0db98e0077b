/*
 * Points DataFolder.Path at a uniquely named directory under the system temp path and resets the
 * profile's statics around it, so a test starts without earlier saves and leaves none behind.
 */
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>A fresh data folder for one test; puts the profile's statics back afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly string _previous;

    public TempDataFolder()
    {
        _previous = DataFolder.Path;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovrin-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Path = Path;
        Reset();
    }

    public string Path { get; }

    public string SavePath => PlayerInfo.GetSavePath();

    public string Slot(int n) => SavePath + "." + n;

    /// <summary>
    /// GetFiles promises no order, so the bare names are sorted ordinally and a test can compare
    /// them with a fixed list.
    /// </summary>
    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal).ToArray()!;

    private static void Reset()
    {
        PlayerInfo.ResetInstance();
        ProfileHost.RegisterStandIns();
        FileUtil.FileSystem = SaveFileSystem.Real;
        Preferences.Reload();
        Settings.Reset();
    }

    public void Dispose()
    {
        Reset();
        DataFolder.Path = _previous;
        // An IOException, such as from a file still open, leaves the folder behind without failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
