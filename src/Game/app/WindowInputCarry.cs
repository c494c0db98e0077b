using Tovrin.Engine;

namespace Tovrin.App;

/// <summary>
/// Hands the input of window frames to the game's fixed steps, which do not line up with them: a
/// window frame may take no step, one, or several. The first step after a window frame sees its
/// presses; later steps of that frame see none again; a frame that takes no step keeps its presses and
/// touch phases for the next step. A touch that would end before any step saw it begin (or begin again
/// before its end was seen) waits one step, so every step sees a phase order a finger can have.
/// </summary>
public sealed class WindowInputCarry
{
    private readonly List<Touch> _waiting = new();
    private bool _seen = true;

    public WindowInputCarry(ManualInput target) { Target = target; }

    /// <summary>The input the game's steps read.</summary>
    public ManualInput Target { get; }

    /// <summary>Adds one window frame's input (filled from a cleared frame) for the next step.</summary>
    public void Add(ManualInput frame)
    {
        Refresh();
        Target.Pressed.AddRange(frame.Pressed);
        Target.Held.Clear();
        Target.Held.UnionWith(frame.Held);
        Target.MousePosition = frame.MousePosition;
        Target.HasMouse = frame.HasMouse;
        Target.Wheel += frame.Wheel;
        Target.Typed.Append(frame.Typed);
        for (var i = 0; i < Target.MouseDown.Length; i++)
        {
            Target.MouseDown[i] = frame.MouseDown[i];
            Target.MousePressed[i] |= frame.MousePressed[i];
            Target.MouseReleased[i] |= frame.MouseReleased[i];
        }
        foreach (var touch in frame.TouchList) Merge(touch);
    }

    /// <summary>Call before each step: after a step has read the input, its one-shot events are cleared.</summary>
    public void BeforeStep() => Refresh();

    /// <summary>Call after each step: what the target holds has now been seen.</summary>
    public void AfterStep() => _seen = true;

    private void Refresh()
    {
        if (!_seen) return;
        _seen = false;
        Target.BeginFrame();
        if (_waiting.Count == 0) return;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var touch in waiting) Merge(touch);
    }

    private void Merge(Touch touch)
    {
        if (_waiting.Exists(t => t.FingerId == touch.FingerId))
        {
            _waiting.Add(touch); // keeps the finger's order
            return;
        }
        var list = Target.TouchList;
        var index = list.FindIndex(t => t.FingerId == touch.FingerId);
        if (index < 0)
        {
            list.Add(touch);
            return;
        }
        var unseen = list[index];
        var ends = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        switch (unseen.Phase)
        {
            case TouchPhase.Ended or TouchPhase.Canceled:
            case TouchPhase.Began when ends:
                _waiting.Add(touch);
                break;
            case TouchPhase.Began when touch.Phase != TouchPhase.Began:
                break; // the step sees where the touch began; the next one sees where it went
            default:
                if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
                {
                    var moved = unseen.Phase == TouchPhase.Moved || touch.Phase == TouchPhase.Moved || unseen.Position != touch.Position;
                    touch = touch with { Phase = moved ? TouchPhase.Moved : TouchPhase.Stationary };
                }
                list[index] = touch;
                break;
        }
    }
}
