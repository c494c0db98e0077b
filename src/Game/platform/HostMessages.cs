using System.Collections.Concurrent;
using Tovrin.Engine;

namespace Tovrin.Platform;

/// <summary>Something the host can call back by its object name (the ad manager, a link button).</summary>
public interface IHostMessageReceiver
{
    /// <summary>Handles the host's call of <paramref name="method"/>; false when this receiver has no such method.</summary>
    bool Receive(string method, string? arg);
}

/// <summary>
/// Delivers the host's callbacks to receivers registered by object name. A message may be posted from any
/// thread; it is delivered on the main thread at the start of the next frame, never inside the call that
/// posted it. A message for a name nobody has registered, or for a method its receiver does not have, is
/// logged and dropped.
/// </summary>
public sealed class HostMessages
{
    private readonly record struct Message(string Target, string Method, string? Arg);

    private readonly HostContext _context = HostContext.Current;
    private readonly ConcurrentQueue<Message> _pending = new();
    private readonly Dictionary<string, IHostMessageReceiver> _receivers = new(StringComparer.Ordinal);
    private int _deliveryQueued;

    /// <summary>The running host's router.</summary>
    public static HostMessages Current => HostContext.Current.Services.GetOrAdd(() => new HostMessages());

    /// <summary>Messages posted and not delivered yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Makes <paramref name="receiver"/> the one answering to <paramref name="objectName"/>.</summary>
    public void Register(string objectName, IHostMessageReceiver receiver)
    {
        lock (_receivers) _receivers[objectName] = receiver;
    }

    /// <summary>Removes <paramref name="receiver"/> from <paramref name="objectName"/> (another receiver of that name stays).</summary>
    public void Unregister(string objectName, IHostMessageReceiver receiver)
    {
        lock (_receivers)
            if (_receivers.TryGetValue(objectName, out var current) && ReferenceEquals(current, receiver))
                _receivers.Remove(objectName);
    }

    public bool IsRegistered(string objectName)
    {
        lock (_receivers) return _receivers.ContainsKey(objectName);
    }

    /// <summary>Posts the host's call of <paramref name="method"/> on the object <paramref name="target"/> for the next frame.</summary>
    public void Post(string target, string method, string? arg = null)
    {
        _pending.Enqueue(new Message(target ?? "", method ?? "", arg));
        if (Interlocked.Exchange(ref _deliveryQueued, 1) == 0) _context.MainThread.Post(DeliverPending);
    }

    /// <summary>Delivers what was posted before this call; anything posted meanwhile waits for the next frame.</summary>
    public void DeliverPending()
    {
        Volatile.Write(ref _deliveryQueued, 0);
        var count = _pending.Count;
        // A message posted from here on schedules the next delivery itself.
        for (var i = 0; i < count && _pending.TryDequeue(out var message); i++) Deliver(message);
    }

    private void Deliver(Message message)
    {
        IHostMessageReceiver? receiver;
        lock (_receivers) _receivers.TryGetValue(message.Target, out receiver);
        if (receiver == null)
        {
            Log.Warning("Host message " + message.Method + " for unknown object '" + message.Target + "' dropped.");
            return;
        }
        try
        {
            if (!receiver.Receive(message.Method, message.Arg))
                Log.Warning("Host message " + message.Method + " for '" + message.Target + "' dropped: the object has no such method.");
        }
        catch (Exception e)
        {
            Log.Error("Host message " + message.Method + " for '" + message.Target + "' failed: " + e);
        }
    }
}
