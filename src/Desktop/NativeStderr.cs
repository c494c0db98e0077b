using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Keeps native libraries from writing to the process's standard error while one call runs. The
/// sound libraries of Linux report every device they try and fail to open there themselves (about
/// thirty lines without a sound card), which tells a player nothing; the game says it in one line
/// of its own instead. Standard error (descriptor 2) points at /dev/null for the call and is put
/// back afterwards. Elsewhere, or when the C library cannot be reached, the call runs as it is.
/// </summary>
internal static partial class NativeStderr
{
    private const int StandardError = 2;
    private const int WriteOnly = 1; // O_WRONLY

    public static T Silenced<T>(Func<T> call)
    {
        if (!OperatingSystem.IsLinux()) return call();
        Console.Error.Flush();
        int saved, devNull;
        try
        {
            saved = Dup(StandardError);
            devNull = Open("/dev/null", WriteOnly);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return call();
        }
        if (saved < 0 || devNull < 0 || Dup2(devNull, StandardError) < 0)
        {
            if (saved >= 0) Close(saved);
            if (devNull >= 0) Close(devNull);
            return call();
        }
        try
        {
            return call();
        }
        finally
        {
            Dup2(saved, StandardError);
            Close(saved);
            Close(devNull);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
