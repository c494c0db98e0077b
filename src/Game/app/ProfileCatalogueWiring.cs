using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
namespace Tovrin.App;

/// <summary>
/// Tells the profile about the loaded character and hoverboard catalogues, so it stores
/// characters and boards by their names and sizes the token array to the catalogue.
/// Call once after the data tables are loaded and before the profile is first used.
/// </summary>
public static class ProfileCatalogueWiring
{
    public static void Apply()
    {
        ProfileCatalogue.CharacterCount = Characters.MaxCharacterValue + 1;
        ProfileCatalogue.CharacterName = value =>
            Enum.IsDefined(typeof(Characters.CharacterType), value)
                ? ((Characters.CharacterType)value).ToString()
                : ProfileCatalogue.NumberName(value);
        ProfileCatalogue.IsCharacterName = name =>
            Enum.TryParse<Characters.CharacterType>(name, out _) || ProfileCatalogue.IsPlainName(name);
        ProfileCatalogue.CatalogueCharacters = () => Characters.characterOrder.Select(c => (int)c).ToArray();
        ProfileCatalogue.IsFreeCharacter = value =>
            Characters.TryGetModel((Characters.CharacterType)value, out var m) && m.unlockType == Characters.UnlockType.free;
        ProfileCatalogue.CharacterPrice = value =>
            Characters.TryGetModel((Characters.CharacterType)value, out var m) ? m.Price : int.MaxValue;
        ProfileCatalogue.ExtraThemeCount = value =>
            CharacterThemes.TryGetCustomThemesForChar((Characters.CharacterType)value)?.Count ?? 0;
        ProfileCatalogue.HelmetName = value =>
            Enum.IsDefined(typeof(Helmets.HelmType), value) ? ((Helmets.HelmType)value).ToString() : ProfileCatalogue.NumberName(value);
        ProfileCatalogue.IsHelmetName = name =>
            Enum.TryParse<Helmets.HelmType>(name, out _) || ProfileCatalogue.IsPlainName(name);
    }
}
