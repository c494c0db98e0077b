using static Tovrin.DesktopTests.WindowDriver;

namespace Tovrin.DesktopTests;

/// <summary>
/// The menu's other pages in the real window, with real clicks and key presses: the awards, the friends
/// page, the free coins (a watched video pays its coins once, and they are on disk when the game has closed) and the weekly
/// ranks with the player's board page; the back key leads home from each.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MetaPagesWindowTests
{
    // Canvas points (720 × 1280): the menu's side column, its leaderboard button, the rank page's "my board".
    private static readonly (float X, float Y) Awards = (644, 430), Friends = (644, 540), FreeCoins = (644, 650);
    private static readonly (float X, float Y) Leaderboard = (360, 990), MyBoard = (648, 64);

    [ToolFact("xdotool")]
    public void Each_page_opens_from_the_menu_and_the_free_coins_video_pays_once()
    {
        using var folder = new TempFolder("meta");
        var dir = folder.Path;
        ShopWindowTests.Wealthy(dir);
        using (var game = GameProcess.Start(new Dictionary<string, string?>(),
                   "--window", "540x960", "--seconds", "150", "--data-dir", dir, "--no-audio"))
        {
            Wait(game, "Screen: FrontUI", 1);
            var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the window did not appear");

            ClickUntil(game, window, "Screen: AwardsScreen", Awards);
            KeyUntil(game, window, "Escape", "Screen: FrontUI", 2);
            ClickUntil(game, window, "Screen: FriendsUI", Friends);
            Assert.Contains("Friends are not in the game", game.ErrorText, StringComparison.OrdinalIgnoreCase);
            KeyUntil(game, window, "Escape", "Screen: FrontUI", 3);

            ClickUntil(game, window, "Screen: EarnCoinsScreen", FreeCoins);
            KeyUntil(game, window, "Return", "Free coins: a video for", 1); // the video button has the focus
            Wait(game, "Free coins: the video was watched", 1);
            KeyUntil(game, window, "Escape", "Screen: FrontUI", 4);

            ClickUntil(game, window, "Screen: TopRunUI", Leaderboard);
            ClickUntil(game, window, "Screen: LeaderhelmUI", MyBoard);
            KeyUntil(game, window, "Escape", "Screen: FrontUI", 5);
            Xdotool("key", "--window", window, "Escape"); // and from home out of the game
            var (code, _, err) = game.WaitForExit();
            Assert.True(code == 0, err);
            Assert.DoesNotContain("[error]", err);
            Assert.Equal(1, Count(err, "Free coins: the video was watched"));
        }

        // The coins the video paid were saved: the profile on disk, as the next start reads it, has them.
        Assert.Equal(100_000 + 7_500, ReadCoins(dir));
    }

    private static int ReadCoins(string dir)
    {
        var previous = Tovrin.Engine.HostContext.Current;
        Tovrin.Engine.HostContext.BeginNew();
        try
        {
            Tovrin.Engine.DataFolder.Path = dir;
            Tovrin.App.GameStartup.RegisterProfileServices(Tovrin.Engine.HostContext.Current.Services);
            return Tovrin.Profile.PlayerInfo.LoadDetached().amountOfCoins;
        }
        finally { Tovrin.Engine.HostContext.Enter(previous); }
    }
}
