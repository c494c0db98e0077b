/*
 * Presses keys on a screen controller that has no run behind it and checks which page answers.
 * Each test gets its own ControllerFixture, because xUnit builds a new instance of the class per
 * test, and Dispose tears that scene down. Key presses go in through Frame, one tick per call, and
 * a quit shows up as an entry in the exit list instead of ending anything. The later tests leave
 * keys aside and ask UITemplates directly what it builds for a path.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.UI;
using Tovrin.UI.Hints;

namespace Tovrin.GameTests.UI;

/// <summary>The back key goes to one receiver; every page the game can ask for exists; templates replace stand-ins.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly ControllerFixture _ui = new();
    private readonly List<string> _exits = new();

    public BackKeyTests()
    {
        // Stands in for the host's quit handling, so an unwanted quit can be counted.
        _ui.Controller.Messages.Register("ExitGame", _ => _exits.Add("exit"));
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Escape_over_a_popup_on_the_main_menu_closes_the_popup_and_does_not_quit()
    {
        var c = _ui.Controller;
        c.PushScreen(ScreenNames.FrontUI);
        c.QueuePopup(ScreenNames.SettingsPopup);
        // One press goes to one receiver. An empty exit list afterwards shows that the menu under
        // the popup did not get the same press.
        _ui.Frame(Key.Escape);
        Assert.Empty(_exits);
        Assert.True(c.IsPopupQueueEmpty());
        _ui.Frame(Key.Escape); // now the menu's own back button answers: quit
        Assert.Equal(new[] { "exit" }, _exits);
        Assert.Equal(new[] { ScreenNames.FrontUI }, c.ScreenStack);
    }

    [Fact]
    public void The_back_key_does_nothing_while_a_celebration_is_in_front()
    {
        var c = _ui.Controller;
        c.PushScreen(ScreenNames.FrontUI);
        // This name is in the fixture's ProbeNames, so a logging ProbePage is queued here and not
        // the game's own celebration.
        c.QueuePopup("CelebrationPopup");
        _ui.Frame(Key.Escape);
        Assert.Equal(new[] { "CelebrationPopup" }, c.PopupQueue);
        Assert.Empty(_exits);
    }

    [Fact]
    public void A_page_goes_back_where_its_default_says_and_a_disabled_or_hidden_back_button_stays_silent()
    {
        var c = _ui.Controller;
        c.PushScreen(ScreenNames.FrontUI);
        c.PushScreen(ScreenNames.AwardsScreen);
        c.EnableBackButton(ScreenNames.AwardsScreen, false);
        // The press must not fall through to the menu below either. That would be recorded as an
        // exit, which the last assertion rules out.
        _ui.Frame(Key.Escape);
        Assert.Equal(ScreenNames.AwardsScreen, c.GetTopScreenName());
        c.EnableBackButton(ScreenNames.AwardsScreen, true);
        _ui.Frame(Key.Escape);
        Assert.Equal(new[] { ScreenNames.FrontUI }, c.ScreenStack);
        // The hidden awards page's back button does not answer any more.
        c.GetScreenFromCache(ScreenNames.AwardsScreen)!.Back!.Send();
        Assert.Equal(new[] { ScreenNames.FrontUI }, c.ScreenStack);
        Assert.Empty(_exits);
    }

    public static TheoryData<string> EveryName()
    {
        var data = new TheoryData<string>();
        foreach (var name in ScreenNames.Screens.Concat(ScreenNames.Popups)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryName))]
    public void Every_page_the_game_can_ask_for_is_built_with_a_title_and_a_way_back(string name)
    {
        var templates = new UITemplates(); // the game's own, without the fixture's probes
        // Popups and screens live under different path prefixes, so the wrong helper would ask for
        // another template.
        var page = templates.Build(ScreenNames.IsPopup(name) ? UITemplates.PopupPath(name) : UITemplates.ScreenPath(name));
        Assert.NotNull(page);
        Assert.NotNull(ScreenNames.DefaultBack(name));
        Assert.Contains(page!.Descendants<UIButton>(), b => b.IsEnabled);
        // The HUD and the main menu need no title label, but the checks above for a default way
        // back and an enabled button hold for them too.
        if (name != ScreenNames.IngameUI && name != ScreenNames.FrontUI)
            Assert.Contains(page.Descendants<UILabel>(), l => l.Text == StandInPages.TitleOf(name));
    }

    [Fact]
    public void A_registered_or_marked_template_replaces_the_stand_in_and_an_unknown_path_builds_nothing()
    {
        // Declared before the builds, since the unknown paths at the end are expected to log an
        // error with this text.
        _ui.ExpectErrors("There is no template");
        var templates = UITemplates.For(_ui.Scene);
        // A popup name without a page of its own builds the stand-in (while the game still has one).
        var standIn = ScreenNames.Popups.FirstOrDefault(n => !templates.HasRealTemplate(UITemplates.PopupPath(n)));
        if (standIn != null) Assert.IsType<TitledPopup>(templates.Build(UITemplates.PopupPath(standIn)));
        Assert.IsType<RatingPopup>(templates.Build(UITemplates.PopupPath(ScreenNames.RatingPopup)));
        // A registered builder wins over a marked class.
        templates.RegisterPopup(ScreenNames.RatingPopup, () => new MarkedTestPopup());
        // The builder returns a type other than RatingPopup, so the result tells which of the two
        // sources was used.
        Assert.IsType<MarkedTestPopup>(templates.Build(UITemplates.PopupPath(ScreenNames.RatingPopup)));
        Assert.IsType<MarkedTestPopup>(templates.Build("Prefabs/popups/MarkedTestPopup"));
        Assert.True(templates.HasRealTemplate("Prefabs/popups/MarkedTestPopup"));
        Assert.Null(templates.Build("Prefabs/popups/Nothing"));
        // FrontUI is a known screen name, yet the whole path has to match, not just its last part.
        Assert.Null(templates.Build("Prefabs/elsewhere/FrontUI"));
    }
}

/// <summary>
/// No test registers a builder for this path, so Build can reach the class only through the
/// attribute.
/// </summary>
[UITemplate("Prefabs/popups/MarkedTestPopup")]
public sealed class MarkedTestPopup : UIPopupScreen
{
    public MarkedTestPopup() : base("MarkedTestPopup") { }
}
