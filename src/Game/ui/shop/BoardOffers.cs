using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>
/// The hoverboards page's rules: which boards and themes the player owns, their prices, buying, and
/// equipping a board with one of its themes (or none). Equipping something not owned is refused and logged.
/// </summary>
public static class BoardOffers
{
    /// <summary>The boards in the shop's order, without those hidden until they are unlocked.</summary>
    public static IReadOnlyList<Helmets.HelmType> Boards =>
        Helmets.helmOrder.Where(h => Helmets.helmData.TryGetValue(h, out var board)
                                     && (board.unlockType != Helmets.UnlockType.hiddenUntillUnlocked || Owns(h))).Distinct().ToList();

    public static string ProfileName(Helmets.HelmType board) => ProfileCatalogue.Current.HelmetName((int)board);

    public static bool Owns(Helmets.HelmType board) =>
        Helmets.helmData.TryGetValue(board, out var data)
        && (data.unlockType is Helmets.UnlockType.alwaysUnlocked or Helmets.UnlockType.free || PlayerInfo.Instance.IsHelmetUnlocked(ProfileName(board)));

    /// <summary>The themes of a board, in their slot order (theme 1 is the first).</summary>
    public static IReadOnlyList<HelmetThemes.HelmetTheme> Themes(Helmets.HelmType board) =>
        HelmetThemes.helmetThemes.TryGetValue(board, out var themes) ? themes : [];

    private static HelmetUserData UserData => new(PlayerInfo.Instance.HelmetUserData);

    /// <summary>Theme 0 is the board's own look and comes with it.</summary>
    public static bool OwnsTheme(Helmets.HelmType board, int theme) =>
        Owns(board) && (theme == 0 || theme <= Themes(board).Count && UserData.IsThemeOwned(board, Themes(board)[theme - 1].identifier));

    /// <summary>The theme the board rides with: the active one, or 0.</summary>
    public static int EquippedTheme(Helmets.HelmType board)
    {
        var data = UserData;
        var themes = Themes(board);
        for (var i = 0; i < themes.Count; i++)
            if (data.IsThemeActive(board, themes[i].identifier)) return i + 1;
        return 0;
    }

    public static bool IsEquipped(Helmets.HelmType board) => PlayerInfo.Instance.currentHelmet == ProfileName(board);

    public static OfferState State(Helmets.HelmType board, int theme = 0)
    {
        if (OwnsTheme(board, theme)) return IsEquipped(board) && EquippedTheme(board) == theme ? OfferState.Selected : OfferState.Owned;
        return Price(board, theme) != null && (theme == 0 || Owns(board)) ? OfferState.Buyable : OfferState.Locked;
    }

    /// <summary>The price of a board or theme and its currency; null for one that cannot be bought.</summary>
    public static (int Price, Currency Currency)? Price(Helmets.HelmType board, int theme = 0)
    {
        int price;
        Helmets.UnlockType unlock;
        if (theme == 0)
        {
            if (!Helmets.helmData.TryGetValue(board, out var data)) return null;
            (price, unlock) = (data.price, data.unlockType);
        }
        else
        {
            var themes = Themes(board);
            if (theme < 1 || theme > themes.Count) return null;
            (price, unlock) = (themes[theme - 1].price, themes[theme - 1].unlockType);
        }
        if (price < 0) return null;
        return unlock switch
        {
            Helmets.UnlockType.coins => (price, Currency.Coins),
            Helmets.UnlockType.keys => (price, Currency.Keys),
            _ => null,
        };
    }

    public static string NameOf(Helmets.HelmType board) =>
        Helmets.helmData.TryGetValue(board, out var data) && data.name != default ? Strings.Get(data.name) : RunnerOffers.Capitalised(board.ToString());

    public static string DescriptionOf(Helmets.HelmType board) =>
        Helmets.helmData.TryGetValue(board, out var data) && data.description != default ? Strings.Get(data.description) : "";

    public static string ThemeName(Helmets.HelmType board, int theme) =>
        theme == 0 ? Strings.Get(LanguageKey.SHOP_PLAIN_BOARD) : theme <= Themes(board).Count && Themes(board)[theme - 1].powerName != default ? Strings.Get(Themes(board)[theme - 1].powerName) : "Theme " + theme;

    /// <summary>Makes the board (with one of its themes, 0 for none) the one the next run rides; refused for one not owned.</summary>
    public static bool Equip(Helmets.HelmType board, int theme = 0)
    {
        if (!OwnsTheme(board, theme))
        {
            Log.Info("Hoverboards: " + board + (theme > 0 ? " with theme " + theme : "") + " is locked; it cannot be equipped.");
            return false;
        }
        var profile = PlayerInfo.Instance;
        var data = UserData;
        var themes = Themes(board);
        for (var i = 0; i < themes.Count; i++)
            if (data.IsThemeOwned(board, themes[i].identifier)) data.SetThemeActive(board, themes[i].identifier, i + 1 == theme);
        profile.HelmetUserData = data.UserDataToString();
        if (profile.currentHelmet != ProfileName(board))
        {
            profile.previousHelmet = profile.currentHelmet;
            profile.currentHelmet = ProfileName(board);
        }
        profile.MarkHelmetAsSeen(ProfileName(board));
        profile.SaveIfDirty();
        Log.Info("Shop: equipped the board " + board + " with theme " + theme + ".");
        return true;
    }

    /// <summary>Buys a board or one of its themes through the purchase handler, equips it and celebrates it; false when it was not bought.</summary>
    public static bool Buy(Helmets.HelmType board, int theme = 0)
    {
        if (OwnsTheme(board, theme)) return Equip(board, theme);
        if (theme > 0 && !Owns(board))
        {
            Log.Info("Hoverboards: the themes of " + board + " can be bought once the board is unlocked.");
            return false;
        }
        if (!PurchaseHandler.Instance.PurchaseHelmetTheme(board, theme)) return false;
        Log.Info("Shop: bought the board " + board + (theme > 0 ? " theme " + theme : "") + ".");
        var equipped = Equip(board, theme);
        var ability = theme > 0 && theme <= Themes(board).Count ? Themes(board)[theme - 1].power : Helmet.HelmAbility.None;
        UIScreenController.Instance?.ShowUnlockAnimationForHelmet(board, ability);
        return equipped;
    }
}
