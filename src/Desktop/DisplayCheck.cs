namespace Tovrin.Desktop;

/// <summary>
/// Opening a window with no display crashes inside the native library instead of failing,
/// so on Linux the host looks for an X11 or Wayland display first.
/// </summary>
internal static class DisplayCheck
{
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
