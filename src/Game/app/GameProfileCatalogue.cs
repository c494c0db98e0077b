using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
namespace Tovrin.App;

/// <summary>
/// The profile's view of the loaded character and hoverboard catalogues, so it stores characters and
/// boards by their names and sizes the token array to the catalogue. Registered once the data tables are
/// loaded and before the profile is first used.
/// </summary>
public sealed class GameProfileCatalogue : IProfileCatalogue
{
    public int CharacterCount => Characters.MaxCharacterValue + 1;

    public string CharacterName(int value) =>
        Enum.IsDefined(typeof(Characters.CharacterType), value)
            ? ((Characters.CharacterType)value).ToString()
            : ProfileCatalogue.NumberName(value);

    public bool IsCharacterName(string name) =>
        Enum.TryParse<Characters.CharacterType>(name, out _) || ProfileCatalogue.IsPlainName(name);

    public IEnumerable<int> CatalogueCharacters() => Characters.characterOrder.Select(c => (int)c).ToArray();

    public bool IsFreeCharacter(int value) =>
        Characters.TryGetModel((Characters.CharacterType)value, out var m) && m.unlockType == Characters.UnlockType.free;

    public int CharacterPrice(int value) =>
        Characters.TryGetModel((Characters.CharacterType)value, out var m) ? m.Price : int.MaxValue;

    public int ExtraThemeCount(int value) =>
        CharacterThemes.TryGetCustomThemesForChar((Characters.CharacterType)value)?.Count ?? 0;

    public string HelmetName(int value) =>
        Enum.IsDefined(typeof(Helmets.HelmType), value) ? ((Helmets.HelmType)value).ToString() : ProfileCatalogue.NumberName(value);

    public bool IsHelmetName(string name) =>
        Enum.TryParse<Helmets.HelmType>(name, out _) || ProfileCatalogue.IsPlainName(name);
}
