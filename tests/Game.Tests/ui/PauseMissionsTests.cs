/*
 * Reads the pause page's mission lines and multiplier label against the mission manager's state.
 * Tests that need known missions install their own tables with Use, change progress or the current
 * set on TasksManager, and then call Pause, which pushes the page and refreshes it. The tables
 * outlive a single test, so Dispose clears them before it disposes the game.
 */
using Tovrin.Progression;
using Tovrin.UI;
using Tovrin.UI.Screens;
using static Tovrin.GameTests.Progression.MissionTables;

namespace Tovrin.GameTests.UI;

/// <summary>The pause page lists the mission manager's three current missions and the multiplier they lead to.</summary>
public sealed class PauseMissionsTests : IDisposable
{
    /// <summary>
    /// Built before the test body runs, so Use replaces the missions of a game that already exists.
    /// </summary>
    private readonly GameScene _game = new();

    public void Dispose()
    {
        Clear();
        _game.Dispose();
    }

    /// <summary>
    /// Call this last: the lines are read from the page as refreshed here, so progress reported
    /// afterwards would not be covered by the returned page.
    /// </summary>
    private PauseScreen Pause()
    {
        var screens = _game.Scene.Instance<UIScreenController>()!;
        screens.PushScreen(ScreenNames.PauseUI);
        var page = (PauseScreen)screens.GetScreenFromCache(ScreenNames.PauseUI)!;
        page.RefreshContents();
        return page;
    }

    [Theory]
    [InlineData(0, "0 / 20", false)]
    [InlineData(12, "12 / 20", false)]
    [InlineData(20, "20 / 20", true)]
    [InlineData(35, "20 / 20", true)] // more than the aim still reads as the aim
    public void The_pause_page_shows_each_missions_text_progress_and_tick(int jumps, string progress, bool done)
    {
        Use([Template(TaskType.Jump, TaskTarget.Jump), Template(TaskType.Roll, TaskTarget.Roll)],
            [[(TaskType.Jump, 20), (TaskType.Roll, 500), (TaskType.Roll, 600)], [(TaskType.Jump, 30), (TaskType.Roll, 5), (TaskType.Roll, 6)]], []);
        // The zero case reports nothing at all, so "0 / 20" is the reading of an untouched
        // mission.
        if (jumps > 0) TasksManager.Instance.PlayerDidThis(TaskTarget.Jump, jumps);

        var lines = Pause().Missions;

        Assert.Equal(3, lines.Count);
        // The text is taken from the manager, so this pins the progress and the tick without
        // fixing the wording. With 35 jumps against an aim of 20 the line reads "20 / 20".
        Assert.Equal(new MissionLine(TasksManager.Instance.GetTaskInfo(0).Description, progress, done), lines[0]);
        Assert.Equal(new MissionLine(TasksManager.Instance.GetTaskInfo(1).Description, "0 / 500", false), lines[1]);
    }

    [Fact]
    public void The_shipped_missions_read_as_their_own_lines_on_the_pause_page()
    {
        var lines = Pause().Missions;

        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l.Text)));
        Assert.Equal(3, lines.Select(l => l.Text).Distinct().Count());
        // The shipped numbers may change freely; the format of two whole numbers around a slash
        // may not.
        Assert.All(lines, l => Assert.Matches(@"^\d+ / \d+$", l.Progress));
    }

    [Fact]
    public void The_pause_page_names_the_multiplier_the_current_set_leads_to()
    {
        Use([Template(TaskType.Jump, TaskTarget.Jump)],
            [[(TaskType.Jump, 1), (TaskType.Jump, 1), (TaskType.Jump, 1)], [(TaskType.Jump, 9), (TaskType.Jump, 9), (TaskType.Jump, 9)],
             [(TaskType.Jump, 9), (TaskType.Jump, 9), (TaskType.Jump, 9)]], []);
        // Sets count from zero, so this is the second of three. It plays at multiplier 2, and
        // finishing it leads to 3, which is the number the label must show.
        TasksManager.Instance.currentTaskSet = 1;

        var page = Pause();

        Assert.Equal(2, TasksManager.Instance.multiplier);
        Assert.Contains(page.Descendants<Tovrin.Engine.UI.UILabel>(), l => l.Text == HudText.Multiplier(3));
    }
}
