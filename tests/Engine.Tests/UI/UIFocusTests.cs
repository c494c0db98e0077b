/*
 * Drives a small page of three buttons through UIRoot with made-up input frames and checks focus,
 * clicks and the back signal. The constructor lays out the grid and makes the page the input
 * scope; Add records every click by button name, and Press runs one frame and returns the name of
 * the focused control. Later tests add a popup, a text field or a scroll list to see how each
 * shares the keys and the focus with the page.
 */
using System.Numerics;
using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

/// <summary>Menus from the keyboard and the gamepad: arrows move a visible focus, Enter presses, Escape is back.</summary>
public sealed class UIFocusTests
{
    private readonly UIRoot _root = new();
    private readonly UIPanel _page;
    private readonly List<string> _clicks = new();

    public UIFocusTests()
    {
        // A grid:  top-left  top-right
        //          bottom (wide, the default)
        _page = _root.ScreenAnchor.Add(new UIPanel("page") { Size = UIRoot.CanvasSize });
        Add("topLeft", new UIRect(60, 200, 280, 100));
        Add("topRight", new UIRect(380, 200, 280, 100));
        Add("bottom", new UIRect(60, 500, 600, 120)).IsDefaultFocus = true;
        _root.InputScope = _page;
    }

    private UIButton Add(string name, UIRect frame)
    {
        var b = _page.Add(new UIButton(name, name) { Frame = frame });
        b.Click += x => _clicks.Add(x.Name);
        return b;
    }

    /// <summary>
    /// All the keys given go into one frame, in order. With none it runs an empty frame, which lets
    /// one-frame signals lapse.
    /// </summary>
    private string? Press(params UIKey[] keys)
    {
        _root.Frame(Pointer.Keys(keys), 0.016f);
        return _root.Focused?.Name;
    }

    /// <summary>
    /// The centre of "bottom" is at x = 360 and the upper two are at 200 and 520, equally far away;
    /// Up settles on topLeft, which was added first. From "bottom", the last in tree order, Next
    /// wraps round to topLeft and then goes to topRight.
    /// </summary>
    public static TheoryData<UIKey[], string> Moves => new()
    {
        { new[] { UIKey.Down }, "bottom" },                       // the first press only shows the focus, on the default
        { new[] { UIKey.Down, UIKey.Up }, "topLeft" },
        { new[] { UIKey.Down, UIKey.Up, UIKey.Right }, "topRight" },
        { new[] { UIKey.Down, UIKey.Up, UIKey.Right, UIKey.Right }, "topRight" }, // nothing further right: it stays
        { new[] { UIKey.Down, UIKey.Up, UIKey.Right, UIKey.Down }, "bottom" },
        { new[] { UIKey.Down, UIKey.Next, UIKey.Next }, "topRight" }, // Tab goes round in tree order
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_move_the_focus_to_the_nearest_control_that_way(UIKey[] keys, string expected)
    {
        // One frame for each key, as when a player taps them one after another.
        foreach (var key in keys) Press(key);
        Assert.Equal(expected, _root.Focused?.Name);
        Assert.True(_root.FocusVisible);
        Assert.True(((UIButton)_root.Focused!).HasFocus);
    }

    [Fact]
    public void Enter_presses_the_focused_control_or_the_default_one()
    {
        Press(UIKey.Confirm);
        // Up and Confirm share a frame: the focus has to move off "bottom" before Confirm is
        // handled, or "bottom" would be clicked twice.
        Press(UIKey.Up, UIKey.Confirm);
        Assert.Equal(new[] { "bottom", "topLeft" }, _clicks);
    }

    [Fact]
    public void A_page_without_navigation_leaves_the_arrows_and_enter_alone_but_hears_back()
    {
        _page.NavigationEnabled = false;
        Press(UIKey.Down, UIKey.Confirm, UIKey.Back);
        Assert.Null(_root.Focused);
        Assert.Empty(_clicks);
        Assert.True(_root.BackPressed);
        Press();
        Assert.False(_root.BackPressed); // one frame only
    }

    [Fact]
    public void A_mouse_press_hides_the_focus_ring_and_a_new_scope_remembers_its_own_focus()
    {
        Press(UIKey.Down, UIKey.Up);
        // This point is below every button, so the press hides the ring without clicking anything
        // or losing the page's focus on topLeft.
        _root.Frame(Pointer.Press(new Vector2(10, 1200)), 0.016f);
        Assert.False(_root.FocusVisible);

        var popup = _root.PopupAnchor.Add(new UIPanel("popup"));
        popup.Add(new UIButton("ok", "OK") { Frame = new UIRect(200, 800, 200, 100) });
        _root.InputScope = popup;
        // The popup has no default control, so the first arrow shows the focus on its only button.
        Assert.Equal("ok", Press(UIKey.Down));
        _root.InputScope = _page;
        // No key is needed: returning to the page's scope brings back the focus it had before the
        // popup.
        Assert.Equal("topLeft", Press());
    }

    [Fact]
    public void A_text_field_takes_the_typing_and_keeps_enter_and_escape_to_itself()
    {
        var field = _page.Add(new UITextField("name") { Frame = new UIRect(60, 700, 600, 90), MaxLength = 5 });
        var submitted = new List<string>();
        field.Submitted += (_, text) => submitted.Add(text);
        _root.SetFocus(field);
        Press(UIKey.Confirm); // starts editing
        Assert.True(field.IsEditing);
        // Types more than the field's five characters, with a control character among them.
        _root.Frame(Pointer.Typed("Rail\u0007runner"), 0.016f);
        _root.Frame(Pointer.Typed("", UIKey.Erase), 0.016f);
        // The field uses this Back to leave editing, so the root must not report it as well.
        Press(UIKey.Back);
        Assert.False(_root.BackPressed);
        Assert.Equal("", field.Text); // escape put the old text back
        Press(UIKey.Confirm);
        _root.Frame(Pointer.Typed("Ada"), 0.016f);
        Press(UIKey.Confirm);
        Assert.Equal(new[] { "Ada" }, submitted);
        // Confirm went to the field each time; had it leaked through, the default button would
        // have been clicked.
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Moving_the_focus_into_a_scroll_list_scrolls_the_item_into_view()
    {
        var list = _page.Add(new UIScrollList("list") { Frame = new UIRect(60, 660, 600, 300), Spacing = 10, Padding = 0 });
        for (var i = 0; i < 8; i++) list.Content.Add(new UIButton("item" + i, "item") { Size = new Vector2(600, 100) });
        // No frame has run yet, so the items are given their places by hand before one is focused.
        list.Layout();
        _root.SetFocus(list.Content.Children[6]);
        // Items are 100 high and 10 apart, so item 6 spans 660 to 760. In a view 300 high it is
        // wholly visible at offsets from 460 to 660.
        Assert.InRange(list.Offset, 6 * 110 + 100 - 300, 6 * 110);
    }
}
