/*
 * Sets the hoverboard count in the profile once at start and again on each GameStarted event,
 * through the same method, and drops the subscription when destroyed.
 */
using Tovrin.Engine;
using Tovrin.Powerups;
using Tovrin.Profile;
using Tovrin.Run;

namespace Tovrin.App;

/// <summary>Debug (--boards N): every run starts with N hoverboards in the profile's inventory.</summary>
public sealed class DebugBoards : Behaviour
{
    public int Count;
    private RunEvents? _events;

    protected override void Start()
    {
        _events = Game.Instance?.Events;
        if (_events != null) _events.GameStarted += Fill;
        Log.Info($"Debug: every run starts with {Count} hoverboards.");
        Fill();
    }

    protected override void OnDestroy()
    {
        if (_events != null) _events.GameStarted -= Fill;
    }

    private void Fill()
    {
        var profile = PlayerInfo.Instance;
        var have = profile.GetUpgradeAmount(HelmetManager.InventoryName);
        // Passes the difference, since the call takes an increase: with Count 5, holding 2 gives
        // +3 and holding 9 gives -4.
        if (have != Count) profile.IncreaseUpgradeAmount(HelmetManager.InventoryName, Count - have);
    }
}
