namespace Tovrin.Desktop;

/// <summary>The game in a window.</summary>
public static class WindowHost
{
    public static int Run(GameOptions options)
    {
        Console.Error.WriteLine("Tovrin: the window is not built yet; use --headless.");
        return 1;
    }
}
