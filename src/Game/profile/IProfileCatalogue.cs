namespace Tovrin.Profile;

/// <summary>
/// What the profile needs to know about the character and hoverboard catalogues: how characters and
/// boards are named in the save file, and the few facts (price, free, extra themes) its rules use.
/// The host's one catalogue is <see cref="ProfileCatalogue.Current"/>.
/// </summary>
public interface IProfileCatalogue
{
    /// <summary>Length of the token array of a new profile (one entry per character value).</summary>
    int CharacterCount { get; }

    /// <summary>The name under which a character value is stored in the profile's maps.</summary>
    string CharacterName(int value);

    /// <summary>Whether a name read from a save file is a character.</summary>
    bool IsCharacterName(string name);

    /// <summary>The characters of the catalogue (for hints that count unlocked themes).</summary>
    IEnumerable<int> CatalogueCharacters();

    /// <summary>Whether a character is free (its tokens need not be collected).</summary>
    bool IsFreeCharacter(int value);

    /// <summary>The number of tokens that unlock a character.</summary>
    int CharacterPrice(int value);

    /// <summary>The number of extra themes (outfits beyond the base one) of a character.</summary>
    int ExtraThemeCount(int value);

    /// <summary>The name under which a hoverboard value is stored.</summary>
    string HelmetName(int value);

    /// <summary>Whether a name read from a save file is a hoverboard.</summary>
    bool IsHelmetName(string name);
}
