/*
 * Points the static DataFolder.Path at a new directory with a GUID in its name and reloads
 * Preferences afterwards, so that the reload happens with the new path in place.
 */
using Tovrin.Engine;

namespace Tovrin.GameTests.App;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tovrin-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Path = Path;
        Preferences.Reload();
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Preferences.Reload();
        // A directory that cannot be removed because of an IOException, such as a file still open,
        // is left behind without failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
