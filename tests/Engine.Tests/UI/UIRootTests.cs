/*
 * Drives a UIRoot the way a host would: nodes are hung under its background, screen and popup
 * anchors, pointer or key states go in through Frame, and the outcome is read from button events,
 * looks, focus and the texts a recording renderer received. A click is a press frame followed by a
 * release frame at the same point, so handlers have to be attached before the input is fed. The
 * root keeps the held press, the hover and the focus between frames, which is why several tests
 * check it in the middle of a gesture as well as at its end.
 */
using System.Numerics;
using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

/// <summary>Draw order by layer and depth, pointer routing inside the input scope, presses that are not swipes.</summary>
public sealed class UIRootTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no node, focus or held press carries
    /// over from one case to the next.
    /// </summary>
    private readonly UIRoot _root = new();

    private static UIButton Button(string name, UIRect frame) => new(name, name) { Frame = frame };

    /// <summary>
    /// The buttons share one list, so it keeps the order of clicks across them as well as their
    /// number. A click made before this call is not recorded.
    /// </summary>
    private static List<string> ClickLog(params UIButton[] buttons)
    {
        var log = new List<string>();
        foreach (var b in buttons) b.Click += x => log.Add(x.Name);
        return log;
    }

    /// <summary>
    /// Two frames are needed because the root compares each frame's pointer with the state it kept:
    /// the first captures the button, the second lets it go over the same spot.
    /// </summary>
    private void Click(Vector2 p)
    {
        _root.Frame(Pointer.Press(p), 0.016f);
        _root.Frame(Pointer.Release(p), 0.016f);
    }

    [Fact]
    public void Layers_draw_in_order_and_panels_by_depth_within_a_layer()
    {
        var r = new RecordingRenderer();
        var popupHigh = _root.PopupAnchor.Add(new UIPanel("high") { Depth = 12 });
        popupHigh.Add(new UILabel("a", "popup-high"));
        var popupLow = _root.PopupAnchor.Add(new UIPanel("low") { Depth = 3 });
        popupLow.Add(new UILabel("b", "popup-low"));
        // A panel inside the low popup with a depth above the high one draws after it.
        var nested = popupLow.Add(new UIPanel("nested") { Depth = 20 });
        nested.Add(new UILabel("c", "nested"));
        // Depth 50 is the highest here, yet the screen text is expected before every popup text:
        // the layer decides first, and depth counts only within a layer. The popups then follow as
        // 3, 12, 20.
        var screen = _root.ScreenAnchor.Add(new UIPanel("screen") { Depth = 50 });
        screen.Add(new UILabel("d", "screen"));
        // Added last and expected first, so the order of adding does not decide between layers.
        _root.BackgroundAnchor.Add(new UILabel("e", "background"));
        _root.Draw(r);
        Assert.Equal(new[] { "background", "screen", "popup-low", "popup-high", "nested" }, r.Texts.Select(t => t.Text));
    }

    [Fact]
    public void Hidden_nodes_and_their_children_are_neither_drawn_nor_pressed()
    {
        var r = new RecordingRenderer();
        var page = _root.ScreenAnchor.Add(new UIPanel("page") { Size = UIRoot.CanvasSize });
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        var log = ClickLog(button);
        // Only the parent is switched off. The button's own flag is untouched, and
        // ActiveInHierarchy turns false through the page.
        page.SetActive(false);
        _root.Draw(r);
        Click(new Vector2(150, 150));
        Assert.Empty(r.Texts);
        Assert.Empty(log);
        Assert.False(button.ActiveInHierarchy);
    }

    public static TheoryData<string, float, float, string?> Presses => new()
    {
        { "on the front button", 150, 150, "front" },
        { "on the part of the back button the front one does not cover", 350, 150, "back" },
        { "beside both", 600, 600, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_goes_to_the_topmost_button_under_the_pointer(string what, float x, float y, string? expected)
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        // The back button spans x 100 to 400 and the front one 100 to 300, with the same y range.
        // A press at x = 150 hits both and must go to the one added later; x = 350 lies on the
        // back one alone.
        var back = page.Add(Button("back", new UIRect(100, 100, 300, 100)));
        var front = page.Add(Button("front", new UIRect(100, 100, 200, 100)));
        var log = ClickLog(back, front);
        Click(new Vector2(x, y));
        // Assert.Equal takes no message for sequences, so the comparison is made by hand to show
        // the case's name on failure. A null expectation means an empty log.
        Assert.True((expected == null ? Array.Empty<string>() : new[] { expected }).SequenceEqual(log), what);
    }

    [Fact]
    public void Only_the_input_scope_takes_the_pointer_and_a_blocker_keeps_presses_off_what_is_beneath()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        // Covers the whole area the test presses in, so any press that reaches the page gets
        // logged as "page". Silence in the log therefore means the press was kept away from it.
        var pageButton = page.Add(Button("page", new UIRect(0, 0, 720, 1280)));
        var popup = _root.PopupAnchor.Add(new UIPanel("popup"));
        var popupButton = popup.Add(Button("popup", new UIRect(200, 200, 100, 100)));
        var log = ClickLog(pageButton, popupButton);

        _root.InputScope = page;
        Click(new Vector2(250, 250)); // the popup is over it, but only the page listens
        _root.InputScope = popup;
        Click(new Vector2(500, 900)); // outside the popup's button: nobody
        Click(new Vector2(250, 250));
        // With the scope lifted the page's button could be reached again, so from here it is the
        // backdrop alone that keeps the press at (500, 900) from it.
        _root.InputScope = null;
        popup.Add(new UINode("backdrop") { Frame = new UIRect(0, 0, 720, 1280), BlocksPointer = true }).BringToFront();
        Click(new Vector2(500, 900)); // the backdrop is on top of the page's button

        Assert.Equal(new[] { "page", "popup" }, log);
        // A blocker raises no click, but the press still counts as the UI's: both flags are set
        // although no button lies on top at this point.
        _root.Frame(Pointer.Press(new Vector2(500, 900)), 0.016f);
        Assert.True(_root.PressBeganOnUI);
        Assert.True(_root.PointerCapturedByUI);
    }

    [Fact]
    public void A_press_released_away_from_the_button_is_no_click_and_a_press_beside_it_is_not_the_uis()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        var log = ClickLog(button);
        var looks = new List<UIButtonLook>();

        _root.Frame(Pointer.Press(new Vector2(150, 150)), 0.016f);
        // The look is noted while the press is held, since the later frames change it; the
        // comparison comes at the end.
        looks.Add(button.Look);
        Assert.True(_root.PointerCapturedByUI);
        // The pointer leaves the button while still down. The release then happens outside, which
        // ends the capture without a click.
        _root.Frame(Pointer.Hold(new Vector2(500, 500)), 0.016f);
        _root.Frame(Pointer.Release(new Vector2(500, 500)), 0.016f);
        Assert.Empty(log);
        Assert.False(_root.PointerCapturedByUI);

        // This point is under the page panel's anchor but on no button or blocker. A plain panel
        // does not claim a press, so both flags stay false and the game may use it.
        _root.Frame(Pointer.Press(new Vector2(600, 900)), 0.016f);
        Assert.False(_root.PressBeganOnUI);
        Assert.False(_root.PointerCapturedByUI);
        Assert.Equal(new[] { UIButtonLook.Pressed }, looks);
    }

    [Fact]
    public void A_disabled_button_shows_so_and_takes_no_press()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        var log = ClickLog(button);
        button.IsEnabled = false;
        Click(new Vector2(150, 150));
        Assert.Empty(log);
        Assert.Equal(UIButtonLook.Disabled, button.Look);
        Assert.False(_root.PointerCapturedByUI);
    }

    [Fact]
    public void Hover_and_press_change_the_look_and_raise_the_events_in_order()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        var events = new List<string>();
        button.MouseOver += _ => events.Add("over");
        button.MouseOut += _ => events.Add("out");
        button.Press += _ => events.Add("press");
        button.Release += _ => events.Add("release");
        button.Click += _ => events.Add("click");

        // Pointer.At is a pointer that is not down, so this frame raises "over" alone. The click
        // that follows adds no second "over", and "out" comes when the pointer moves to (600,
        // 600).
        _root.Frame(Pointer.At(new Vector2(150, 150)), 0.016f);
        Assert.Equal(UIButtonLook.Hover, button.Look);
        Click(new Vector2(150, 150));
        _root.Frame(Pointer.At(new Vector2(600, 600)), 0.016f);
        Assert.Equal(UIButtonLook.Normal, button.Look);
        Assert.Equal(new[] { "over", "press", "release", "click", "out" }, events);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_says_so_but_not_when_set_from_code()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        // The toggle starts on, so the first click reports false and the second true. Setting it
        // silently then changes Value to false without a third entry in the list.
        var sound = page.Add(new UIToggle("sound", "Sound", value: true) { Frame = new UIRect(100, 100, 500, 90) });
        var changes = new List<bool>();
        sound.Changed += (_, on) => changes.Add(on);
        Click(new Vector2(300, 150));
        Click(new Vector2(300, 150));
        sound.SetValueSilently(false);
        Assert.Equal(new[] { false, true }, changes);
        Assert.False(sound.Value);
    }

    /// <summary>
    /// The expected clicks settle each case: with the top button disabled the click arrives at the
    /// one beneath, just as it does with the collider off.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> ButtonStates => new()
    {
        // what, enabled, collider on, clicks (the page beneath has a button of its own)
        { "an ordinary button takes the click", true, true, new[] { "top" } },
        { "a button with its collider off lets the press through", true, false, new[] { "beneath" } },
        { "a disabled button takes the press and does nothing", false, true, new[] { "beneath" } },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void What_a_press_on_a_button_does_depends_on_its_state(string what, bool enabled, bool collider, string[] expected)
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var beneath = page.Add(Button("beneath", new UIRect(0, 0, 720, 1280)));
        var top = page.Add(Button("top", new UIRect(100, 100, 200, 100)));
        top.IsEnabled = enabled;
        top.ColliderEnabled = collider;
        var log = ClickLog(beneath, top);
        Click(new Vector2(150, 150));
        Assert.True(expected.SequenceEqual(log), what + ": " + string.Join(",", log));
    }

    [Fact]
    public void Panels_of_equal_depth_draw_in_tree_order()
    {
        var r = new RecordingRenderer();
        // Twelve names reach two digits, so an order by name would put "label10" before "label2"
        // and fail; the depths are equal and cannot decide either.
        for (var i = 0; i < 12; i++)
            _root.PopupAnchor.Add(new UIPanel("p" + i) { Depth = 5 }).Add(new UILabel("l" + i, "label" + i));
        _root.Draw(r);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "label" + i), r.Texts.Select(t => t.Text));
    }

    [Fact]
    public void A_held_press_is_let_go_when_its_button_hides_or_the_pointer_leaves_the_window()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        var log = ClickLog(button);
        var releases = 0;
        button.Release += _ => releases++;

        _root.Frame(Pointer.Press(new Vector2(150, 150)), 0.016f);
        // Hiding the page in the middle of a press must drop the capture by the end of the next
        // frame, even though the pointer is still down over the same spot.
        page.SetActive(false);
        _root.Frame(Pointer.Hold(new Vector2(150, 150)), 0.016f);
        Assert.False(_root.PointerCapturedByUI);
        page.SetActive(true);
        // The button is visible again and the pointer comes up over it, but the press was already
        // dropped, so this is no click.
        _root.Frame(Pointer.Release(new Vector2(150, 150)), 0.016f);

        _root.Frame(Pointer.Press(new Vector2(150, 150)), 0.016f);
        // No pointer at all differs from a pointer that is up: the press is released without a
        // click. Together with the first press that makes two releases and an empty log.
        _root.Frame(UIInput.None, 0.016f); // the pointer is gone
        Assert.False(_root.PointerCapturedByUI);
        Assert.Empty(log);
        Assert.Equal(2, releases);
    }

    [Fact]
    public void A_release_over_the_label_inside_the_pressed_button_is_a_click_and_so_is_a_pointer_that_just_comes_up()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        // Child frames are relative to the parent, so this one covers x 150 to 250 and y 120 to
        // 180 on the canvas, and the press at (200, 150) is over it. With its collider off the
        // outer button gets the press.
        var inner = button.Add(new UIButton("inner", "x") { Frame = new UIRect(50, 20, 100, 60), ColliderEnabled = false });
        var log = ClickLog(button);
        _root.Frame(Pointer.Press(new Vector2(200, 150)), 0.016f);
        // The root has to conclude the release from the button no longer being down. As the
        // pointer is still present and over the button, the result is a click, unlike with
        // UIInput.None.
        _root.Frame(Pointer.At(new Vector2(200, 150)), 0.016f); // not held any more, no release flag
        Assert.Equal(new[] { "b" }, log);
        Assert.False(_root.PointerCapturedByUI);
        Assert.NotNull(inner);
    }

    [Fact]
    public void Clicking_a_text_field_gives_it_the_focus_and_the_typing()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var field = page.Add(new UITextField("name") { Frame = new UIRect(60, 700, 600, 90) });
        Click(new Vector2(300, 740));
        // Typed text carries no position; it reaches the field because the click before it gave
        // the field the focus.
        _root.Frame(Pointer.Typed("Ada"), 0.016f);
        Assert.Same(field, _root.Focused);
        Assert.Equal("Ada", field.Text);
        _root.Frame(Pointer.Press(new Vector2(300, 200)), 0.016f); // a press elsewhere ends the editing and keeps the text
        Assert.False(field.IsEditing);
        Assert.Equal("Ada", field.Text);
    }

    [Fact]
    public void Enter_on_a_button_flashes_its_pressed_look_and_raises_press_release_and_click()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var button = page.Add(Button("b", new UIRect(100, 100, 200, 100)));
        // Selected is the resting look here, so the test can tell that the pressed flash covers it
        // for a while and then gives way to it again.
        button.Selected = true;
        var events = new List<string>();
        button.Press += _ => events.Add("press");
        button.Release += _ => events.Add("release");
        button.Click += _ => events.Add("click");
        Assert.Equal(UIButtonLook.Selected, button.Look);
        // A key press has no position, so the focus is what directs Confirm to this button.
        _root.SetFocus(button);
        _root.Frame(Pointer.Keys(UIKey.Confirm), 0.016f);
        Assert.Equal(UIButtonLook.Pressed, button.Look);
        // Ten frames of 0.016 s give the flash 0.16 s to run out, with neither pointer nor keys to
        // influence the look.
        for (var i = 0; i < 10; i++) _root.Frame(UIInput.None, 0.016f);
        Assert.Equal(UIButtonLook.Selected, button.Look);
        Assert.Equal(new[] { "press", "release", "click" }, events);
    }
}
