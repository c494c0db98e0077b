namespace Tovrin.DesktopTests;

/// <summary>
/// Tests that open windows on the display (in this process or in the game's) take turns: raylib allows
/// one window per process, and key presses sent with xdotool must reach the game's window, not another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "Windows on the display";
}
