using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Profile;

namespace Tovrin.UI.Popups;

/// <summary>One reward waiting to be shown: a title, a line, and what it pays (nothing for a new best score).</summary>
public sealed record CelebrationItem(string Title, string Line, Action<PlayerInfo>? Pay);

/// <summary>
/// The rewards waiting for the celebration popup, in the order they were won, for one scene. The screen
/// controller counts them to decide whether the celebration comes before the game-over payout. The
/// mystery boxes and unlocks join it once the rewards themselves are in the game; today it holds the
/// new best score.
/// </summary>
public sealed class CelebrationQueue : IPendingCelebrations
{
    /// <summary>The scene's queue; it becomes the scene's count of pending celebrations unless another is registered.</summary>
    public static CelebrationQueue For(Scene scene)
    {
        var queue = scene.Services.GetOrAdd<CelebrationQueue>();
        if (!scene.Services.Has<IPendingCelebrations>()) scene.Services.Register<IPendingCelebrations>(queue);
        return queue;
    }

    private readonly List<CelebrationItem> _items = new();
    public IReadOnlyList<CelebrationItem> Items => _items;
    public int rewardsToUnlockCount => _items.Count;
    public bool canShowMultipleQueuedCelebrations { get; set; }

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
