using Tovrin.App;
using Tovrin.App.Autoplay;
using Tovrin.Engine;
using Tovrin.Run;
using Tovrin.UI;

namespace Tovrin.GameTests.App.Autoplay;

/// <summary>The autoplay player goes through the loop's screens the way a player does.</summary>
public sealed class AutoplayScreensTests
{
    [Fact]
    public void Autoplay_plays_from_the_menu_takes_the_first_offer_declines_the_second_and_plays_again()
    {
        using var s = new GameScene(startRun: false, options: new GameOptions { Autoplay = true }, profile: p =>
        {
            p.tutorialCompleted = true;
            p.isSaveMePopupEnabled = true;
        });
        var ui = s.Scene.Instance<UIScreenController>()!;
        var player = s.Scene.Instance<AutoplayPlayer>()!;
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 8f); // play from the menu

        Crash(s);
        s.RunUntil(() => ui.GetCurrentPopupName() == ScreenNames.SaveMePopup, 5f);
        s.RunUntil(() => !s.Game.isDead, 10f); // the first offer is taken: a video, then the revive
        Assert.Equal(1, player.OffersTaken);

        Crash(s);
        s.RunUntil(() => ui.GetTopScreenName() == ScreenNames.GameoverUI, 8f); // the second is declined
        Assert.Equal(1, player.OffersDeclined);
        s.RunUntil(() => s.Game.IsInGame.Value && s.Game.CharacterState == s.Game.running, 20f); // celebration, count-up, play again

        var shown = ui.ScreensShown;
        Assert.Equal(ScreenNames.FrontUI, shown[0]);
        Assert.Equal(2, shown.Count(n => n == ScreenNames.SaveMePopup));
        Assert.Contains(ScreenNames.GameoverUI, shown);
        Assert.Equal(ScreenNames.IngameUI, ui.GetTopScreenName());
    }

    private static void Crash(GameScene s)
    {
        s.RunUntil(() => s.Game.CharacterState == s.Game.running, 5f);
        s.Runner.lastHitTag = "HitTrain";
        s.Runner.NotifyCriticalHit();
    }
}
