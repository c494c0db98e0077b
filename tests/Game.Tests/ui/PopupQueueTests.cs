/*
 * Exercises the popup queue of the screen controller with light probe pages that write their show,
 * hide and focus calls to a shared log. Calling Take hands over the entries since the last Take,
 * so tests call it once to drop the setup noise and again to read the effect of one step. The
 * front of PopupQueue is the popup that has the focus; closing it brings up the next. Expected log
 * lists are order-sensitive, so a change in the order of callbacks fails here.
 */
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

/// <summary>The popup queue: order, focus, depths over a covered popup, set-aside popups, the celebration.</summary>
public sealed class PopupQueueTests : IDisposable
{
    private readonly ControllerFixture _ui = new();

    /// <summary>
    /// A page must lie under the popups, since several tests check that it loses, regains or hides
    /// behind them.
    /// </summary>
    public PopupQueueTests() => _ui.Controller.PushScreen("Home");

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Queued_popups_show_one_at_a_time_in_order_and_the_last_close_gives_the_page_its_focus_back()
    {
        var c = _ui.Controller;
        _ui.Take();
        c.QueuePopup("A");
        c.QueuePopup("B");
        Assert.True(_ui.Page("A").isActive);
        // A waiting popup is not built until its turn comes, so the cache has nothing for B yet.
        Assert.Null(c.GetScreenFromCache("B"));
        Assert.Equal("A", c.GetCurrentPopupName());
        _ui.Take();

        c.ClosePopup();
        Assert.True(_ui.Page("B").isActive);
        Assert.False(_ui.Page("A").isActive);
        // B was not built yet when the focus went round, so it only shows.
        Assert.Equal(new[] { "A.Hide", "B.Show", "changed B" }, _ui.Take().Where(l => !l.StartsWith("Home", StringComparison.Ordinal)));

        c.ClosePopup();
        var log = _ui.Take();
        Assert.Equal(new[] { "B.Hide", "Home.Gain", "changed Home", "last popup closed" }, log);
        Assert.True(c.IsPopupQueueEmpty());
        c.ClosePopup(); // nothing left: nothing happens
        Assert.Empty(_ui.Take());
    }

    [Fact]
    public void A_popup_pushed_over_another_shows_in_front_above_all_its_panels_and_gives_the_focus_back_when_it_closes()
    {
        var c = _ui.Controller;
        c.QueuePopup("A");
        _ui.Page("A").Inner.Depth = 14; // A's panels: 10 and 14
        _ui.Take();
        // Unlike QueuePopup, which would leave B waiting, this puts B in front at once while A
        // stays active beneath it.
        c.PushPopup("B");
        var a = _ui.Page("A");
        var b = _ui.Page("B");
        Assert.Equal(new[] { "B", "A" }, c.PopupQueue);
        Assert.True(a.isActive);
        Assert.Contains("A.Loose", _ui.Log);
        Assert.Equal("A", b.parentScreen);
        // B's panels were 10 and 2: its lowest now sits one above A's highest.
        Assert.Equal(15, b.Inner.Depth);
        // Both panels move by the same amount, 14 + 1 - 2 = 13, giving 2 + 13 = 15 and 10 + 13 =
        // 23, so their order within B is kept.
        Assert.Equal(23, b.Depth);
        _ui.Take();

        c.ClosePopup();
        // A is front again: it gets the focus and is announced; it is not shown a second time.
        Assert.Equal(new[] { "B.Hide", "A.Gain", "Home.Loose", "changed A" }, _ui.Take());
        // The link to the covered popup lasts only while B is open.
        Assert.Equal("", b.parentScreen);
        Assert.Equal(new[] { "A" }, c.PopupQueue);
    }

    [Fact]
    public void A_popup_already_drawn_above_the_one_it_covers_keeps_its_depths()
    {
        var c = _ui.Controller;
        c.QueuePopup("A");
        // Registered before the push, because the controller calls this factory when it builds B.
        // With panels at 40 and 41 B already clears A, so no shift is applied.
        _ui.Templates.RegisterPopup("B", () =>
        {
            var page = new ProbePage("B", _ui.Log) { Depth = 40 };
            page.Inner.Depth = 41;
            return page;
        });
        c.PushPopup("B");
        Assert.Equal(40, _ui.Page("B").Depth);
        Assert.Equal(41, _ui.Page("B").Inner.Depth);
    }

    /// <summary>
    /// Two ways to fail: a name without a template, and a template whose factory throws. Both must
    /// end in a logged error and a skipped popup.
    /// </summary>
    public static TheoryData<string, string> Unbuildable => new()
    {
        { "NoSuchPopup", "There is no template 'Prefabs/popups/NoSuchPopup'." },
        { "Broken", "could not be built: it fell apart" },
    };

    [Theory]
    [MemberData(nameof(Unbuildable))]
    public void A_popup_that_cannot_be_built_is_skipped_so_the_queue_never_blocks(string name, string error)
    {
        // Announced before the calls below that raise the error.
        _ui.ExpectErrors(error);
        _ui.Templates.RegisterPopup("Broken", () => throw new InvalidOperationException("it fell apart"));
        var c = _ui.Controller;
        c.QueuePopup(name);
        c.QueuePopup("B");
        Assert.Equal(new[] { "B" }, c.PopupQueue);
        Assert.True(_ui.Page("B").isActive);
        Assert.Null(c.GetScreenFromCache(name));
        // Pushing takes another route than queuing, so the skip is checked there too, with B
        // already in front.
        c.PushPopup(name);
        Assert.Equal(new[] { "B" }, c.PopupQueue);
    }

    [Fact]
    public void Popups_set_aside_come_back_in_the_same_order()
    {
        var c = _ui.Controller;
        c.QueuePopup("A");
        c.QueuePopup("B");
        c.QueuePopup("C");
        // The popup on show is set aside along with the waiting ones, which is why A is in the
        // delayed list.
        c.SaveAndDelayPopups();
        Assert.Empty(c.PopupQueue);
        Assert.Equal(new[] { "A", "B", "C" }, c.DelayedPopups);
        c.RequeueDelayedPopups();
        Assert.Equal(new[] { "A", "B", "C" }, c.PopupQueue);
        Assert.Empty(c.DelayedPopups);

        // Closing with the flag set puts the rest aside.
        c.doSaveAndDelayRemainingPopups = true;
        // A is closed for good, while B and C move to the delayed list instead of B being shown.
        // The flag clears itself, so it affects this one close.
        c.ClosePopup();
        Assert.Empty(c.PopupQueue);
        Assert.Equal(new[] { "B", "C" }, c.DelayedPopups);
        Assert.False(c.doSaveAndDelayRemainingPopups);
    }

    /// <summary>
    /// The queue beforehand and afterwards. An empty queue gets the celebration, one with it in
    /// front is left alone, and one led by another popup gets it pushed ahead.
    /// </summary>
    public static TheoryData<string[], string[]> Chests => new()
    {
        { new string[0], new[] { "CelebrationPopup" } },
        { new[] { "CelebrationPopup" }, new[] { "CelebrationPopup" } },
        { new[] { "CelebrationPopup", "A" }, new[] { "CelebrationPopup", "A" } },
        { new[] { "A", "B" }, new[] { "CelebrationPopup", "A", "B" } },
    };

    [Theory]
    [MemberData(nameof(Chests))]
    public void The_celebration_is_queued_or_pushed_in_front_but_never_twice_in_front(string[] queued, string[] expected)
    {
        var c = _ui.Controller;
        foreach (var name in queued) c.QueuePopup(name);
        c.QueueChest();
        Assert.Equal(expected, c.PopupQueue);
    }

    [Fact]
    public void A_celebration_over_a_page_hides_it_while_it_shows()
    {
        var c = _ui.Controller;
        // The page is hidden as soon as the celebration becomes the front popup, and closing it
        // makes the page active again.
        c.QueuePopup("CelebrationPopup");
        Assert.False(_ui.Page("Home").isActive);
        c.ClosePopup();
        Assert.True(_ui.Page("Home").isActive);
    }

    [Fact]
    public void Queue_right_after_the_front_and_closing_the_active_popups_up_to_one()
    {
        var c = _ui.Controller;
        c.QueuePopup("A");
        c.QueuePopupRightAfterCurrentActivePopup("C");
        c.QueuePopup("B");
        Assert.Equal(new[] { "A", "C", "B" }, c.PopupQueue);
        c.PushPopup("B"); // B in front, A still shows beneath; C waits
        c.CloseActivePopups("A");
        // The push made the queue B, A, C, B. Closing runs from the front up to and including A,
        // which leaves C and the B queued earlier, and C is shown next.
        Assert.Equal(new[] { "C", "B" }, c.PopupQueue);
        Assert.True(_ui.Page("C").isActive);
        // A name that is not in the queue closes nothing, rather than emptying the queue in search
        // of it.
        c.CloseActivePopups("NotQueued");
        Assert.Equal(new[] { "C", "B" }, c.PopupQueue);
    }
}
