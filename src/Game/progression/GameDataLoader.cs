using System.Globalization;
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Text;

namespace Tovrin.Progression;

/// <summary>
/// Loads the game's data tables at start-up, one step at a time, so the loading screen can show
/// <see cref="Progress"/> between steps. The order is fixed: language, tasks, upgrades, characters,
/// daily words, mystery-box prizes, character themes, hoverboards and their themes. A step whose
/// subsystem has no loader yet is skipped; a step that fails is logged and the next one runs.
/// </summary>
public sealed class GameDataLoader
{
    public sealed record Step(string Name, Action? Load);

    private int next;

    public GameDataLoader(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Share of the steps done, from 0 (nothing loaded) to 1 (all done).</summary>
    public float Progress => Steps.Count == 0 ? 1f : (float)next / Steps.Count;

    public bool IsDone => next >= Steps.Count;

    /// <summary>The name of the step that ran last, or null before the first.</summary>
    public string? LastStep => next > 0 ? Steps[next - 1].Name : null;

    /// <summary>The start-up steps. Loaders of tables built elsewhere are passed in; null skips that step.</summary>
    public static GameDataLoader CreateStartup(Action? loadTasks = null, Action? loadDailyWords = null, Action? loadMysteryBoxPrizes = null) =>
        new(new Step[]
        {
            new("language", () => Strings.Language = Strings.DefaultLanguage),
            new("tasks", loadTasks ?? TasksData.LoadFiles),
            new("upgrades", Upgrades.LoadFile),
            new("characters", () => Characters.LoadFile()),
            new("daily words", loadDailyWords),
            new("mystery-box prizes", loadMysteryBoxPrizes ?? Chest.LoadFile),
            new("character themes", () => CharacterThemes.LoadFile()),
            new("hoverboards", () => Helmets.Load()),
            new("hoverboard themes", () =>
            {
                HelmetThemes.Load();
                // The board selector is checked against both board tables, so it comes last.
                HelmetSelector.Load();
                HelmetSelector.Verify();
            }),
        });

    /// <summary>Runs the next step; false when every step has already run.</summary>
    public bool LoadNext()
    {
        if (IsDone) return false;
        var step = Steps[next];
        next++;
        if (step.Load == null) return true;
        try
        {
            step.Load();
        }
        catch (Exception e)
        {
            // A table must never stop the game from starting; the subsystem runs with what it has.
            Log.Error("Loading " + step.Name + " failed: " + e.GetType().Name + ": " + e.Message);
        }
        return true;
    }

    public void LoadAll()
    {
        while (LoadNext()) { }
    }

    public override string ToString() =>
        "GameDataLoader " + next.ToString(CultureInfo.InvariantCulture) + "/" + Steps.Count.ToString(CultureInfo.InvariantCulture);
}
