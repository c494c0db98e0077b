using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Text;

namespace Tovrin.GameTests.Tables;

/// <summary>
/// Points text resources at the shipped content folder, captures the log, and undoes every
/// override and loaded table afterwards so tests do not leak into each other.
/// </summary>
public abstract class TableTestBase : IDisposable
{
    protected readonly LogCapture Logged = new();

    protected TableTestBase()
    {
        TextResources.Root = ContentFolder;
        TextResources.ClearOverrides();
        Strings.Unload();
    }

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    protected static void Override(string path, string text) => TextResources.SetOverride(path, text);

    /// <summary>A table object whose member values are JSON strings holding each row, as the game's tables are written.</summary>
    protected static string Table(params (string name, string rowJson)[] rows) =>
        "{" + string.Join(",", rows.Select(r => System.Text.Json.JsonSerializer.Serialize(r.name) + ":" + System.Text.Json.JsonSerializer.Serialize(r.rowJson))) + "}";

    /// <summary>A JSON string holding a JSON array of JSON strings, as theme lists are written.</summary>
    protected static string List(params string[] itemsJson) =>
        System.Text.Json.JsonSerializer.Serialize(itemsJson);

    protected bool LoggedWarningOrError => Logged.Warnings.Any() || Logged.Errors.Any();

    public virtual void Dispose()
    {
        TextResources.ClearOverrides();
        Strings.Unload();
        Logged.Dispose();
        GC.SuppressFinalize(this);
    }
}
