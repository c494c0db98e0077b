using System.Text.Json;
using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// Settings of the save file, read from the optional "savefile-settings.json" in the data folder:
/// <code>{ "integritySalt": "…" }</code>
/// The salt is the prefix of the save file's digest. It only detects damage and casual edits (it ships
/// with the game, so it is no secret), but every copy of the game that shares save files must use the
/// same one, so it is a setting rather than something to change in code.
/// </summary>
public sealed class SaveFileSettings
{
    public const string FileName = "savefile-settings.json";

    /// <summary>The built-in salt (51 ASCII characters).</summary>
    public const string DefaultIntegritySalt = "Tovrin:profile-integrity/v1 keep this text the same";

    public string IntegritySalt { get; init; } = DefaultIntegritySalt;

    public static string FilePath => DataFolder.Combine(FileName);

    /// <summary>Reads the settings file; a missing file gives the defaults, a damaged one is logged and gives the defaults.</summary>
    public static SaveFileSettings Load()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new SaveFileSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file does not hold a JSON object");
            if (doc.RootElement.TryGetProperty("integritySalt", out var salt))
            {
                if (salt.ValueKind != JsonValueKind.String)
                    throw new JsonException("\"integritySalt\" is not a string");
                return new SaveFileSettings { IntegritySalt = salt.GetString() ?? "" };
            }
            return new SaveFileSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Save file settings " + FileName + " are unreadable (" + e.Message + "); the built-in values are used.");
            return new SaveFileSettings();
        }
    }
}
