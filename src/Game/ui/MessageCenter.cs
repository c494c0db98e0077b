using Tovrin.Engine;

namespace Tovrin.UI;

/// <summary>
/// The message root buttons talk to: a button broadcasts a command by name ("PushScreen",
/// "ClosePopup", "ExitGame", ...) with itself as the argument, and every receiver registered for that
/// name gets it; receivers are optional. One per scene (<see cref="Instance"/>).
/// </summary>
public sealed class MessageCenter
{
    private readonly Dictionary<string, List<Action<object?>>> _receivers = new(StringComparer.Ordinal);

    /// <summary>The current scene's message root, or null when the scene has none.</summary>
    public static MessageCenter? Instance => Scene.Current?.Services.Find<MessageCenter>();

    /// <summary>The scene's message root, made on first use.</summary>
    public static MessageCenter For(Scene scene) => scene.Services.GetOrAdd<MessageCenter>();

    public void Register(string functionName, Action<object?> receiver)
    {
        if (!_receivers.TryGetValue(functionName, out var list)) _receivers[functionName] = list = new List<Action<object?>>();
        list.Add(receiver);
    }

    public void Unregister(string functionName, Action<object?> receiver)
    {
        if (_receivers.TryGetValue(functionName, out var list)) list.Remove(receiver);
    }

    public bool HasReceiver(string functionName) => _receivers.TryGetValue(functionName, out var list) && list.Count > 0;

    /// <summary>Hands <paramref name="sender"/> to every receiver of the name; returns how many there were.</summary>
    public int Broadcast(string functionName, object? sender)
    {
        if (string.IsNullOrEmpty(functionName) || !_receivers.TryGetValue(functionName, out var list)) return 0;
        var receivers = list.ToArray();
        foreach (var receiver in receivers)
        {
            try { receiver(sender); }
            catch (Exception e) { Log.Error($"The receiver of '{functionName}' failed: {e.Message}"); }
        }
        return receivers.Length;
    }
}
