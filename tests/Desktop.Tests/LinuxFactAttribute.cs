namespace Tovrin.DesktopTests;

/// <summary>A test of how the game behaves on Linux (X11 or Wayland); skipped on other systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux tells a missing display by DISPLAY and WAYLAND_DISPLAY.";
    }
}
