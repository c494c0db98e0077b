namespace Tovrin.Engine;

/// <summary>
/// Text resources by path inside the content folder: "Text/Upgrades" reads
/// content/Text/Upgrades.json, .txt or the bare name, whichever exists.
/// </summary>
public static class TextResources
{
    private static readonly string[] Extensions = { "", ".json", ".txt" };
    /// <summary>One host's content folder and in-memory replacements.</summary>
    private sealed class HostContent
    {
        public string? Root;
        public readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);
    }

    private static HostContent S => HostContext.Current.Services.GetOrAdd<HostContent>();
    private static Dictionary<string, string> Overrides => S.Overrides;

    /// <summary>The content folder; defaults to "content" next to the binaries.</summary>
    public static string Root
    {
        get => S.Root ??= System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        set => S.Root = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Returns the text, or null (with a warning) when there is no such resource.</summary>
    public static string? Load(string path)
    {
        if (Overrides.TryGetValue(path, out var text)) return text;
        var file = Resolve(path);
        if (file == null)
        {
            Log.Warning("Text resource not found: " + path);
            return null;
        }
        try { return File.ReadAllText(file); }
        catch (IOException e)
        {
            Log.Error("Could not read text resource " + path + ": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The file <see cref="Load"/> would read for <paramref name="path"/>, or null when it reads none (a
    /// replacement in memory, or no such resource): for reading ahead on another thread.
    /// </summary>
    public static string? FileOf(string path) => Overrides.ContainsKey(path) ? null : Resolve(path);

    public static bool Exists(string path) => Overrides.ContainsKey(path) || Resolve(path) != null;

    /// <summary>Every resource path below a folder, without extension ("Text/Upgrades").</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(Root, f), null)!.Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>Replaces a resource in memory (tests and tools); null removes the replacement.</summary>
    public static void SetOverride(string path, string? text)
    {
        if (text == null) Overrides.Remove(path);
        else Overrides[path] = text;
    }

    public static void ClearOverrides() => Overrides.Clear();

    private static string? Resolve(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal)) return null;
        foreach (var ext in Extensions)
        {
            var file = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
