using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;
using static Tovrin.Powerups.Helmets;
using static Tovrin.Powerups.HelmetThemes;

namespace Tovrin.Powerups;

/// <summary>
/// Which board the player rides and which of its theme sets are equipped, from the profile: the
/// equipped board (an unknown or unset one falls back to the default board, logged once), its themes'
/// owned, equipped and seen flags, and the boards left in the inventory.
/// </summary>
public sealed class HelmetManager
{
    public const HelmType DefaultBoard = HelmType.scuffer;
    /// <summary>The inventory name of the boards in the profile.</summary>
    public const string InventoryName = "helmet";

    public static HelmetManager Instance => HostContext.Current.Services.GetOrAdd<HelmetManager>();

    public event Action<HelmType>? OnDisplayedHelmetChange;
    public HelmType currentlyDisplayedHelmet = DefaultBoard;
    public readonly bool[] displayUserSets = new bool[2];

    private readonly HashSet<string> _fallbackLogged = new(StringComparer.Ordinal);

    public HelmetManager() => ResetDisplayedCustomSets(CurrentlyEquippedHelmet());

    /// <summary>The profile's board; one that is unset, unknown or has no selector entry gives the default board.</summary>
    public HelmType CurrentlyEquippedHelmet()
    {
        var name = PlayerInfo.Instance.currentHelmet;
        if (EnumNames<HelmType>.TryParse(name, out var type) && type != HelmType.notset
            && (HelmetSelector.Table.Count == 0 || HelmetSelector.Table.ContainsKey(type)))
            return type;
        if (_fallbackLogged.Add(name))
            Log.Warning("The profile's board '" + name + "' is not a board of the selector; riding " + DefaultBoard + ".");
        return DefaultBoard;
    }

    public HelmType CurrentlyDisplayedHelmet() => currentlyDisplayedHelmet;

    public void ChangedDisplayedHelmet(HelmType helm)
    {
        currentlyDisplayedHelmet = helm;
        ResetDisplayedCustomSets(helm);
        OnDisplayedHelmetChange?.Invoke(helm);
    }

    public void DisplayCustomSet(int index, bool display)
    {
        if (index >= 0 && index < displayUserSets.Length) displayUserSets[index] = display;
    }

    public bool ShouldCustomSetBeDisplayed(int index) => index >= 0 && index < displayUserSets.Length && displayUserSets[index];

    public bool isHelmActive(HelmType helm) => helmData.TryGetValue(helm, out var h) && h.unlockType != UnlockType.hiddenUntillUnlocked;

    public bool isHelmetUnlocked(HelmType helm)
    {
        if (!helmData.TryGetValue(helm, out var h)) return false;
        return h.unlockType == UnlockType.alwaysUnlocked || PlayerInfo.Instance.IsHelmetUnlocked(helm.ToString());
    }

    /// <summary>The board has a theme in slot <paramref name="uiIndex"/> and the profile has it equipped.</summary>
    public bool IsCustomSetEquippedForHelm(HelmType helm, int uiIndex)
    {
        if (!DoesHelmHaveThemes(helm)) return false;
        var id = GetThemeIdentifier(helm, uiIndex);
        return id != ThemeIdentifier.none && BoardProfile.ThemeData(PlayerInfo.Instance).IsThemeActive(helm, id);
    }

    public bool IsThemeActiveForUIIndex(HelmType helm, int uiIndex) => IsCustomSetEquippedForHelm(helm, uiIndex);

    public void ResetDisplayedCustomSets(HelmType helm)
    {
        for (var i = 0; i < displayUserSets.Length; i++)
            displayUserSets[i] = DoesHelmHaveThemes(helm) && IsThemeActiveForUIIndex(helm, i);
    }

    /// <summary>Boards left in the profile's inventory.</summary>
    public int BoardsOwned => PlayerInfo.Instance.GetUpgradeAmount(InventoryName);
}

/// <summary>The hoverboard theme data kept in the profile: read from its stored text, written back on every change (which marks the profile for saving).</summary>
public static class BoardProfile
{
    public static HelmetUserData ThemeData(PlayerInfo profile) => new(profile.HelmetUserData);

    /// <summary>Makes a theme owned (and equipped when <paramref name="equip"/>) in the profile.</summary>
    public static bool UnlockTheme(PlayerInfo profile, HelmType helm, ThemeIdentifier id, bool equip = false)
    {
        var data = ThemeData(profile);
        data.SetThemeOwned(helm, id);
        if (equip) data.SetThemeActive(helm, id, true);
        if (!data._dirty) return false;
        profile.HelmetUserData = data.UserDataToString();
        return data.IsThemeOwned(helm, id);
    }

    /// <summary>Equips or takes off an owned theme in the profile.</summary>
    public static void SetThemeActive(PlayerInfo profile, HelmType helm, ThemeIdentifier id, bool active)
    {
        var data = ThemeData(profile);
        data.SetThemeActive(helm, id, active);
        if (data._dirty) profile.HelmetUserData = data.UserDataToString();
    }
}
