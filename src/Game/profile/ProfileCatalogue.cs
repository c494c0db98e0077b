using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// The host's character and hoverboard catalogue as the profile sees it (<see cref="Current"/>), and the
/// naming rules every catalogue shares. The game registers its own at start-up, before the profile loads;
/// a host that registers none gets the <see cref="NumberedProfileCatalogue"/> and says so once.
/// </summary>
public static class ProfileCatalogue
{
    public static IProfileCatalogue Current => HostContext.Current.Services.GetOrAdd<IProfileCatalogue>(Numbered);

    private static IProfileCatalogue Numbered()
    {
        Log.Info("No character catalogue is loaded: the profile names characters and hoverboards by number.");
        return new NumberedProfileCatalogue();
    }

    /// <summary>Power-up kinds (by name) that may appear in the two power-up maps of the save file.</summary>
    public static IReadOnlySet<string> PowerupNames { get; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "doubleMultiplier", "coinmagnet", "flypack", "shield", "_notset", "headstart2000", "chest",
        "helmet", "supershoes", "letters", "scorebooster", "gem", "springJump",
    };

    public static string NumberName(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A non-empty run of letters, digits and "_" (what an enum member name or number looks like).</summary>
    public static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
