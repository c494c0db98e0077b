using System.Collections;

namespace Tovrin.Engine;

/// <summary>
/// A resumable routine. Each <see cref="Step"/> runs the body until its next yield:
/// null waits for the next frame, <see cref="Wait"/> for time or a condition, a nested
/// IEnumerator runs at once inside this one (its first step in the same frame, and this one
/// continues in the frame the nested one ends), and a <see cref="Routine"/> is waited for.
/// </summary>
public sealed class Routine
{
    // The body running now, and the bodies waiting for a nested one to end: the outermost in a field, any
    // deeper in a stack made at the second level, so a routine that nests once is one object besides its bodies.
    private IEnumerator? _top;
    private IEnumerator? _outermost;
    private Stack<IEnumerator>? _outer;
    private float _resumeAtScaled = float.NegativeInfinity;
    private float _resumeAtReal = float.NegativeInfinity;
    private Func<bool>? _condition;
    private Routine? _awaited;
    private int _lastStepFrame = -1;

    internal Routine(IEnumerator body, Behaviour? owner, string? name)
    {
        _top = body;
        Owner = owner;
        Name = name;
    }

    /// <summary>A routine made ahead for a pool: it has ended and no scene holds it, so it waits for <see cref="Restart"/>.</summary>
    internal static Routine Ended(Behaviour owner, string? name) => new(null!, owner, name) { IsDone = true };

    /// <summary>A routine that nobody schedules; its owner calls <see cref="Step"/> once a frame.</summary>
    public static Routine Manual(IEnumerator body, string? name = null) => new(body, null, name);

    public Behaviour? Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }
    public bool IsCancelled { get; private set; }

    public void Cancel()
    {
        if (IsDone) return;
        IsCancelled = true;
        Finish();
    }

    internal bool SteppedThisFrame => _lastStepFrame == Time.frameCount;

    /// <summary>Whether a scene's list of routines holds it (it stays there until the pass after it ends).</summary>
    internal bool Listed { get; set; }

    /// <summary>Whether <see cref="Restart"/> may run it again: it has ended and no scene steps it any more.</summary>
    internal bool Reusable => IsDone && !Listed;

    /// <summary>Runs a new body on a routine that has ended and left its scene's list (see <see cref="RoutinePool{TBody}"/>).</summary>
    internal void Restart(IEnumerator body)
    {
        if (!Reusable) throw new InvalidOperationException("A routine is restarted only once it has ended and left its scene.");
        _top = body;
        _outermost = null;
        _outer?.Clear();
        _resumeAtScaled = float.NegativeInfinity;
        _resumeAtReal = float.NegativeInfinity;
        _condition = null;
        _awaited = null;
        _lastStepFrame = -1;
        IsDone = false;
        IsCancelled = false;
    }

    /// <summary>Advances the routine by one frame. Returns false once it has finished.</summary>
    public bool Step()
    {
        if (IsDone) return false;
        _lastStepFrame = Time.frameCount;
        if (!ReadyToResume()) return true;

        while (_top != null)
        {
            var top = _top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Routine {Name ?? top.GetType().Name} failed: {e}");
                Finish();
                return false;
            }
            if (IsDone) return false; // cancelled from inside its own body

            if (!moved)
            {
                _top = PopOuter();
                if (_top == null) break;
                continue; // the outer routine carries on in the same frame
            }

            switch (top.Current)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    PushOuter(top);
                    _top = nested;
                    continue; // its first step runs now
                case Routine other:
                    if (other.IsDone) continue;
                    _awaited = other;
                    return true;
                case Wait.ScaledSeconds s:
                    _resumeAtScaled = Time.time + s.Duration;
                    return true;
                case Wait.RealSeconds r:
                    _resumeAtReal = Time.unscaledTime + r.Duration;
                    return true;
                case Wait.Condition c:
                    if (SafeTest(c.Test)) continue;
                    _condition = c.Test;
                    return true;
                default:
                    return true; // anything else waits one frame
            }
        }
        Finish();
        return false;
    }

    // The stack is used only while the field holds a body, so the stack's bodies are always the newer ones.
    private void PushOuter(IEnumerator body)
    {
        if (_outermost == null) _outermost = body;
        else (_outer ??= new Stack<IEnumerator>(2)).Push(body);
    }

    private IEnumerator? PopOuter()
    {
        if (_outer is { Count: > 0 } outer) return outer.Pop();
        var body = _outermost;
        _outermost = null;
        return body;
    }

    private bool ReadyToResume()
    {
        if (_awaited != null)
        {
            if (!_awaited.IsDone) return false;
            _awaited = null;
        }
        if (Time.time < _resumeAtScaled) return false;
        _resumeAtScaled = float.NegativeInfinity;
        if (Time.unscaledTime < _resumeAtReal) return false;
        _resumeAtReal = float.NegativeInfinity;
        if (_condition != null)
        {
            if (!SafeTest(_condition)) return false;
            _condition = null;
        }
        return true;
    }

    private bool SafeTest(Func<bool> test)
    {
        try { return test(); }
        catch (Exception e)
        {
            Log.Error($"Routine {Name} wait condition failed: {e}");
            return true;
        }
    }

    private void Finish()
    {
        IsDone = true;
        _top = null;
        _outermost = null;
        _outer?.Clear();
        _condition = null;
        _awaited = null;
    }
}
