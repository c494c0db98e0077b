using Tovrin.Engine;
using Tovrin.Tracks;

namespace Tovrin.GameTests.Tracks;

/// <summary>
/// A track object's hooks keep their handlers in slots of their own; they must call them exactly as a plain
/// event (one combined delegate) would: in the order added, a removal taking out the last occurrence, and a
/// call going to the handlers there when it started.
/// </summary>
public sealed class TrackObjectHookTests
{
    // Steps: "+a" adds handler a, "-a" removes it; a, b, c, d are four handlers.
    [Theory]
    [InlineData("+a")]
    [InlineData("+a +b")]
    [InlineData("+a +b +c +d")]
    [InlineData("+a +b -a")]
    [InlineData("+a +b -b +c")]
    [InlineData("+a +b -a +c")]
    [InlineData("+a +a +b -a")]
    [InlineData("+a +b +a -a")]
    [InlineData("+a +b +c -b +b")]
    [InlineData("+a +b +c -a -b -c +d")]
    [InlineData("-a +b -a")]
    [InlineData("+a +b +c +a -a -a")]
    public void Handlers_are_called_as_a_plain_event_would_call_them(string steps)
    {
        var calls = new List<string>();
        var handlers = new Dictionary<string, Action>();
        foreach (var name in new[] { "a", "b", "c", "d" }) handlers[name] = () => calls.Add(name);
        var hook = new GameObject("hook").AddComponent<TrackObject>();
        Action? plain = null;
        foreach (var step in steps.Split(' '))
        {
            var handler = handlers[step[1..]];
            if (step[0] == '+') { hook.OnActivate += handler; plain += handler; }
            else { hook.OnActivate -= handler; plain -= handler; }
        }

        hook.Activate();
        var fromHook = string.Join(",", calls);
        calls.Clear();
        plain?.Invoke();
        Assert.Equal(string.Join(",", calls), fromHook);
    }

    [Fact]
    public void A_call_reaches_the_handlers_there_when_it_started()
    {
        var calls = new List<string>();
        var hook = new GameObject("hook").AddComponent<TrackObject>();
        Action? second = null, late = () => calls.Add("late");
        Action first = () =>
        {
            calls.Add("first");
            hook.OnActivate -= second; // still called in this round, as with a plain event
            hook.OnActivate += late;   // only from the next round on
        };
        second = () => calls.Add("second");
        hook.OnActivate += first;
        hook.OnActivate += second;

        hook.Activate();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        hook.Deactivate(); // the other hook has nothing
        Assert.Empty(calls);
    }

    [Fact]
    public void A_copy_calls_its_own_handlers_and_not_those_of_what_it_was_copied_from()
    {
        using var host = new GameHostScope();
        var scene = new Scene("hooks");
        Scene.Current = scene;
        var template = new GameObject("template", scene);
        template.AddComponent<TrackObject>();
        var listener = template.AddComponent<CountingListener>();
        var copy = GameObject.Instantiate(template);

        copy.GetComponent<TrackObject>()!.Activate();

        Assert.Equal(0, listener.Activations);
        Assert.Equal(1, copy.GetComponent<CountingListener>()!.Activations);
    }

    private sealed class CountingListener : TrackObjectListener
    {
        public int Activations;
        protected override void HandleActivate() => Activations++;
    }
}
