namespace Tovrin.Engine;

/// <summary>
/// The folder where a host keeps what must survive a restart (profile, preferences, settings). Each host
/// has its own; it starts at <see cref="DefaultPath"/>.
/// </summary>
public static class DataFolder
{
    private sealed class HostFolder
    {
        public string? Path;
    }

    private static string? _defaultPath;

    /// <summary>Where hosts keep their data unless told otherwise; the user's application-data folder by default.</summary>
    public static string DefaultPath
    {
        get => _defaultPath ??= UserDataPath();
        set => _defaultPath = System.IO.Path.GetFullPath(value);
    }

    public static string Path
    {
        get
        {
            var folder = HostContext.Current.Services.GetOrAdd<HostFolder>();
            return folder.Path ??= DefaultPath;
        }
        set => HostContext.Current.Services.GetOrAdd<HostFolder>().Path = System.IO.Path.GetFullPath(value);
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public static void Ensure() => Directory.CreateDirectory(Path);

    private static string UserDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData,
            Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, "Tovrin");
    }
}
