using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// Keeps a second game process on the same data folder from saving over the first one's progress. The
/// first process to start holds "playerdata.lock" in the folder open, unshared, for the rest of its life;
/// a later one finds it taken, says so once in the log and plays on without saving the profile. The
/// operating system lets go of the file when the holder ends, crashed or not, so a lock file left
/// behind by a dead process blocks nobody.
///
/// The held files belong to the process, not to a host: every host of this process on that folder may save.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = "playerdata.lock";

    private static readonly Dictionary<string, FileStream> Held = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The folder this host found held by another process (null: it may save).</summary>
    private sealed class HostRefusal
    {
        public string? Folder;
    }

    /// <summary>
    /// Takes the current data folder for this process. When another process holds it, the host's profile
    /// stops saving and the log says so. Returns whether this process may save there.
    /// </summary>
    public static bool Claim()
    {
        var folder = DataFolder.Path;
        var refusal = HostContext.Current.Services.GetOrAdd<HostRefusal>();
        if (TryHold(folder))
        {
            refusal.Folder = null;
            return true;
        }
        refusal.Folder = folder;
        Log.Warning("Another copy of the game is using the data folder " + folder + "; this one plays on without saving the profile.");
        return false;
    }

    /// <summary>Why the profile of this host must not be saved to the current data folder, or null when it may be.</summary>
    public static string? SaveRefusal()
    {
        var refused = HostContext.Current.Services.Find<HostRefusal>()?.Folder;
        return refused != null && refused == DataFolder.Path ? "another copy of the game is using the data folder" : null;
    }

    /// <summary>
    /// Holds the folder's lock file for the rest of the process; true when this process holds it (now or
    /// already). A lock that cannot be made for another reason (a read-only folder) is logged and does not
    /// stop saving: the save then reports its own failure.
    /// </summary>
    public static bool TryHold(string folder)
    {
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        lock (Gate)
        {
            if (Held.ContainsKey(full)) return true;
            try
            {
                Directory.CreateDirectory(full);
                Held[full] = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not lock the data folder " + full + " (" + e.Message + "); another copy of the game would not be noticed.");
                return true;
            }
        }
    }

    /// <summary>Lets go of the folder (a test or tool that is done with it); the game itself holds it until it ends.</summary>
    public static void Release(string folder)
    {
        // Saves still being written there go to disk before another process may take the folder.
        Tovrin.Common.SaveWriter.WaitForFolder(folder);
        lock (Gate)
        {
            var full = Path.GetFullPath(folder);
            if (!Held.Remove(full, out var stream)) return;
            stream.Dispose();
        }
    }

    /// <summary>A sharing violation (Windows) or a refused file lock (Linux, macOS: EWOULDBLOCK).</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        const int sharingViolation = unchecked((int)0x80070020);
        const int lockViolation = unchecked((int)0x80070021);
        if (OperatingSystem.IsWindows()) return e.HResult is sharingViolation or lockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
