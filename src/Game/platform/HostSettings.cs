using System.Globalization;
using System.Text.Json;
using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>
/// What the game's own host answers and shows, read from "settings.json" in the data folder next to the
/// online settings: "policyUrl" or "policyText" (the privacy policy), "supportMail" and
/// "supportMailDomain" (the support address, shown as mail + domain), "moreGamesUrl", "storeUrl" (the
/// game's store page, opened when the player rates the game), and
/// "rewardedVideoSeconds" (how long a simulated video runs, 0 to 60, default 3). An unset link is
/// answered "-1", which hides its button. Bad values are logged and keep the default.
/// </summary>
public static class HostSettings
{
    public const string FileName = "settings.json";
    public const double DefaultVideoSeconds = 3.0;
    public const double MaxVideoSeconds = 60.0;
    /// <summary>The answer that hides a link's button.</summary>
    public const string Hidden = "-1";

    private static HostSettingsHostState State
    {
        get
        {
            var state = HostSettingsHostState.Current;
            if (!state.Loaded) Load(state);
            return state;
        }
    }

    /// <summary>The privacy policy's web address (http or https); empty when not set.</summary>
    public static string PolicyUrl => State.PolicyUrl;
    /// <summary>The privacy policy as plain text, when there is no address for it; empty when not set.</summary>
    public static string PolicyText => State.PolicyText;
    /// <summary>The support address as the host answers it (the part before the domain, or all of it); empty when not set.</summary>
    public static string SupportMail => State.SupportMail;
    /// <summary>Appended to the host's answer for the support mail ("@example.com"); empty by default.</summary>
    public static string SupportMailDomain => State.SupportMailDomain;
    public static string MoreGamesUrl => State.MoreGamesUrl;
    /// <summary>The game's store page (http or https), where a rating goes; empty when not set.</summary>
    public static string StoreUrl => State.StoreUrl;
    public static double VideoSeconds => State.VideoSeconds;

    /// <summary>Sets the simulated video's length (the command line); outside 0..60 it is refused and logged.</summary>
    public static bool SetVideoSeconds(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > MaxVideoSeconds)
        {
            Log.Warning("The rewarded video length must be 0 to " + MaxVideoSeconds.ToString(CultureInfo.InvariantCulture) + " seconds; it stays "
                        + VideoSeconds.ToString(CultureInfo.InvariantCulture) + ".");
            return false;
        }
        State.VideoSeconds = seconds;
        return true;
    }

    /// <summary>Reads the settings file again (a new session, another data folder, tests).</summary>
    public static void Reload()
    {
        var state = HostSettingsHostState.Current;
        state.Reset();
        Load(state);
    }

    private static void Load(HostSettingsHostState state)
    {
        state.Loaded = true;
        var path = DataFolder.Combine(FileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return; // the online settings already say so
            var root = doc.RootElement;
            state.PolicyUrl = Url(root, "policyUrl");
            state.PolicyText = Text(root, "policyText");
            state.SupportMail = Text(root, "supportMail");
            state.SupportMailDomain = Text(root, "supportMailDomain");
            state.MoreGamesUrl = Url(root, "moreGamesUrl");
            state.StoreUrl = Url(root, "storeUrl");
            if (root.TryGetProperty("rewardedVideoSeconds", out var seconds))
            {
                if (seconds.ValueKind == JsonValueKind.Number && seconds.TryGetDouble(out var s) && s is >= 0 and <= MaxVideoSeconds)
                    state.VideoSeconds = s;
                else
                    Log.Warning("Settings: rewardedVideoSeconds must be a number from 0 to 60; the default of 3 is used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read " + FileName + " (" + e.Message + "); the links stay hidden.");
        }
    }

    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value)) return "";
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = (value.GetString() ?? "").Trim();
            return text == Hidden ? "" : text;
        }
        Log.Warning("Settings: " + name + " must be a text; it is left unset.");
        return "";
    }

    private static string Url(JsonElement root, string name)
    {
        var text = Text(root, name);
        if (text.Length == 0 || IsWebAddress(text)) return text;
        Log.Warning("Settings: " + name + " must be an http or https address; it is left unset.");
        return "";
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>What <see cref="HostSettings"/> keeps for one host.</summary>
internal sealed class HostSettingsHostState
{
    public static HostSettingsHostState Current => HostContext.Current.Services.GetOrAdd<HostSettingsHostState>();

    public bool Loaded;
    public string PolicyUrl = "", PolicyText = "", SupportMail = "", SupportMailDomain = "", MoreGamesUrl = "";
    public string StoreUrl = "";
    public double VideoSeconds = HostSettings.DefaultVideoSeconds;

    public void Reset()
    {
        Loaded = false;
        PolicyUrl = PolicyText = SupportMail = SupportMailDomain = MoreGamesUrl = "";
        StoreUrl = "";
        VideoSeconds = HostSettings.DefaultVideoSeconds;
    }
}
