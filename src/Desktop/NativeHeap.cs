using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Keeps the C heap from handing its free memory back to the system at the end of every frame. The software
/// graphics driver allocates and frees several megabytes per frame; by default the C library gives the top of
/// its heap back once more than 128 KB of it is free, and the next frame takes it again, page by page, each
/// page faulted in and cleared by the kernel, and its larger blocks are mappings of their own that go back
/// when freed: about a third of a frame's time went there. With thresholds far above what a frame uses, the
/// memory stays in the heap for the next frame. Elsewhere than on a Linux C
/// library that has the setting, nothing changes.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MapThreshold = -3; // M_MMAP_THRESHOLD
    private const int KeptBytes = 512 * 1024 * 1024;
    private const int LargestFromHeap = 32 * 1024 * 1024; // the most the C library allows

    /// <summary>Sets the threshold; says so once when the C library does not take it.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Blocks up to the largest come from the heap too, not from a mapping of their own that is
            // unmapped again when freed (the same round trip through the kernel, block by block).
            if (MallOpt(TrimThreshold, KeptBytes) != 1 || MallOpt(MapThreshold, LargestFromHeap) != 1)
                Tovrin.Engine.Log.Info("The C library did not take the heap's trim threshold; frames may spend longer in the kernel.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Tovrin.Engine.Log.Info("The C library has no heap settings (" + e.GetType().Name + "); frames may spend longer in the kernel.");
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
