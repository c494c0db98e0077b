/*
 * Checks that a VideoOffer grants one headstart2000 only when its pay callback runs. Watch hands
 * that callback to a delegate, ADManager keeps it, and the fake host's report makes it run; the
 * first test follows this path frame by frame, while the second calls the callback directly. The
 * last test takes the same path through the popup in a menu scene.
 */
using Tovrin.App;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.GameTests.Platform;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.UI;
using Tovrin.UI.Hints;
using static Tovrin.GameTests.UI.Hints.MenuShowRulesTests;

namespace Tovrin.GameTests.UI.Hints;

/// <summary>The daily video offer: paid once, and only when the video reports its reward.</summary>
public sealed class WatchVideoTests
{
    /// <summary>
    /// Looked up in the profile at each use, so a check before and after the payment sees the live
    /// count.
    /// </summary>
    private static int Headstarts => PlayerInfo.Instance.GetUpgradeAmount(nameof(PropType.headstart2000));

    [Fact]
    public void The_offer_pays_only_on_the_videos_report_and_only_once()
    {
        using var scope = new BridgeScope();
        var offer = new VideoOffer();
        var paid = 0;
        offer.Paid += () => paid++;

        // Watch returns whether it accepted the press. While the offer waits it answers false and
        // does not run the delegate, which leaves a single ShowVideo at the host.
        Assert.True(offer.Watch(pay => ADManager.Instance.SetAction(pay)));
        Assert.False(offer.Watch(pay => ADManager.Instance.SetAction(pay))); // a second press asks for no second video
        Assert.Single(scope.Host.Methods, m => m == "ShowVideo");
        scope.NextFrame();
        Assert.Equal((0, 0, true), (Headstarts, paid, offer.IsWaiting)); // no report, no reward

        FakeHost.ReportVideoWatched();
        scope.NextFrame();
        Assert.Equal((1, 1, false), (Headstarts, paid, offer.IsWaiting));
        Assert.False(PlayerInfo.Instance.IsDirty);

        ADManager.Instance.SetAction(() => { }); // another video's report runs everything waiting: nothing of this offer is
        FakeHost.ReportVideoWatched();
        scope.NextFrame();
        Assert.Equal((1, 1), (Headstarts, paid));
        // The delegate would throw if it ran, so a plain false proves that a paid offer never
        // reaches the point of asking for a video.
        Assert.False(offer.Watch(_ => throw new InvalidOperationException("no video once paid")));
    }

    [Fact]
    public void A_host_that_reports_one_video_twice_pays_once()
    {
        using var scope = new BridgeScope();
        var offer = new VideoOffer();
        offer.Watch(pay =>
        {
            // Both calls happen inside Watch, before it returns and with no frame between them, so
            // the offer has to mark itself paid during the first.
            pay();
            pay();
        });
        Assert.Equal(1, Headstarts);
    }

    [Fact]
    public void Watch_video_on_the_card_pays_the_headstart_and_the_card_closes_and_later_pays_nothing()
    {
        // A video of zero seconds lets the report arrive within the two ticks below.
        using var s = Menu(_ => { }, new GameOptions { VideoSeconds = 0 });
        var screens = Screens(s);
        screens.QueuePopup(ScreenNames.WatchVideoPopup);
        var card = Assert.IsType<WatchVideoPopup>(screens.GetScreenFromCache(ScreenNames.WatchVideoPopup));
        Assert.Contains(card.Descendants<UILabel>(), l => l.Text == "1 free Headstart");

        s.Frame(Key.Enter); // "Watch video" has the focus
        Assert.Equal("Video playing...", card.Status);
        s.Tick(2); // the host reports the video on the next frame
        Assert.Equal(1, Headstarts);
        Assert.Equal("The Headstart is yours!", card.Status);
        // The card keeps its thanks on screen for a moment and then closes without a key press.
        s.RunFor(1.5f);
        Assert.True(screens.IsPopupQueueEmpty());

        // The same popup is queued again after a payment: "Later" must close it and leave the
        // count at 1.
        screens.QueuePopup(ScreenNames.WatchVideoPopup);
        card.Find<UIButton>("LaterButton")!.PerformClick();
        s.Tick(2);
        Assert.True(screens.IsPopupQueueEmpty());
        Assert.Equal(1, Headstarts);
    }
}
