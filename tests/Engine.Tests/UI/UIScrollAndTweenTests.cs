/*
 * Checks scroll lists, tweens and the drawing of fills and labels by exact numbers. The scrolling
 * tests feed pointer frames through the root, which has to tell a drag from a click on a row. The
 * tween tests call Tweens.Update with a chosen time step instead, so nodes need no place in the
 * tree and the result after a given number of steps can be calculated. The drawing tests read back
 * what a recording renderer was asked to draw.
 */
using System.Numerics;
using Tovrin.Engine.UI;

namespace Tovrin.EngineTests.UI;

public sealed class UIScrollAndTweenTests
{
    private readonly UIRoot _root = new();

    /// <summary>
    /// Ten rows of 100 without padding or spacing make 1000 of content in a window 400 high,
    /// leaving 600 to scroll. At offset 0, row n starts at y = 200 + 100n. Layout has to run after
    /// the rows are added, as it is what places them.
    /// </summary>
    private (UIScrollList List, List<string> Clicks) MakeList()
    {
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        var list = page.Add(new UIScrollList("list") { Frame = new UIRect(0, 200, 720, 400), Padding = 0, Spacing = 0 });
        var clicks = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var item = list.Content.Add(new UIButton("item" + i, "row") { Size = new Vector2(720, 100) });
            item.Click += b => clicks.Add(b.Name);
        }
        list.Layout();
        return (list, clicks);
    }

    /// <summary>
    /// The threshold lies between 29 and 30: the two values beside it pin it from both sides.
    /// </summary>
    public static TheoryData<float, bool> Drags => new()
    {
        // distance dragged, scrolls (else it is a click on the row it began on)
        { 12f, false },
        { 29f, false },
        { 30f, true },
        { 150f, true },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_past_the_threshold_scrolls_instead_of_pressing(float distance, bool scrolls)
    {
        var (list, clicks) = MakeList();
        // Row 2 covers y 400 to 500. Drags of 29 and 30 end at 421 and 420, both still on that
        // row, so it is the distance and not the place of release that separates a click from a
        // scroll.
        var start = new Vector2(300, 450);
        _root.Frame(Pointer.Press(start), 0.016f);
        // The way is split over two frames. A drag of 30 moves 15 in each, so the distance has to
        // be measured from where the press began, not per frame.
        _root.Frame(Pointer.Hold(start - new Vector2(0, distance / 2)), 0.016f);
        _root.Frame(Pointer.Hold(start - new Vector2(0, distance)), 0.016f);
        _root.Frame(Pointer.Release(start - new Vector2(0, distance)), 0.016f);
        Assert.Equal(scrolls, list.Offset > 0f);
        Assert.Equal(scrolls ? Array.Empty<string>() : new[] { "item2" }, clicks);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content_and_rows_outside_the_list_are_not_pressed()
    {
        var (list, clicks) = MakeList();
        // Forty notches are meant to run past the end; the offset must then stop exactly at
        // content height minus window height, 1000 - 400 = 600.
        for (var i = 0; i < 40; i++) _root.Frame(Pointer.At(new Vector2(300, 300), wheel: -1f), 0.016f);
        Assert.Equal(list.ContentHeight - 400f, list.Offset);
        // Back at the top, row 5 starts at y = 700 while the window ends at 600, so the press
        // below tests the clipping of input.
        list.Offset = 0f;
        _root.Frame(Pointer.Press(new Vector2(300, 700)), 0.016f); // row 5 lies here, but below the list's window
        _root.Frame(Pointer.Release(new Vector2(300, 700)), 0.016f);
        Assert.Empty(clicks);
        var r = new RecordingRenderer();
        _root.Draw(r);
        Assert.Contains("clip", r.Calls);
    }

    [Fact]
    public void A_spring_settles_on_its_target_and_reports_once()
    {
        var node = new UINode("n") { Position = new Vector2(0, 0) };
        var done = 0;
        _root.Tweens.SpringPosition(node, new Vector2(100, 50), 5f, () => done++);
        var distances = new List<float>();
        // 240 frames are 4 s. At strength 5 about exp(-20) of the way would remain, yet the checks
        // ask for the exact target, and for one report although updates may continue after the
        // spring has settled.
        for (var i = 0; i < 240; i++)
        {
            _root.Tweens.Update(1f / 60f);
            distances.Add(Vector2.Distance(node.Position, new Vector2(100, 50)));
        }
        Assert.Equal(new Vector2(100, 50), node.Position);
        Assert.Equal(1, done);
        // Compares each distance with the next one. Equality is allowed because the distance stays
        // at zero once the node has arrived.
        Assert.True(distances.Zip(distances.Skip(1)).All(p => p.Second <= p.First), "the spring without overshoot never moves away");
    }

    [Fact]
    public void A_pop_overshoots_a_little_then_ends_exactly_on_its_target()
    {
        var node = new UINode("card");
        var seen = new List<float>();
        _root.Tweens.PopScale(node, 0.8f, 1f, 0.3f);
        while (_root.Tweens.IsAnimating(node))
        {
            _root.Tweens.Update(1f / 60f);
            seen.Add(node.Scale);
        }
        Assert.Equal(1f, node.Scale);
        Assert.InRange(seen.Max(), 1.001f, 1.1f);
        // 0.3 s would be 18 frames; the range of 20 to 40 frames, 0.33 to 0.67 s, shows that the
        // pop may take longer than the time passed in.
        Assert.InRange(seen.Count, 20, 40); // about half a second at most
    }

    [Fact]
    public void Colour_and_alpha_tweens_end_on_target_and_a_cancel_leaves_things_where_they_are()
    {
        var sprite = new UISprite("s") { Color = Color.Black };
        _root.Tweens.ColorTo(sprite, Color.White, 0.2f);
        // Runs beside the colour tween on the same sprite. The callback throws, so a report after
        // the cancel would fail the test by itself.
        _root.Tweens.AlphaTo(sprite, 0f, 0.5f, () => throw new InvalidOperationException("a cancelled tween must not report"));
        // 15 frames are 0.25 s: enough for the colour's 0.2 s, but only half of the alpha's 0.5 s,
        // so the cancel catches the alpha on its way.
        for (var i = 0; i < 15; i++) _root.Tweens.Update(1f / 60f);
        Assert.Equal(Color.White, sprite.Color);
        _root.Tweens.Cancel(sprite);
        var alpha = sprite.Alpha;
        // A full second is more than the alpha tween had left, so a tween that survived the cancel
        // would show. The range check below proves it was stopped between its ends.
        _root.Tweens.Update(1f);
        Assert.Equal(alpha, sprite.Alpha);
        Assert.InRange(alpha, 0.01f, 0.99f);
    }

    public static TheoryData<float, float?> RadialFills => new()
    {
        { 1f, 360f },
        { 0.25f, 90f },
        { 0f, null },     // an empty clock draws nothing
        { 1.5f, 360f },   // more than full is full
    };

    [Theory]
    [MemberData(nameof(RadialFills))]
    public void A_radial_fill_sweeps_clockwise_from_twelve(float fill, float? sweep)
    {
        var r = new RecordingRenderer();
        var clock = _root.PopupAnchor.Add(new UISprite("clock", UIShape.Circle) { Frame = new UIRect(0, 0, 200, 200), FillMode = UIFillMode.Radial360, FillAmount = fill });
        _root.Draw(r);
        // Each recorded sector is a start angle and a sweep. The start is 0 for every fill, and
        // the sweep is the fill times 360, held at 360 for 1.5; a null sweep expects no sector at
        // all.
        Assert.Equal(sweep == null ? Array.Empty<(float, float)>() : new[] { (0f, sweep.Value) }, r.Sectors);
        clock.RemoveFromParent();
    }

    [Fact]
    public void A_label_too_wide_for_its_room_is_drawn_smaller_and_a_wrapping_one_breaks_at_spaces()
    {
        var r = new RecordingRenderer();
        var page = _root.ScreenAnchor.Add(new UIPanel("page"));
        page.Add(new UILabel("wide", "a line far too long for this box", 40f) { Frame = new UIRect(0, 0, 300, 60) });
        page.Add(new UILabel("wrap", "one two three four", 20f) { Frame = new UIRect(0, 100, 130, 200), Wrap = true, ShrinkToFit = false });
        _root.Draw(r);
        var wide = r.Texts.Single(t => t.Text.StartsWith("a line"));
        // The width is measured again at the size actually drawn; half a unit is allowed for
        // rounding.
        Assert.True(wide.Size < 40f && UITextMetrics.Approximate(wide.Text, wide.Size).X <= 300.5f);
        // The wrapping label starts at y = 100, below the wide one, which separates their texts.
        // Pieces at the same height are joined into a line, so the check holds whether a line is
        // drawn whole or word by word.
        var lines = r.Texts.Where(t => t.At.Y >= 100).GroupBy(t => t.At.Y).Select(g => string.Concat(g.Select(t => t.Text)).Trim()).ToArray();
        Assert.Equal(new[] { "one two", "three four" }, lines);
    }

    [Fact]
    public void A_grid_shares_the_width_and_scrolling_into_view_works_both_ways()
    {
        var list = new UIScrollList("grid") { Frame = new UIRect(0, 0, 620, 300), Columns = 3, Spacing = 10, Padding = 10 };
        // The cells come with width 0; Layout gives them the column's width and keeps their height
        // of 100.
        for (var i = 0; i < 7; i++) list.Content.Add(new UINode("cell" + i) { Size = new Vector2(0, 100) });
        list.Layout();
        var cells = list.Content.Children;
        Assert.Equal(new Vector2(10, 10), cells[0].Position);
        Assert.Equal(10f + 193.33f + 10f, cells[1].Position.X, 2); // each (620 - 2 × 10 - 2 × 10) / 3 = 193.33 wide
        Assert.Equal(10f, cells[1].Position.Y);
        // Cell 6 opens the third row: 10 + 2 × (100 + 10) = 230.
        Assert.Equal(new Vector2(10, 230), cells[6].Position);
        Assert.Equal(193.33f, cells[0].Size.X, 2);
        Assert.Equal(10 + 3 * 100 + 2 * 10 + 10, list.ContentHeight);
        // The content is 340 high in a window of 300, which leaves 40 to scroll. Cell 6 ends at
        // 330, so 30 would just show it; the full 40 brings the bottom padding in too. Likewise
        // cell 0 starts at 10, and the list goes back to 0.
        list.ScrollIntoView(cells[6]);
        Assert.Equal(list.MaxOffset, list.Offset);
        list.ScrollIntoView(cells[0]);
        Assert.Equal(0f, list.Offset);
    }

    [Fact]
    public void The_spring_covers_its_share_of_the_way_each_frame_and_a_new_one_replaces_the_old()
    {
        var node = new UINode("n");
        var first = 0;
        _root.Tweens.SpringPosition(node, new Vector2(100, 0), 5f, () => first++);
        _root.Tweens.Update(1f / 60f);
        // One frame covers 1 - exp(-5/60) of the remaining way, here about 8.0 of 100.
        Assert.Equal(100f * (1f - MathF.Exp(-5f / 60f)), node.Position.X, 3);
        // The node turns back from about 8. The first spring is replaced and not finished, so its
        // callback must stay silent, and nothing may be left in Count once the second has settled.
        _root.Tweens.SpringPosition(node, new Vector2(0, 0), 5f);
        for (var i = 0; i < 300; i++) _root.Tweens.Update(1f / 60f);
        Assert.Equal(Vector2.Zero, node.Position);
        Assert.Equal(0, first);
        Assert.Equal(0, _root.Tweens.Count);
    }

    [Fact]
    public void A_timed_tween_eases_out_and_one_of_no_length_ends_at_once()
    {
        var node = new UINode("n") { Alpha = 0f };
        _root.Tweens.AlphaTo(node, 1f, 1f);
        _root.Tweens.Update(0.25f);
        // At a quarter of the time the eased progress is 1 - (1 - 0.25)² = 0.4375.
        Assert.Equal(1f - 0.75f * 0.75f, node.Alpha, 3);
        _root.Tweens.ScaleTo(node, 2f, 0f);
        // Neither the tween nor this step has any length, so elapsed time over duration would be
        // 0/0; the scale must still land on 2 in this one update.
        _root.Tweens.Update(0f);
        Assert.Equal(2f, node.Scale);
    }
}
