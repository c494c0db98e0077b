/*
 * Runs the game's headless runner in-process against a leaderboard server started for the test,
 * then checks the "dailyWord" part of the JSON report. Run builds the command line, demands exit
 * code 0 and hands that part back. HostContext.BeginNew comes before each run, and the temp folder
 * holds both the game's data and the report.
 */
using System.Text.Json;
using Tovrin.App;
using Tovrin.Engine;
using Tovrin.LeaderboardServer.Daily;
using Tovrin.LeaderboardServerTests.Support;

namespace Tovrin.LeaderboardServerTests.Daily;

/// <summary>The whole game, headless and playing itself, fetching its word from our service on loopback.</summary>
public sealed class DailyWordHeadlessTests : IAsyncLifetime
{
    private LeaderboardServerHost _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private JsonElement Run(TempFolder folder, params string[] args)
    {
        var report = folder.File("report.json");
        var all = args.Concat(["--headless", "--autoplay", "--invincible", "--seed", "5", "--data-dir", folder.Path,
            "--daily-quest-url", _server.BaseUrl, "--report", report]).ToArray();
        Assert.True(GameOptions.TryParse(all, out var options, out var error), error);
        Assert.Equal(0, HeadlessRunner.Run(options));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Clone detaches the element from the document, which is disposed on return; reading it
        // afterwards would otherwise throw.
        return doc.RootElement.GetProperty("dailyWord").Clone();
    }

    [Fact]
    public void An_autoplay_run_fetches_the_word_once_and_collects_its_letters()
    {
        HostContext.BeginNew();
        using var folder = TempFolder.AsDataFolder("daily-run");

        var daily = Run(folder, "--seconds", "240");

        Assert.Equal(1, _server.Controls.Requests[DailyQuestHandler.Path]);
        Assert.Equal(1, daily.GetProperty("answersAccepted").GetInt32());
        // The expected word comes from the server's clock, so the machine's own date plays no
        // part.
        Assert.Equal(DailyWordList.ForDay(DailyWordList.DayNumber(_server.Controls.Clock.Now)), daily.GetProperty("word").GetString());
        Assert.True(daily.GetProperty("lettersTaken").GetInt32() >= 1, daily.GetRawText());
    }

    [Fact]
    public void With_one_letter_left_the_run_completes_the_word_pays_once_and_the_next_start_finds_it_saved()
    {
        HostContext.BeginNew();
        using var folder = TempFolder.AsDataFolder("daily-last-letter");

        var first = Run(folder, "--seconds", "240", "--word-letters-left", "1");
        // The second run shares the folder but not the host context, so what it knows came from
        // disk: the word is complete, wordsCompleted is 0 because this run finished none, and
        // daysInARow is still 1.
        HostContext.BeginNew();
        var again = Run(folder, "--frames", "10");

        Assert.True(first.GetProperty("complete").GetBoolean(), first.GetRawText());
        Assert.Equal((1, 1), (first.GetProperty("wordsCompleted").GetInt32(), first.GetProperty("daysInARow").GetInt32()));
        Assert.True(again.GetProperty("complete").GetBoolean());
        Assert.Equal((0, 1), (again.GetProperty("wordsCompleted").GetInt32(), again.GetProperty("daysInARow").GetInt32()));
    }
}
