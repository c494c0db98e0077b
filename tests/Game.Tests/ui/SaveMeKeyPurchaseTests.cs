using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Run;
using Tovrin.UI;
using Tovrin.UI.Popups;

namespace Tovrin.GameTests.UI;

/// <summary>
/// Paying the revive with keys on the real screens: with the keys it revives at once; without them the
/// key-shortage popup opens over the offer (whose clock waits), "get keys" leads to the quick shop, and
/// closing the shop is back to the offer, still running; giving up the purchase ends the run.
/// </summary>
public sealed class SaveMeKeyPurchaseTests
{
    private static UIScreenController Screens => UIScreenController.Instance!;

    private static T Page<T>(string name) where T : UIBaseScreen => (T)Screens.GetScreenFromCache(name)!;

    /// <summary>A run with the offer on, crashed, the offer in front and its first second gone.</summary>
    private static (GameScene, SaveMePopup) Offer(int keys)
    {
        var s = new GameScene(startRun: false, options: new GameOptions { VideoSeconds = 0.5 }, profile: p =>
        {
            p.tutorialCompleted = true;
            p.isSaveMePopupEnabled = true;
            p.amountOfKeys = keys;
        });
        s.Frame(Key.Enter);
        if (Screens.GetCurrentPopupName() == ScreenNames.GetFreeRewardPopup) s.Frame(Key.Enter);
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        s.Frame();
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();
        s.RunUntil(() => Screens.GetCurrentPopupName() == ScreenNames.SaveMePopup, 5f);
        s.RunFor(1.5f);
        return (s, Page<SaveMePopup>(ScreenNames.SaveMePopup));
    }

    private static void UntilRevived(GameScene s) => s.RunUntil(() => !s.Game.isDead && s.Game.CharacterState == s.Game.running, 3f);

    [Fact]
    public void With_the_keys_to_pay_the_revive_is_paid_at_once_and_no_shop_opens()
    {
        var (s, offer) = Offer(keys: 3);
        using var _ = s;

        offer.UseKeysOnClick();

        UntilRevived(s);
        Assert.Equal(2, PlayerInfo.Instance.amountOfKeys);
        Assert.DoesNotContain(ScreenNames.NotEnoughCurencyPopup, Screens.ScreensShown);
        Assert.Equal(("", ScreenNames.IngameUI), (Screens.GetCurrentPopupName(), Screens.GetTopScreenName()));
    }

    [Fact]
    public void Too_few_keys_open_the_shortage_then_the_quick_shop_and_after_buying_the_offer_goes_on_and_revives()
    {
        var (s, offer) = Offer(keys: 0);
        using var _ = s;

        offer.UseKeysOnClick();

        Assert.Equal(ScreenNames.NotEnoughCurencyPopup, Screens.GetCurrentPopupName());
        Assert.True(offer.isActive); // the offer waits behind it
        Assert.Equal("Not enough keys", Page<NotEnoughCurencyPopup>(ScreenNames.NotEnoughCurencyPopup).TitleText);
        var left = offer.Clock.timeLeft;
        s.RunFor(12f); // longer than the offer's own ten seconds
        Assert.Equal(left, offer.Clock.timeLeft);
        Assert.True(s.Game.isDead && s.Game.IsInGame.Value);

        Page<NotEnoughCurencyPopup>(ScreenNames.NotEnoughCurencyPopup).GetMoreButton.PerformClick();
        Assert.Equal(ScreenNames.CoinsQuick, Screens.GetCurrentPopupName());
        var shop = Page<CoinsQuickPopup>(ScreenNames.CoinsQuick);
        shop.Cards[1].Price.PerformClick(); // the key offer: a video
        s.RunFor(0.5f + (float)SimulatedVideo.CueSeconds);
        s.Tick(3);
        Assert.Equal(300, PlayerInfo.Instance.amountOfKeys);
        Assert.Equal(300, PlayerInfo.LoadDetached().amountOfKeys); // the bought keys are saved at once
        Assert.Equal(left, offer.Clock.timeLeft);
        shop.Find<UIButton>("CloseButton")!.PerformClick();

        Assert.Equal(ScreenNames.SaveMePopup, Screens.GetCurrentPopupName());
        Assert.False(SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        s.RunFor(0.5f);
        Assert.InRange(offer.Clock.timeLeft, left - 0.6f, left - 0.4f); // the offer's clock runs on from where it stood

        offer.UseKeysOnClick();
        UntilRevived(s);
        Assert.Equal(299, PlayerInfo.Instance.amountOfKeys);
        // (The offer is the front popup for a moment between the shortage popup and the shop.)
        Assert.Equal(new[] { "SaveMePopup", "NotEnoughCurencyPopup", "SaveMePopup", "CoinsUI_quick", "SaveMePopup", "IngameUI" },
            Screens.ScreensShown.SkipWhile(n => n != ScreenNames.SaveMePopup).ToArray());
    }

    [Theory]
    [InlineData("the cancel button")]
    [InlineData("the back key")]
    public void Too_few_keys_and_the_purchase_given_up_ends_the_run_with_nothing_spent(string how)
    {
        var (s, offer) = Offer(keys: 0);
        using var _ = s;
        offer.UseKeysOnClick();
        Assert.Equal(ScreenNames.NotEnoughCurencyPopup, Screens.GetCurrentPopupName());

        if (how == "the back key") s.Frame(Key.Escape);
        else Page<NotEnoughCurencyPopup>(ScreenNames.NotEnoughCurencyPopup).CancelButton.PerformClick();

        Assert.NotEqual(ScreenNames.SaveMePopup, Screens.GetCurrentPopupName());
        Assert.False(SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME || SaveMeManager.IS_PURCHASE_RUNNING_INGAME);
        s.RunUntil(() => Screens.GetTopScreenName() == ScreenNames.GameoverUI, 3f);
        Assert.Equal(0, PlayerInfo.Instance.amountOfKeys);
        Assert.False(s.Game.IsInGame.Value);
        Assert.Equal(1, s.Log.Entries.Count(e => e.Message == "Screen: GameoverUI"));
    }
}
