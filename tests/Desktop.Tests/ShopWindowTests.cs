using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.Profile;

using static Tovrin.DesktopTests.WindowDriver;

namespace Tovrin.DesktopTests;

/// <summary>
/// The shops in the real window, with real clicks and key presses: an upgrade tier, a runner, a board and
/// one of its themes are bought from a profile with coins and keys to spare (each unlock celebrated and
/// collected); after the program is started again the purchases are there and the run uses them.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShopWindowTests
{
    private const int Width = 540, Height = 960;

    // Canvas points (720 × 1280): the footer's shops, the first card's buy button, the second card's
    // action button and its first theme's swatch.
    private static readonly (float X, float Y) Runners = (108, 1190), Boards = (276, 1190), UpgradesTab = (444, 1190);
    private static readonly (float X, float Y) FirstBuy = (557, 288), SecondAction = (569, 628), SecondFirstTheme = (349, 625);

    [ToolFact("xdotool")]
    public void Purchases_made_with_clicks_are_there_after_a_restart_and_the_run_uses_them()
    {
        using var folder = new TempFolder("shop");
        var dir = folder.Path;
        Wealthy(dir);
        using (var game = GameProcess.Start(new Dictionary<string, string?>(),
                   "--window", $"{Width}x{Height}", "--seconds", "150", "--data-dir", dir, "--no-audio"))
        {
            Wait(game, "Screen: FrontUI", 1);
            var window = Xdotool("search", "--sync", "--name", "^Tovrin$").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "the window did not appear");

            ClickUntil(game, window, "Screen: UpgradesUI_shop", UpgradesTab);
            ClickUntil(game, window, "Shop: bought flypack (tier 1)", FirstBuy);
            ClickUntil(game, window, "Screen: CharacterScreen", Runners);
            ClickUntil(game, window, "Shop: bought the runner rook.", SecondAction);
            // Each unlock is celebrated over its page; collecting it brings the page back.
            Wait(game, "Screen: CelebrationPopup", 1);
            KeyUntil(game, window, "Return", "Celebration collected: New runner!", 1);
            ClickUntil(game, window, "Screen: HelmScreen", Boards);
            Wait(game, "Hint shown: HoverboardCustomization.", 1); // the shop's first visit explains the themes
            KeyUntil(game, window, "Return", "Hint closed: HoverboardCustomization.", 1);
            ClickUntil(game, window, "Shop: bought the board sidewinder.", SecondAction);
            Wait(game, "Screen: CelebrationPopup", 2);
            KeyUntil(game, window, "Return", "Celebration collected: New board!", 1);
            ClickUntil(game, window, "Shop: bought the board sidewinder theme 1.", SecondFirstTheme, SecondAction);
            Wait(game, "Screen: CelebrationPopup", 3);
            KeyUntil(game, window, "Return", "Celebration collected: New board theme!", 1);
            KeyUntil(game, window, "Escape", "Screen: FrontUI", 2); // the back key leads home
            Xdotool("key", "--window", window, "Escape");           // and from home out of the game
            var (code, _, err) = game.WaitForExit();
            Assert.True(code == 0, err);
            Assert.DoesNotContain("[error]", err);
        }

        // The program again, headless: the run starts at once with what was bought.
        var report = Path.Combine(dir, "after.json");
        var (again, _, againErr) = GameProcess.Run(new Dictionary<string, string?>(),
            "--headless", "--seconds", "2", "--flat-track", "--data-dir", dir, "--report", report);
        Assert.True(again == 0, againErr);
        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("rook", root.GetProperty("runCharacter").GetString());
        Assert.Equal("sidewinder", root.GetProperty("runBoard").GetString());
        Assert.Equal(1, root.GetProperty("runBoardTheme").GetInt32());
        Assert.Equal(1, root.GetProperty("upgradeTiers").GetProperty("flypack").GetInt32());
        Assert.Equal(10.0, root.GetProperty("runJetpackSeconds").GetDouble(), 3); // tier 1 flies for 10 s
    }

    /// <summary>A profile past its first runs, installed today, with coins and keys for every purchase.</summary>
    internal static void Wealthy(string dir)
    {
        var previous = HostContext.Current;
        HostContext.BeginNew();
        try
        {
            DataFolder.Path = dir;
            GameStartup.RegisterProfileServices(HostContext.Current.Services);
            var p = PlayerInfo.Instance;
            p.tutorialCompleted = true;
            p.firstInstallDate = DateTime.UtcNow;
            p.amountOfCoins = 100_000;
            p.amountOfKeys = 500;
            p.SaveIfDirty();
            Assert.Null(p.LastSaveFailure);
        }
        finally { HostContext.Enter(previous); }
    }
}
