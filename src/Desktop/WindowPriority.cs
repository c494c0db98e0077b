using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Asks the system to run the window's thread ahead of ordinary programs (a nice value of <see cref="Nice"/>)
/// and in short turns (a time slice of <see cref="SliceMicroseconds"/> µs, which the kernel's scheduler takes
/// as a wish to be woken promptly). Threads inherit both from the thread that starts them, so done before the
/// window opens it also covers the graphics driver's rasterising threads, which the frame waits for at the
/// swap. On a loaded machine a frame at the ordinary priority waits for a core, both to wake for its deadline
/// and for its picture to be finished. Raising a priority needs the right to (root, CAP_SYS_NICE or an
/// RLIMIT_NICE that allows it); without it the game says so once and plays on as it is. A kernel without
/// slices of a chosen length keeps its own; elsewhere than on Linux, nothing changes.
/// </summary>
internal static partial class WindowPriority
{
    public const int Nice = -10;
    public const int SliceMicroseconds = 500;

    private const int PrioProcess = 0; // PRIO_PROCESS: with a thread id, that one thread on Linux
    private const uint SchedOther = 0;
    private const uint SchedAttrSize = 48; // the first version of struct sched_attr

    /// <summary>Raises the calling thread's priority, and so that of the threads it starts from now on.</summary>
    public static void RaiseForThisThread()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var thread = GetThreadId();
            if (SchedSetAttrCall() is { } call)
            {
                var attr = new SchedAttr { Size = SchedAttrSize, Policy = SchedOther, Nice = Nice, Runtime = SliceMicroseconds * 1000UL };
                if (SchedSetAttr(call, thread, ref attr, 0) == 0) return;
            }
            // No sched_setattr here (or it refused): the nice value alone.
            if (SetPriority(PrioProcess, thread, Nice) != 0)
                Tovrin.Engine.Log.Info($"The window runs at the ordinary priority (raising it needs the right to: error {Marshal.GetLastPInvokeError()}); frames may come late on a loaded machine.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tovrin.Engine.Log.Info("The window runs at the ordinary priority (" + e.GetType().Name + ").");
        }
    }

    /// <summary>The system call's number, which the C library has no wrapper for; null on other processors.</summary>
    private static long? SchedSetAttrCall() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 314,
        Architecture.Arm64 => 274,
        _ => null,
    };

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedAttr
    {
        public uint Size;
        public uint Policy;
        public ulong Flags;
        public int Nice;
        public uint Priority;
        public ulong Runtime; // for an ordinary thread: the time slice asked for, in ns
        public ulong Deadline;
        public ulong Period;
    }

    [LibraryImport("libc", EntryPoint = "syscall", SetLastError = true)]
    private static partial long SchedSetAttr(long call, long thread, ref SchedAttr attr, long flags); // every argument a full register

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
