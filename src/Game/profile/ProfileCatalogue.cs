using Tovrin.Engine;

namespace Tovrin.Profile;

/// <summary>
/// What the profile needs to know about the character and hoverboard catalogues. Until the catalogues
/// are wired in, characters and boards are named by their number ("3"), which reads back as the same
/// enum value, and names found in a save file are kept as they are so nothing is lost on the next save.
/// </summary>
public static class ProfileCatalogue
{
/// <summary>Length of the token array of a new profile (one entry per character value).</summary>
    public static int CharacterCount
    {
        get => ProfileCatalogueHostState.Current.CharacterCount;
        set => ProfileCatalogueHostState.Current.CharacterCount = value;
    }

    /// <summary>The name under which a character value is stored in the profile's maps.</summary>
    public static Func<int, string> CharacterName { get; set; } = NumberName;

    /// <summary>Whether a name read from a save file is a character.</summary>
    public static Func<string, bool> IsCharacterName { get; set; } = IsPlainName;

    /// <summary>The characters of the catalogue (for hints that count unlocked themes).</summary>
    public static Func<IEnumerable<int>> CatalogueCharacters { get; set; } = () => [];

    /// <summary>Whether a character is free (its tokens need not be collected).</summary>
    public static Func<int, bool> IsFreeCharacter { get; set; } = _ => false;

    /// <summary>The number of tokens that unlock a character.</summary>
    public static Func<int, int> CharacterPrice { get; set; } = _ => int.MaxValue;

    /// <summary>The number of extra themes (outfits beyond the base one) of a character.</summary>
    public static Func<int, int> ExtraThemeCount { get; set; } = _ => int.MaxValue;

    /// <summary>The name under which a hoverboard value is stored.</summary>
    public static Func<int, string> HelmetName { get; set; } = NumberName;

    /// <summary>Whether a name read from a save file is a hoverboard.</summary>
    public static Func<string, bool> IsHelmetName { get; set; } = IsPlainName;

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

    /// <summary>Back to the defaults above (tests).</summary>
    internal static void Reset()
    {
        CharacterCount = 13;
        CharacterName = NumberName;
        IsCharacterName = IsPlainName;
        CatalogueCharacters = () => [];
        IsFreeCharacter = _ => false;
        CharacterPrice = _ => int.MaxValue;
        ExtraThemeCount = _ => int.MaxValue;
        HelmetName = NumberName;
        IsHelmetName = IsPlainName;
    }
}

/// <summary>What <see cref="ProfileCatalogue"/> keeps for one host.</summary>
internal sealed class ProfileCatalogueHostState
{
    public static ProfileCatalogueHostState Current => HostContext.Current.Services.GetOrAdd<ProfileCatalogueHostState>();

    public int CharacterCount = 13;
}
