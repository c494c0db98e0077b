using System.Runtime.InteropServices;

namespace Tovrin.Desktop;

/// <summary>
/// Hands the drawing calls made so far to the graphics driver without waiting for them, so that a software
/// driver's rasterising threads start on the frame while this thread goes on with other work.
/// </summary>
internal static partial class GlFlush
{
    private static bool _missing;

    /// <summary>Draws raylib's pending batch and flushes; says once when the system's GL library has no flush.</summary>
    public static void Now()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_missing) return;
        try { Flush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            Tovrin.Engine.Log.Info("The GL library has no glFlush (" + e.GetType().Name + "); the driver starts each frame at the swap.");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
