/*
 * Checks the hint rules directly on a player profile, with no scene or menu. Each test starts from
 * a fresh profile with the tutorial done, sets flags and amounts on it, and then asks HintRules or
 * Hint for the outcome. A hint goes through three steps: AfterRun or other play makes it due,
 * NextForMenu offers it, and MarkShown retires it and saves.
 */
using Tovrin.Common;
using Tovrin.GameTests.Profile;
using Tovrin.Profile;
using Tovrin.Text;
using Tovrin.UI.Hints;

namespace Tovrin.GameTests.UI.Hints;

/// <summary>When each one-off hint is due, that each shows once, and what the end of a run earns.</summary>
public sealed class HintRulesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fresh profile is in place when
    /// PlayerInfo.Instance is read into _p.
    /// </summary>
    private readonly FreshProfile _fresh = new();
    private readonly PlayerInfo _p;

    public HintRulesTests()
    {
        Strings.Load(Strings.DefaultLanguage);
        _p = PlayerInfo.Instance;
        _p.tutorialCompleted = true;
    }

    public void Dispose() => _fresh.Dispose();

    /// <summary>
    /// Turns a comma-separated list into profile changes, applied from left to right. An empty
    /// string gives no tokens and leaves the profile as it is, and an unknown token throws, so a
    /// misspelt row cannot pass as an unchanged profile.
    /// </summary>
    private static void Apply(PlayerInfo p, string setup)
    {
        foreach (var token in setup.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (token)
            {
                case "shouldHoverboard": p.shouldShowHoverboardPopup = true; break;
                case "shownHoverboard": p.hasShownHoverboardPopup = true; break;
                case "headstart": p.IncreaseUpgradeAmount(nameof(PropType.headstart2000), 1); break;
                case "shownHeadstart": p.hasShownTurboHeadstartIntroductionPopup = true; break;
                case "saveMe": p.isSaveMePopupEnabled = true; break;
                case "noKeys": p.amountOfKeys = 0; break;
                case "oneKey": p.amountOfKeys = 1; break;
                case "shownKeys": p.hasShownKeysPopup = true; break;
                case "shouldMission2": p.shouldShowMission2Popup = true; break;
                case "shownMission2": p.hasShownMission2Popup = true; break;
                case "shownCustomization": p.hasShownHoverboardCustomizationPopup = true; break;
                default: throw new ArgumentException("unknown setup " + token);
            }
        }
    }

    /// <summary>
    /// For hints with a flag pair, the shown flag wins over the one that asks for the hint. The
    /// keys hint also needs at least one key: noKeys blocks it and oneKey is enough, and the plain
    /// saveMe row is due because a fresh profile already owns some.
    /// </summary>
    [Theory]
    [InlineData(HintKind.Hoverboard, "", false)]
    [InlineData(HintKind.Hoverboard, "shouldHoverboard", true)]
    [InlineData(HintKind.Hoverboard, "shouldHoverboard,shownHoverboard", false)]
    [InlineData(HintKind.TurboHeadstart, "", false)]                       // no headstart owned yet
    [InlineData(HintKind.TurboHeadstart, "headstart", true)]
    [InlineData(HintKind.TurboHeadstart, "headstart,shownHeadstart", false)]
    [InlineData(HintKind.Keys, "", false)]                                 // the save-me offer is not on yet
    [InlineData(HintKind.Keys, "saveMe", true)]
    [InlineData(HintKind.Keys, "saveMe,noKeys", false)]
    [InlineData(HintKind.Keys, "saveMe,oneKey", true)]
    [InlineData(HintKind.Keys, "saveMe,shownKeys", false)]
    [InlineData(HintKind.Mission2, "", false)]
    [InlineData(HintKind.Mission2, "shouldMission2", true)]
    [InlineData(HintKind.Mission2, "shouldMission2,shownMission2", false)]
    [InlineData(HintKind.HoverboardCustomization, "", true)]
    [InlineData(HintKind.HoverboardCustomization, "shownCustomization", false)]
    [InlineData(HintKind.Mission1, "", false)]                             // follows its popup, never due on its own
    public void A_hint_is_due_by_its_flags(HintKind kind, string setup, bool due)
    {
        Apply(_p, setup);
        Assert.Equal(due, HintRules.IsDue(_p, kind));
    }

    [Fact]
    public void The_menu_offers_each_hint_once_in_its_order_and_every_shown_flag_reaches_the_disk()
    {
        Apply(_p, "shouldHoverboard,headstart,saveMe,shouldMission2");
        // Saving the setup first means that a clean profile inside the loop can only come from
        // MarkShown.
        _p.SaveIfDirty();
        var shown = new List<HintKind>();
        while (HintRules.NextForMenu(_p) is { } kind)
        {
            // This also ends the loop if a hint stays due after being marked, since NextForMenu
            // would offer it again without end.
            Assert.DoesNotContain(kind, shown);
            HintRules.MarkShown(_p, kind);
            Assert.False(_p.IsDirty); // saved at once
            shown.Add(kind);
        }
        Assert.Equal(HintRules.MenuOrder, shown);

        // Reads the saved profile into a separate object, so the flags below come from the disk
        // and not from the instance in memory.
        var onDisk = PlayerInfo.LoadDetached();
        Assert.True(onDisk.hasShownHoverboardPopup && onDisk.hasShownTurboHeadstartIntroductionPopup && onDisk.hasShownKeysPopup && onDisk.hasShownMission2Popup);
        // Marking a hint also takes back the request for it, not just sets its shown flag.
        Assert.False(onDisk.shouldShowHoverboardPopup || onDisk.shouldShowMission2Popup);
        Assert.False(onDisk.hasShownHoverboardCustomizationPopup); // the shop's own hint is still to come
    }

    [Theory]
    // boards owned, mission set (−1: none yet, multiplier x1), hints already shown → should show hoverboard, mission-2
    [InlineData(3, -1, false, false, true, false)]
    [InlineData(0, -1, false, false, false, false)]
    [InlineData(1, -1, false, false, true, false)]  // one board is enough
    [InlineData(0, 1, false, false, false, true)]   // the first set is done: x2
    [InlineData(3, 1, true, true, false, false)]   // shown before: never again
    public void The_end_of_a_run_earns_the_hoverboard_and_mission_2_hints(int boards, int taskSet, bool shownBefore, bool mission2Before, bool hoverboard, bool mission2)
    {
        // Only a change can be applied, so the difference to the present amount is added. A fresh
        // profile has 3 boards: a row with 1 adds −2, and a row with 0 adds −3.
        _p.IncreaseUpgradeAmount(nameof(PropType.helmet), boards - _p.GetUpgradeAmount(nameof(PropType.helmet)));
        _p.InitCurrentTaskSet(taskSet, 3, resetProgress: true);
        _p.hasShownHoverboardPopup = shownBefore;
        _p.hasShownMission2Popup = mission2Before;

        HintRules.AfterRun(_p);

        // Both flags are compared as one pair, so a row also fails when the hint it does not
        // expect is earned.
        Assert.Equal((hoverboard, mission2), (_p.shouldShowHoverboardPopup, _p.shouldShowMission2Popup));
    }

    /// <summary>
    /// The 3 boards come with the fresh profile; the other numbers are set in the test. Task set 2
    /// gives the multiplier x3, as set 1 gives x2 in the rows for the end of a run.
    /// </summary>
    [Theory]
    [InlineData(HintKind.Hoverboard, "You have 3 boards. Tap the board button in a run, or press Space, to ride one.")]
    [InlineData(HintKind.Keys, "You have 1 key. After a crash, keys let you keep running.")]
    [InlineData(HintKind.TurboHeadstart, "You have 2 headstarts. It shows for a few seconds when a run starts.")]
    [InlineData(HintKind.Mission2, "Your score multiplier is now x3.")]
    public void A_card_says_the_players_own_numbers(HintKind kind, string first)
    {
        _p.amountOfKeys = 1;
        _p.IncreaseUpgradeAmount(nameof(PropType.headstart2000), 2);
        _p.InitCurrentTaskSet(2, 3, resetProgress: true);
        var (line1, line2) = Hint.Of(kind).Lines(_p);
        Assert.Equal(first, line1);
        Assert.NotEmpty(line2);
    }

    [Fact]
    public void Every_hint_has_a_card_of_its_own()
    {
        // Enum.GetValues returns the kinds in order of value, so Hint.All must list its cards in
        // that order, and a new kind without a card fails here.
        Assert.Equal(Enum.GetValues<HintKind>(), Hint.All.Select(h => h.Kind));
        Assert.Equal(Hint.All.Count, Hint.All.Select(h => h.PopupName).Distinct().Count());
        Assert.All(Hint.All, h => Assert.Same(h, Hint.Named(h.PopupName)));
        // A popup that is not a hint gives null, not an exception.
        Assert.Null(Hint.Named("Task_Popup"));
    }
}
