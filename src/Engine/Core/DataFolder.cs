namespace Tovrin.Engine;

/// <summary>The folder where the game keeps what must survive a restart (profile, preferences, settings).</summary>
public static class DataFolder
{
    private static string? _path;

    public static string Path
    {
        get => _path ??= DefaultPath();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public static void Ensure() => Directory.CreateDirectory(Path);

    private static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, "Tovrin");
    }
}
