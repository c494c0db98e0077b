/*
 * Loads the rank page from a live server and from a stopped one, and reads the result from the
 * page's own labels. Reload only starts the request, so a test pumps the client until IsWaiting
 * drops before it looks at rows or status text. The page is built after Scene.CreateCurrent has
 * made a scene.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.UI.Meta;

namespace Tovrin.LeaderboardServerTests.Client;

/// <summary>The rank page against the real server on loopback: the week's rows with the player's own first; with the server down, the error.</summary>
public sealed class RankScreenTests : ClientServerTestBase
{
    [Fact]
    public void The_page_shows_the_weeks_rows_with_the_players_own_row_first()
    {
        using var client = RegisteredClient();
        SeedPlayers(ThisWeek, 30_000, 20_000, 10_000);
        Server.Controls.SeedScore(client.Uid, ThisWeek, 15_000);
        Scene.CreateCurrent("RankScreenTest");
        var page = new RankScreen();

        page.Reload();

        Assert.True(client.PumpUntil(() => !page.IsWaiting), "the page is still waiting: " + page.StatusText);
        var rows = page.List.Content.Children;
        // Three rivals and the player make four ranked rows, plus the player's own row repeated on
        // top; 15,000 lies between 20,000 and 10,000, hence #3 in both places.
        Assert.Equal(5, rows.Count);
        Assert.Equal("OwnRow", rows[0].Name);
        Assert.Equal(("#3", client.Data.playerName + "  (you)", "15,000"), Texts(rows[0]));
        Assert.Equal(new[] { "#1", "#2", "#3", "#4" }, rows.Skip(1).Select(r => Texts(r).Rank));
        Assert.Equal(("#1", "Rival0", "30,000"), Texts(rows[1]));
        Assert.Equal("", page.StatusText);
    }

    [Fact]
    public async Task With_the_server_down_the_page_says_so_and_stops_waiting()
    {
        using var client = RegisteredClient();
        await StopServerAsync();
        Scene.CreateCurrent("RankScreenTest");
        var page = new RankScreen();

        page.Reload();

        Assert.True(client.PumpUntil(() => !page.IsWaiting, 20), "the page is still waiting: " + page.StatusText);
        Assert.Equal(WeeklyBoardPage.NetErrorText, page.StatusText);
        Assert.Empty(page.List.Content.Children);
    }

    /// <summary>
    /// Labels are found by name, so a row lacking one of the three fails the test with a null
    /// reference.
    /// </summary>
    private static (string Rank, string Name, string Score) Texts(UINode row) =>
        (row.Find<UILabel>("Rank")!.Text!, row.Find<UILabel>("Name")!.Text!, row.Find<UILabel>("Score")!.Text!);
}
