namespace Tovrin.DesktopTests;

/// <summary>A test that needs a display (a desktop or xvfb-run); skipped when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay()) Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset.";
    }
}
