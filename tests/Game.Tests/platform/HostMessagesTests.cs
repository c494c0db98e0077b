/*
 * Pins how host messages are routed. Post queues a message for an object name and a method, and
 * NextFrame hands it to the receiver registered under that name, which says whether it took it.
 * Each test opens its BridgeScope before it reads HostMessages.Current and registers its recorders
 * there.
 */
using Tovrin.Engine;
using Tovrin.Platform;

namespace Tovrin.GameTests.Platform;

public sealed class HostMessagesTests
{
    private sealed class Recorder(string method) : IHostMessageReceiver
    {
        public List<string?> Received { get; } = new();
        public Action? OnReceive { get; set; }

        /// <summary>
        /// False makes the router log that the object has no such method. The argument is stored
        /// before OnReceive runs, so a callback can count the message being delivered.
        /// </summary>
        public bool Receive(string m, string? arg)
        {
            if (m != method) return false;
            Received.Add(arg);
            OnReceive?.Invoke();
            return true;
        }
    }

    [Fact]
    public void A_message_arrives_at_the_start_of_the_next_frame_and_one_posted_while_delivering_waits_for_the_frame_after()
    {
        using var scope = new BridgeScope();
        var router = HostMessages.Current;
        var receiver = new Recorder("ping");
        // The count limits this to the first delivery. Without it each message would post another,
        // and the queue would not be empty at the end.
        receiver.OnReceive = () => { if (receiver.Received.Count == 1) router.Post("obj", "ping", "second"); };
        router.Register("obj", receiver);

        router.Post("obj", "ping", "first");
        Assert.Empty(receiver.Received);
        scope.NextFrame();
        Assert.Equal(["first"], receiver.Received);
        scope.NextFrame();
        Assert.Equal(["first", "second"], receiver.Received);
        Assert.Equal(0, router.PendingCount);
    }

    [Theory]
    [InlineData("nobody", "ping", "unknown object 'nobody'")]
    [InlineData("obj", "pong", "the object has no such method")]
    public void A_message_nobody_takes_is_logged_and_dropped_and_the_next_one_still_arrives(string target, string method, string logged)
    {
        using var scope = new BridgeScope();
        var router = HostMessages.Current;
        var receiver = new Recorder("ping");
        router.Register("obj", receiver);

        router.Post(target, method, "lost");
        // Queued behind the lost message for the same frame, so its arrival shows that a refused
        // message does not stop the delivery.
        router.Post("obj", "ping", "kept");
        scope.NextFrame();

        Assert.Equal(["kept"], receiver.Received);
        Assert.Single(scope.Log.Warnings, w => w.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unregistered_receiver_gets_nothing_but_another_of_the_same_name_keeps_its_place()
    {
        using var scope = new BridgeScope();
        var router = HostMessages.Current;
        var first = new Recorder("ping");
        var second = new Recorder("ping");
        router.Register("obj", first);
        // A second registration under the same name takes the place of the first, with no
        // Unregister in between.
        router.Register("obj", second);
        router.Unregister("obj", first); // not the current one: nothing changes

        router.Post("obj", "ping", "a");
        scope.NextFrame();
        Assert.Equal(["a"], second.Received);
        Assert.Empty(first.Received);

        router.Unregister("obj", second);
        router.Post("obj", "ping", "b");
        scope.NextFrame();
        Assert.Equal(["a"], second.Received);
    }

    [Fact]
    public void Messages_posted_from_other_threads_are_all_delivered_on_the_frame()
    {
        using var scope = new BridgeScope();
        var router = HostMessages.Current;
        var receiver = new Recorder("ping");
        router.Register("obj", receiver);

        // Parallel.For returns when all posts are done, so the next frame finds the whole set.
        // Each post carries its own number: 200 distinct texts mean that none was lost. The order
        // is not checked, as parallel posts have none.
        Parallel.For(0, 200, i => router.Post("obj", "ping", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        scope.NextFrame();

        Assert.Equal(200, receiver.Received.Distinct().Count());
        Assert.Equal(0, MainThread.PendingCount);
    }
}
