using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.GameTests.Profile;

/// <summary>
/// A fresh data folder (a <see cref="TempFolder"/>) for one test, with the profile's statics reset
/// before and put back afterwards: the next access loads the profile from this folder's files.
/// </summary>
internal sealed class FreshProfile : IDisposable
{
    private readonly TempFolder _folder = TempFolder.AsDataFolder("profile");

    public FreshProfile() => Reset();

    public string Path => _folder.Path;

    public string SavePath => PlayerInfo.GetSavePath();

    public string Slot(int n) => SavePath + "." + n;

    /// <summary>The names of the files in the data folder, in ordinal order, once the saves handed over are on disk.</summary>
    public string[] Files()
    {
        SaveWriter.WaitForFolder(Path);
        return _folder.FileNames();
    }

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
        _folder.Dispose();
    }
}
