using Tovrin.Engine;

namespace Tovrin.TestSupport;

/// <summary>
/// A folder of its own for one test, under the system's temp folder, removed again on Dispose.
/// Made the data folder, it also holds the profile and preferences, and the previous data folder is
/// put back on Dispose. Removing never throws: a file still held open gets another try after the
/// finalizers have run, and what still cannot go is left to the system's temp cleanup.
/// Every test project compiles this file in (tests/Shared), as the test projects do not reference each other.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    private readonly string? _previousDataFolder;
    private bool _disposed;

    /// <param name="purpose">A word in the folder's name, to tell left-over folders apart.</param>
    /// <param name="asDataFolder">Make it the data folder (profile, preferences) until Dispose.</param>
    public TempFolder(string purpose = "test", bool asDataFolder = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tovrin-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
        if (!asDataFolder) return;
        _previousDataFolder = DataFolder.Path;
        DataFolder.Path = Path;
        Preferences.Reload();
    }

    /// <summary>A fresh folder that is the data folder until Dispose.</summary>
    public static TempFolder AsDataFolder(string purpose = "data") => new(purpose, asDataFolder: true);

    public string Path { get; }

    public bool IsDataFolder => _previousDataFolder != null;

    /// <summary>The full path of a file (or folder) of that name in this folder; nothing is created.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The names of the files directly in this folder, in ordinal order.</summary>
    public string[] FileNames() =>
        Directory.GetFiles(Path).Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_previousDataFolder != null)
        {
            DataFolder.Path = _previousDataFolder;
            Preferences.Reload();
        }
        Delete(Path);
    }

    /// <summary>Removes a folder and all in it; reports nothing and throws nothing.</summary>
    internal static void Delete(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt == 3) return;
                // A stream dropped without Dispose closes in its finalizer; read-only files refuse deletion on some systems.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                ClearReadOnly(path);
            }
        }
    }

    private static void ClearReadOnly(string path)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
                System.IO.File.SetAttributes(file, FileAttributes.Normal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
