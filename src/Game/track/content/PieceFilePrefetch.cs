using System.Text.Json.Nodes;
using Tovrin.Engine;

namespace Tovrin.Tracks.Content;

/// <summary>
/// Reads and parses the track's piece files on a worker thread while the tables and the profile load, so the
/// catalogue finds them ready. The worker touches no game or host state: it is given the content folder, lists
/// the piece files in it, and reads and parses each one into a tree it walks through once (the tree fills
/// itself in when first walked, so the main thread later only reads it). A file it could not read or parse
/// is left to the catalogue, which reads it again itself and notes the fault as it always does; so is a
/// resource that no longer comes from the file read ahead (a replacement in memory, say).
/// </summary>
public sealed class PieceFilePrefetch
{
    private readonly Task<Dictionary<string, (string File, JsonObject Tree)>> _files;

    private PieceFilePrefetch(string root)
    {
        var files = new TaskCompletionSource<Dictionary<string, (string, JsonObject)>>(TaskCreationOptions.RunContinuationsAsynchronously);
        _files = files.Task;
        var thread = new Thread(() => files.SetResult(ReadAll(root)))
        {
            IsBackground = true,
            Name = "track files",
        };
        thread.Start();
    }

    /// <summary>Starts reading every piece file of the content folder, one after the other; returns at once.</summary>
    public static PieceFilePrefetch Start() => new(TextResources.Root);

    /// <summary>The tree of <paramref name="path"/> read ahead, waiting for the reading if need be; null: read it now.</summary>
    internal JsonObject? Take(string path)
    {
        if (!_files.Result.Remove(path, out var entry)) return null;
        return TextResources.FileOf(path) == entry.File ? entry.Tree : null;
    }

    private static Dictionary<string, (string, JsonObject)> ReadAll(string root)
    {
        var trees = new Dictionary<string, (string, JsonObject)>(StringComparer.Ordinal);
        try
        {
            var folder = Path.Combine(root, TrackContent.PieceFolder);
            if (!Directory.Exists(folder)) return trees;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // The resource's own path, as the catalogue lists it: relative to the content folder, no extension.
                var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null)!.Replace('\\', '/');
                if (Read(file) is { } tree) trees[path] = (file, tree);
            }
        }
        catch (Exception)
        {
            // A folder that cannot be listed is the catalogue's to report: it reads what it finds itself.
        }
        return trees;
    }

    private static JsonObject? Read(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject tree) return null;
            Walk(tree);
            return tree;
        }
        catch (Exception)
        {
            // Whatever went wrong here, the catalogue meets again when it reads the file itself, and notes it.
            return null;
        }
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, child) in o) Walk(child);
                break;
            case JsonArray a:
                foreach (var child in a) Walk(child);
                break;
        }
    }
}
