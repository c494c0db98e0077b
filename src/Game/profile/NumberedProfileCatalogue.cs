namespace Tovrin.Profile;

/// <summary>
/// The catalogue of a profile used without the game's tables (tools, tests): characters and boards
/// are named by their number ("3"), which reads back as the same enum value, names found in a save file
/// are kept as they are so nothing is lost on the next save, no character is free or affordable, and
/// themes have no limit.
/// </summary>
public sealed class NumberedProfileCatalogue(int characterCount = 13, int extraThemes = int.MaxValue) : IProfileCatalogue
{
    public int CharacterCount => characterCount;
    public string CharacterName(int value) => ProfileCatalogue.NumberName(value);
    public bool IsCharacterName(string name) => ProfileCatalogue.IsPlainName(name);
    public IEnumerable<int> CatalogueCharacters() => [];
    public bool IsFreeCharacter(int value) => false;
    public int CharacterPrice(int value) => int.MaxValue;
    public int ExtraThemeCount(int value) => extraThemes;
    public string HelmetName(int value) => ProfileCatalogue.NumberName(value);
    public bool IsHelmetName(string name) => ProfileCatalogue.IsPlainName(name);
}
