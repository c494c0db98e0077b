/*
 * Exercises the page stack on a bare controller from ControllerFixture, without a running game.
 * The fixture logs each page's Show and Hide and the controller's changed and navigate events in
 * one list, and Take returns that list and empties it. Tests therefore call Take after their
 * setup, so that the next Take holds just the events of the step being checked. Errors that a step
 * is meant to log are announced with ExpectErrors first and then looked up in Captured.
 */
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>The screen stack: push, the unwinding re-push, re-showing the top, switch and back.</summary>
public sealed class ScreenStackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no stack, cache or event log is
    /// carried from one test to the next.
    /// </summary>
    private readonly ControllerFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Pushing_a_screen_already_on_the_stack_unwinds_to_it_instead_of_adding_a_copy()
    {
        var c = _ui.Controller;
        c.PushScreen("Home");
        c.PushScreen("CharacterScreen");
        c.PushScreen("UpgradesUI_shop");
        _ui.Take();
        c.PushScreen("CharacterScreen");
        Assert.Equal(new[] { "Home", "CharacterScreen" }, c.ScreenStack);
        Assert.False(_ui.Page("UpgradesUI_shop").isActive);
        // The order matters: the page being unwound hides before the target shows, and listeners
        // hear of the change only after that, when the new top is already in view.
        Assert.Equal(new[] { "UpgradesUI_shop.Hide", "CharacterScreen.Show", "changed CharacterScreen", "navigate CharacterScreen" }, _ui.Take());
        // Home is still on the stack but stays hidden; only the page that was unwound to is shown.
        Assert.False(_ui.Page("Home").isActive);
    }

    [Fact]
    public void Pushing_the_top_screen_again_shows_it_and_tells_everyone_again_without_changing_the_stack()
    {
        var c = _ui.Controller;
        c.PushScreen("Home");
        c.PushScreen("CharacterScreen");
        _ui.Take();
        c.PushScreen("CharacterScreen");
        Assert.Equal(new[] { "Home", "CharacterScreen" }, c.ScreenStack);
        // There is no Hide in the list: the page is shown again in place, and both events are sent
        // although the top did not change.
        Assert.Equal(new[] { "CharacterScreen.Show", "changed CharacterScreen", "navigate CharacterScreen" }, _ui.Take());
    }

    [Fact]
    public void Back_with_one_screen_only_says_so_and_back_with_two_shows_the_one_below_quietly()
    {
        _ui.ExpectErrors("Tried to remove the only screen in the stack.");
        var c = _ui.Controller;
        c.PushScreen("Home");
        _ui.Take();
        c.BackToPrevious();
        Assert.Equal(new[] { "Home" }, c.ScreenStack);
        Assert.Empty(_ui.Take());
        Assert.Contains(_ui.Captured.Errors, e => e.Contains("You dun goofed.", StringComparison.Ordinal));

        c.PushScreen("CharacterScreen");
        _ui.Take();
        c.BackToPrevious();
        Assert.Equal(new[] { "Home" }, c.ScreenStack);
        Assert.Equal(new[] { "CharacterScreen.Hide", "Home.Show" }, _ui.Take()); // no changed / navigate events
    }

    [Fact]
    public void Switch_replaces_the_top_screen()
    {
        var c = _ui.Controller;
        c.PushScreen("Home");
        c.PushScreen("CharacterScreen");
        // The button is never clicked here; it only carries the name of the page to switch to.
        c.SwitchScreen(new UIButtonChangeScreen("b", null, UIButtonChangeScreen.ScreenChangeType.SwitchScreen, "HelmScreen"));
        Assert.Equal(new[] { "Home", "HelmScreen" }, c.ScreenStack);
        Assert.False(_ui.Page("CharacterScreen").isActive);
    }

    [Fact]
    public void Full_pages_show_the_background_panel_and_the_menu_and_the_hud_show_the_world()
    {
        var c = _ui.Controller;
        c.PushScreen("CharacterScreen");
        Assert.True(_ui.Root.HidesWorld);
        Assert.True(c.GetScreenFromCache(ScreenNames.NotebookPanel)!.isActive);
        c.PushScreen(ScreenNames.FrontUI);
        Assert.False(_ui.Root.HidesWorld);
        Assert.False(c.GetScreenFromCache(ScreenNames.NotebookPanel)!.isActive);
        // The background panel was switched on and off through the cache, yet it is not counted
        // among the screens shown.
        Assert.Equal(new[] { "CharacterScreen", ScreenNames.FrontUI }, c.ScreensShown);
    }

    /// <summary>
    /// Two ways to fail: the first name has no template at all, the second has one whose factory
    /// throws when the page is built.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { "NoSuchScreen", "There is no template 'Prefabs/screens/NoSuchScreen'." },
        { "Broken", "could not be built: the template is broken" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void A_screen_that_cannot_be_built_is_logged_and_neither_cached_nor_pushed(string name, string error)
    {
        _ui.ExpectErrors(error);
        _ui.Templates.RegisterScreen("Broken", () => throw new InvalidOperationException("the template is broken"));
        var c = _ui.Controller;
        c.PushScreen("Home");
        c.PushScreen(name);
        Assert.Equal(new[] { "Home" }, c.ScreenStack);
        Assert.Null(c.GetScreenFromCache(name));
        // A failed push must leave the current page in view, or the player would face an empty
        // screen.
        Assert.True(_ui.Page("Home").isActive);
        Assert.Contains(_ui.Captured.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_change_screen_button_with_no_name_says_so_and_still_sends_its_command()
    {
        _ui.ExpectErrors("tried to send an empty Change Screen message");
        var sent = new List<object?>();
        // The handler collects whatever is sent under this command, so the test can tell a message
        // that was sent from a popup that was queued.
        _ui.Controller.Messages.Register("QueuePopup", sent.Add);
        var button = new UIButtonChangeScreen("EmptyButton", "?", UIButtonChangeScreen.ScreenChangeType.QueuePopup);
        _ui.Root.ScreenAnchor.Add(button);
        button.PerformClick();
        Assert.Contains(_ui.Captured.Errors, e => e == "EmptyButton tried to send an empty Change Screen message");
        Assert.Single(sent);
        // The command went out exactly once, but without a name there is nothing to queue.
        Assert.Empty(_ui.Controller.PopupQueue);
    }
}
