using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Asks the system to run the window's thread ahead of ordinary programs (a nice value of
/// <see cref="Nice"/>). Threads inherit it from the thread that starts them, so done before the window opens it
/// also covers the graphics driver's rasterising threads, which the frame waits for at the swap. On a loaded
/// machine a frame at the ordinary priority waits for a core, both to wake for its deadline and for its
/// picture to be finished. Raising a priority needs the right to (root, CAP_SYS_NICE or an RLIMIT_NICE that
/// allows it); without it the game says so once and plays on as it is. Elsewhere than on Linux, nothing changes.
/// </summary>
internal static partial class WindowPriority
{
    public const int Nice = -10;

    private const int PrioProcess = 0; // PRIO_PROCESS: with a thread id, that one thread on Linux

    /// <summary>Raises the calling thread's priority, and so that of the threads it starts from now on.</summary>
    public static void RaiseForThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var thread = GetThreadId();
            if (SetPriority(PrioProcess, thread, Nice) != 0)
                Tovrin.Engine.Log.Info($"The window runs at the ordinary priority (raising it needs the right to: error {Marshal.GetLastPInvokeError()}); frames may come late on a loaded machine.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tovrin.Engine.Log.Info("The window runs at the ordinary priority (" + e.GetType().Name + ").");
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
