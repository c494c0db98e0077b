using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.UI.Popups;

/// <summary>One reward waiting to be shown: a title, a line, and what it pays (coins, keys, or nothing).</summary>
public sealed record CelebrationItem(string Title, string Line, Action<PlayerInfo>? Pay);

/// <summary>
/// The rewards waiting for the celebration popup, in the order they were won. The mystery boxes and
/// unlocks join it once the rewards themselves are in the game; today it holds the new best score.
/// </summary>
public sealed class CelebrationQueue
{
    public static CelebrationQueue Current => HostContext.Current.Services.GetOrAdd<CelebrationQueue>();

    private readonly List<CelebrationItem> _items = new();
    public int Count => _items.Count;
    public IReadOnlyList<CelebrationItem> Items => _items;

    public void Add(CelebrationItem item) => _items.Add(item);

    /// <summary>Takes the front reward and pays it; null when none waits.</summary>
    public CelebrationItem? PayNext(PlayerInfo profile)
    {
        if (_items.Count == 0) return null;
        var item = _items[0];
        _items.RemoveAt(0);
        item.Pay?.Invoke(profile);
        profile.SaveIfDirty();
        return item;
    }
}
