using System.Globalization;
using Tovrin.Engine;

namespace Tovrin.Run;

/// <summary>
/// A timed list of player actions, written "2.0:left,3.5:jump,5:roll" (game seconds : action), with the
/// actions up, down, left, right, jump, roll and board. Each action becomes the key a player would press.
/// </summary>
public sealed class PlayerActionScript
{
    public readonly record struct Step(float Time, Key Key);

    public PlayerActionScript(IReadOnlyList<Step> steps) { Steps = steps; }

    public IReadOnlyList<Step> Steps { get; }

    public static Key KeyOf(string action) => action switch
    {
        "up" or "jump" => Key.Up,
        "down" or "roll" => Key.Down,
        "left" => Key.Left,
        "right" => Key.Right,
        "board" => Key.Space, // the double tap: fires a hoverboard
        _ => Key.None,
    };

    /// <summary>Reads a script; on failure <paramref name="error"/> names the bad entry.</summary>
    public static bool TryParse(string text, out PlayerActionScript script, out string? error)
    {
        var steps = new List<Step>();
        script = new PlayerActionScript(steps);
        error = null;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':', 2, StringSplitOptions.TrimEntries);
            if (parts.Length != 2
                || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
                || !float.IsFinite(time) || time < 0f)
            {
                error = $"'{raw}' is not 'seconds:action' (for example '2.5:left').";
                return false;
            }
            var key = KeyOf(parts[1].ToLowerInvariant());
            if (key == Key.None)
            {
                error = $"'{parts[1]}' in '{raw}' is not one of up, down, left, right, jump, roll, board.";
                return false;
            }
            steps.Add(new Step(time, key));
        }
        steps.Sort((a, b) => a.Time.CompareTo(b.Time));
        return true;
    }
}

/// <summary>Presses the keys of a <see cref="PlayerActionScript"/> at their game times, before anything reads input.</summary>
public sealed class ScriptedPlayerInput : Behaviour
{
    public PlayerActionScript? Script;
    private int _next;

    public override int ExecutionOrder => -1000;

    protected override void Update()
    {
        if (Script == null || Input.Source is not ManualInput input) return;
        while (_next < Script.Steps.Count && Script.Steps[_next].Time <= Time.time + 1e-4f)
            input.Pressed.Add(Script.Steps[_next++].Key);
    }
}
