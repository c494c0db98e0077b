using System.Text.Json;
using Tovrin.Engine;
using Tovrin.Online;

namespace Tovrin.Pickups;

/// <summary>
/// Where the daily word comes from. "settings.json" in the data folder may hold "dailyQuestUrl" (the
/// service's base address; empty, the default, means no request and no letters) and "dailyQuestSalt"
/// (the 42-character secret the service signs its answer with); the command line's --daily-quest-url
/// overrides the file. The salt is never written to the log.
/// </summary>
public sealed class DailyQuestSettings
{
    /// <summary>The path of the service under its base address.</summary>
    public const string Path = "/zq_dailyquests2.php";

    /// <summary>The salt our service uses unless it is told otherwise; the same default on both sides.</summary>
    public const string DefaultSalt = "tovrin-daily-word-7Qm2Vx9Lk4Rz8Hc3Tn6Wp1Jd";

    public string Url { get; private set; } = "";
    public string Salt { get; private set; } = DefaultSalt;

    public static DailyQuestSettings Current => HostContext.Current.Services.GetOrAdd(static () => Load());

    /// <summary>The service address with the path, or null when the feature is off.</summary>
    public string? RequestUrl => Url.Length == 0 ? null : Url + Path;

    /// <summary>Sets the base address; false (logged, nothing changed) when it is not an http(s) address.</summary>
    public bool SetUrl(string? url)
    {
        url = (url ?? "").Trim();
        if (url.Length == 0) { Url = ""; return true; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("The daily-quest address '" + url + "' is not an http or https address; the daily word stays off.");
            return false;
        }
        Url = url.TrimEnd('/');
        return true;
    }

    public void SetSalt(string salt) => Salt = salt;

    /// <summary>Reads the data folder's settings file again.</summary>
    public static DailyQuestSettings Reload() => HostContext.Current.Services.Register(Load());

    private static DailyQuestSettings Load()
    {
        var settings = new DailyQuestSettings();
        var path = DataFolder.Combine(OnlineSettings.FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return settings;
            if (doc.RootElement.TryGetProperty("dailyQuestUrl", out var url) && url.ValueKind == JsonValueKind.String)
                settings.SetUrl(url.GetString());
            if (doc.RootElement.TryGetProperty("dailyQuestSalt", out var salt))
            {
                if (salt.ValueKind == JsonValueKind.String && salt.GetString() is { Length: > 0 } s) settings.Salt = s;
                else Log.Warning("Settings: dailyQuestSalt must be a non-empty text; the default is used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings file " + OnlineSettings.FileName + " could not be read for the daily word: " + e.Message);
        }
        return settings;
    }
}
