namespace Tovrin.DesktopTests;

/// <summary>
/// A test that needs a display and an external program (such as xdotool) on the PATH; skipped, and
/// so reported, when either is missing.
/// </summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string tool)
    {
        if (!DisplayCheck.HasDisplay()) Skip = "No display: DISPLAY and WAYLAND_DISPLAY are unset.";
        else if (!OnPath(tool)) Skip = $"{tool} is not on the PATH.";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)) || File.Exists(Path.Combine(folder, tool + ".exe")));
}
