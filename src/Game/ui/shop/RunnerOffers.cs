using Tovrin.Engine;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>How a runner (or one of its outfits) stands for the player.</summary>
public enum OfferState { Locked, Buyable, Owned, Selected }

/// <summary>
/// The characters page's rules: which runners and outfits the player owns, what the rest cost or how
/// they are unlocked, buying and selecting. Selecting something not owned is refused and logged.
/// </summary>
public static class RunnerOffers
{
    /// <summary>The runners in the catalogue's list order.</summary>
    public static IReadOnlyList<Characters.CharacterType> Runners =>
        Characters.characterOrder.Where(c => Characters.characterData.ContainsKey(c)).Distinct().ToList();

    public static bool Owns(Characters.CharacterType runner)
    {
        if (!Characters.TryGetModel(runner, out var model)) return false;
        return model.unlockType == Characters.UnlockType.free || model.Price <= 0 || PlayerInfo.Instance.IsCollectionComplete((int)runner);
    }

    /// <summary>Outfit 0 is the runner's own look and comes with it; the others are bought apart.</summary>
    public static bool OwnsOutfit(Characters.CharacterType runner, int outfit) =>
        Owns(runner) && (outfit == 0 || PlayerInfo.Instance.IsThemeUnlockedForCharacter((int)runner, outfit));

    public static int OutfitCount(Characters.CharacterType runner) => 1 + (CharacterThemes.TryGetCustomThemesForChar(runner)?.Count ?? 0);

    public static OfferState State(Characters.CharacterType runner, int outfit = 0)
    {
        var profile = PlayerInfo.Instance;
        if (OwnsOutfit(runner, outfit))
            return profile.currentCharacter == (int)runner && profile.GetIndexForLastSelectedTheme((int)runner) == outfit ? OfferState.Selected : OfferState.Owned;
        var unlock = outfit == 0 ? Model(runner)?.unlockType : CharacterThemes.GetThemeForCharacter(runner, outfit)?.unlockType;
        return unlock is Characters.UnlockType.coins or Characters.UnlockType.keys && (outfit == 0 || Owns(runner)) ? OfferState.Buyable : OfferState.Locked;
    }

    /// <summary>The price of a runner or outfit and its currency; null for one unlocked another way (tokens, free).</summary>
    public static (int Price, Currency Currency)? Price(Characters.CharacterType runner, int outfit = 0)
    {
        var (price, unlock) = outfit == 0
            ? (Model(runner)?.Price ?? -1, Model(runner)?.unlockType)
            : CharacterThemes.GetThemeForCharacter(runner, outfit) is { } theme ? (theme.price, theme.unlockType) : (-1, null);
        if (price < 0) return null;
        return unlock switch
        {
            Characters.UnlockType.coins => (price, Currency.Coins),
            Characters.UnlockType.keys => (price, Currency.Keys),
            _ => null,
        };
    }

    /// <summary>The line under a runner: its price, or the rule that unlocks it ("12 / 30 tokens").</summary>
    public static string UnlockText(Characters.CharacterType runner)
    {
        if (Owns(runner)) return Strings.Get(PlayerInfo.Instance.currentCharacter == (int)runner ? LanguageKey.SHOP_SELECTED_LINE : LanguageKey.SHOP_OWNED_LINE);
        if (Model(runner) is not { } model) return "";
        return model.unlockType switch
        {
            Characters.UnlockType.symbols => Strings.Format(LanguageKey.SHOP_TOKENS_LINE, UIStyle.Number(PlayerInfo.Instance.GetCollectedSymbols((int)runner)), UIStyle.Number(model.Price)),
            Characters.UnlockType.coins => Strings.Format(LanguageKey.SHOP_COINS_LINE, UIStyle.Number(model.Price)),
            Characters.UnlockType.keys => Strings.Format(LanguageKey.SHOP_KEYS_LINE, UIStyle.Number(model.Price)),
            _ => Strings.Get(LanguageKey.SHOP_FREE_LINE),
        };
    }

    public static string NameOf(Characters.CharacterType runner) =>
        Model(runner) is { } model && model.name != default ? Strings.Get(model.name) : Capitalised(runner.ToString());

    public static string OutfitName(Characters.CharacterType runner, int outfit) =>
        outfit == 0 ? Strings.Get(LanguageKey.SHOP_CLASSIC_OUTFIT) : CharacterThemes.GetThemeForCharacter(runner, outfit) is { } theme && theme.title != default ? Strings.Get(theme.title) : "Outfit " + outfit;

    /// <summary>Makes the runner (in an outfit) the one the next run uses; refused for one not owned.</summary>
    public static bool Select(Characters.CharacterType runner, int outfit = 0)
    {
        if (!OwnsOutfit(runner, outfit))
        {
            Log.Info("Characters: " + runner + (outfit > 0 ? " in outfit " + outfit : "") + " is locked; it cannot be selected.");
            return false;
        }
        var profile = PlayerInfo.Instance;
        profile.currentCharacter = (int)runner;
        profile.SetLastSelectedTheme((int)runner, outfit);
        profile.MarkCharacterAsSeen((int)runner);
        profile.SaveIfDirty();
        Log.Info("Shop: selected the runner " + runner + " in outfit " + outfit + ".");
        return true;
    }

    /// <summary>Buys a runner or an outfit through the purchase handler, selects it and celebrates it; false when it was not bought.</summary>
    public static bool Buy(Characters.CharacterType runner, int outfit = 0)
    {
        if (OwnsOutfit(runner, outfit)) return Select(runner, outfit);
        if (outfit > 0 && !Owns(runner))
        {
            Log.Info("Characters: the outfits of " + runner + " can be bought once the runner is unlocked.");
            return false;
        }
        if (!PurchaseHandler.Instance.PurchaseCharacter(runner, outfit)) return false;
        Log.Info("Shop: bought the runner " + runner + (outfit > 0 ? " outfit " + outfit : "") + ".");
        var selected = Select(runner, outfit);
        UIScreenController.Instance?.ShowUnlockAnimationForCharacter(runner, outfit);
        return selected;
    }

    private static Characters.Model? Model(Characters.CharacterType runner) => Characters.TryGetModel(runner, out var model) ? model : null;

    internal static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
