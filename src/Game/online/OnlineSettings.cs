using System.Globalization;
using System.Text.Json;
using Tovrin.Engine;

namespace Tovrin.Online;

/// <summary>
/// Addresses and constants of the online features. All addresses are empty by default, which
/// switches the feature off: the game plays on without a leaderboard. Values come from
/// "settings.json" in the data folder ("leaderboardUrl", "geoIpUrl", "scoreMask"), and the
/// command line (--leaderboard-url URL, --geoip-url URL) overrides the file.
/// </summary>
public static class OnlineSettings
{
    public const string FileName = "settings.json";

    /// <summary>The 16-bit value a waiting score is XOR-ed with in the preferences.</summary>
    public const int DefaultScoreMask = 0x5A3C;

    private static bool _loaded
    {
        get => OnlineSettingsHostState.Current._loaded;
        set => OnlineSettingsHostState.Current._loaded = value;
    }
    private static string _leaderBoardUrl
    {
        get => OnlineSettingsHostState.Current._leaderBoardUrl;
        set => OnlineSettingsHostState.Current._leaderBoardUrl = value;
    }
    private static string _geoIpUrl
    {
        get => OnlineSettingsHostState.Current._geoIpUrl;
        set => OnlineSettingsHostState.Current._geoIpUrl = value;
    }
    private static string _ipEchoUrl
    {
        get => OnlineSettingsHostState.Current._ipEchoUrl;
        set => OnlineSettingsHostState.Current._ipEchoUrl = value;
    }
    private static int _scoreMask
    {
        get => OnlineSettingsHostState.Current._scoreMask;
        set => OnlineSettingsHostState.Current._scoreMask = value;
    }

    /// <summary>The leaderboard service's base address, without a trailing "/"; empty = off.</summary>
    public static string LeaderBoardUrl { get { EnsureLoaded(); return _leaderBoardUrl; } }

    /// <summary>The geo-IP lookup's address (the IP is appended); empty = no lookup, the country stays unset.</summary>
    public static string GeoIpUrl { get { EnsureLoaded(); return _geoIpUrl; } }

    /// <summary>An address-echo service. Nothing in the game needs it, so it stays empty.</summary>
    public static string IpEchoUrl { get { EnsureLoaded(); return _ipEchoUrl; } }

    public static int ScoreMask { get { EnsureLoaded(); return _scoreMask; } }

    /// <summary>Sets the leaderboard address; an empty text switches the leaderboard off.</summary>
    public static bool SetLeaderboardUrl(string? url) => TrySetUrl(url, "leaderboard", ref OnlineSettingsHostState.Current._leaderBoardUrl);

    public static bool SetGeoIpUrl(string? url) => TrySetUrl(url, "geo-IP", ref OnlineSettingsHostState.Current._geoIpUrl, keepTrailingSlash: true);

    public static void SetScoreMask(int mask)
    {
        EnsureLoaded();
        _scoreMask = mask & 0xFFFF;
    }

    /// <summary>Takes --leaderboard-url and --geoip-url from the game's command line; other options are left alone.</summary>
    public static void ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--leaderboard-url") SetLeaderboardUrl(args[++i]);
            else if (args[i] == "--geoip-url") SetGeoIpUrl(args[++i]);
        }
    }

    /// <summary>Reads the settings file again (after the data folder changed, or in tests).</summary>
    public static void Reload()
    {
        Reset();
        EnsureLoaded();
    }

    /// <summary>Back to the built-in defaults without reading the file.</summary>
    public static void Reset()
    {
        _leaderBoardUrl = _geoIpUrl = _ipEchoUrl = "";
        _scoreMask = DefaultScoreMask;
        _loaded = false;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = DataFolder.Combine(FileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Settings file " + FileName + " is not a JSON object; online settings keep their defaults.");
                return;
            }
            var root = doc.RootElement;
            if (root.TryGetProperty("leaderboardUrl", out var lb) && lb.ValueKind == JsonValueKind.String)
                TrySetUrl(lb.GetString(), "leaderboard", ref OnlineSettingsHostState.Current._leaderBoardUrl);
            if (root.TryGetProperty("geoIpUrl", out var geo) && geo.ValueKind == JsonValueKind.String)
                TrySetUrl(geo.GetString(), "geo-IP", ref OnlineSettingsHostState.Current._geoIpUrl, keepTrailingSlash: true);
            if (root.TryGetProperty("scoreMask", out var mask))
            {
                if (mask.ValueKind == JsonValueKind.Number && mask.TryGetInt32(out var m) && m is >= 0 and <= 0xFFFF) _scoreMask = m;
                else Log.Warning("Settings: scoreMask must be a number from 0 to 65535; the default is used.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not read " + FileName + " (" + e.Message + "); online settings keep their defaults.");
        }
    }

    private static bool TrySetUrl(string? url, string what, ref string field, bool keepTrailingSlash = false)
    {
        EnsureLoaded();
        url = (url ?? "").Trim();
        if (url.Length == 0)
        {
            field = "";
            return true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            Log.Warning("The " + what + " address must be an http or https address without query; it is left "
                        + (field.Length == 0 ? "unset" : "as it was") + ".");
            return false;
        }
        field = keepTrailingSlash ? url : url.TrimEnd('/');
        return true;
    }

    internal static string Describe() =>
        string.Create(CultureInfo.InvariantCulture, $"leaderboard '{LeaderBoardUrl}', geo-IP '{GeoIpUrl}'");
}

/// <summary>What <see cref="OnlineSettings"/> keeps for one host.</summary>
internal sealed class OnlineSettingsHostState
{
    public static OnlineSettingsHostState Current => HostContext.Current.Services.GetOrAdd<OnlineSettingsHostState>();

    public bool _loaded;
    public string _leaderBoardUrl = "";
    public string _geoIpUrl = "";
    public string _ipEchoUrl = "";
    public int _scoreMask = OnlineSettings.DefaultScoreMask;
}
