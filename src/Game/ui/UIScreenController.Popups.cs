/*
 * Runs the popups on top of the screen stack, with _popupQueue as the shared state and its index 0
 * as the front popup. Queueing appends and calls _ActivateNextPopup only while _popupActive is
 * false; pushing inserts at index 0 and activates at once. Closing goes through _RemovePopup,
 * which hides the popup, gives the top screen its focus back once the queue is empty, then
 * activates whatever is now in front. Popups set aside move to _delayedPopups and come back
 * through _QueuePopup.
 */
using Tovrin.Audio;
using Tovrin.Common;
using Tovrin.Engine;

namespace Tovrin.UI;

/// <summary>The popup queue: queue, push in front, close, set aside and bring back.</summary>
public sealed partial class UIScreenController
{
    public void QueuePopup(string name) => _QueuePopup(name);

    public void QueuePopup(object? sender)
    {
        var name = NameOf(sender);
        if (name.Length > 0) _QueuePopup(name);
    }

    public void PushPopup(string name) => _PushPopup(name);

    public void PushPopup(object? sender)
    {
        var name = NameOf(sender);
        if (name.Length > 0) _PushPopup(name);
    }

    /// <summary>Closes the front popup.</summary>
    public void ClosePopup(object? sender = null) => _RemovePopup("");

    /// <summary>Takes the popup out of the queue, shown or still waiting (nothing when it is not queued).</summary>
    public void RemovePopup(string name)
    {
        if (name.Length > 0) _RemovePopup(name);
    }

    /// <summary>Closes the active popups from the front up to and including <paramref name="popupToStopAt"/>.</summary>
    public void CloseActivePopups(string popupToStopAt)
    {
        if (!_popupQueue.Contains(popupToStopAt)) return;
        // Names are gathered first because _RemovePopup changes the queue, and changing a list
        // inside its own foreach throws.
        var collected = new List<string>();
        foreach (var name in _popupQueue)
        {
            if (GetScreenFromCache(name) is not { isActive: true }) continue;
            collected.Add(name);
            if (name == popupToStopAt) break;
        }
        foreach (var name in collected) _RemovePopup(name);
    }

    /// <summary>Sets every queued popup aside, in order, without hiding any.</summary>
    public void SaveAndDelayPopups()
    {
        // The flag works once: it is cleared here, so the next close activates the following popup
        // as usual.
        doSaveAndDelayRemainingPopups = false;
        _delayedPopups.AddRange(_popupQueue);
        _popupQueue.Clear();
    }

    /// <summary>Queues the popups set aside again, in their order.</summary>
    public void RequeueDelayedPopups()
    {
        // Copied and cleared before queueing, because _QueuePopup can raise events whose handlers
        // set popups aside again.
        var delayed = _delayedPopups.ToArray();
        _delayedPopups.Clear();
        foreach (var name in delayed) _QueuePopup(name);
    }

    /// <summary>Queues the popup directly behind the front one.</summary>
    public void QueuePopupRightAfterCurrentActivePopup(string name)
    {
        // Inserting at 1 shows nothing yet; the popup has its turn when the front one is removed.
        if (_popupQueue.Count == 0) _QueuePopup(name);
        else _popupQueue.Insert(1, name);
    }

    /// <summary>Shows the reward celebration: queued, or pushed in front of another popup, never twice in front.</summary>
    public void QueueChest()
    {
        // Only the front is compared, so a celebration waiting further back does not stop another
        // from being pushed.
        if (_popupQueue.Count == 0) _QueuePopup(ScreenNames.CelebrationPopup);
        else if (_popupQueue[0] == ScreenNames.CelebrationPopup) return;
        else _PushPopup(ScreenNames.CelebrationPopup);
    }

    private static string NameOf(object? sender) =>
        (sender as UIButtonChangeScreen)?.ScreenNameToOpen ?? BackOf(sender)?.ScreenNameToOpen ?? "";

    private void _QueuePopup(string name)
    {
        InRunMessage?.DisableShowLabel();
        _popupQueue.Add(name);
        // With a popup already active the name just waits, and _RemovePopup activates it when its
        // turn comes.
        if (!_popupActive) _ActivateNextPopup("");
    }

    private void _PushPopup(string name)
    {
        // Read before the insert, since afterwards index 0 is the new popup. The old front stays
        // queued and is not hidden.
        var current = GetCurrentPopupName();
        var covered = current.Length > 0 ? GetScreenFromCache(current) : null;
        var maxDepth = covered != null ? covered.Panels(includeInactive: true).Max(p => p.Depth) : -1;
        _popupQueue.Insert(0, name);
        _ActivateNextPopup(current);
        // The new popup may have been dropped because it could not be built, or an event handler
        // may have changed the front.
        if (GetCurrentPopupName() != name || GetScreenFromCache(name) is not { } popup) return;
        var active = popup.Panels(includeInactive: false).ToList();
        if (active.Count == 0 || maxDepth < 0) return;
        // Lifts the new popup above the covered one. With a covered maximum of 7 and a new minimum
        // of 3 the shift is 5, so its lowest panel lands on 8; with a minimum of 9 the shift is -1
        // and depths stay.
        var shift = maxDepth + 1 - active.Min(p => p.Depth);
        if (shift < 0) return;
        foreach (var panel in active) panel.Depth += shift;
    }

    private void _ActivateNextPopup(string oldPopupName)
    {
        while (true)
        {
            // Raised on each pass before the queue is checked, so it also fires when no popup is
            // left.
            OnPopupShown?.Invoke();
            if (_popupQueue.Count == 0)
            {
                ActivateAnchors(true);
                return;
            }
            var next = _popupQueue[0];
            foreach (var name in _popupQueue)
            {
                if (GetScreenFromCache(name) is not { isActive: true } queued) continue;
                if (name == next) queued.GainFocus();
                else queued.LooseFocus();
            }
            ActivateAnchors(false);
            var popup = _LoadScreenToCache(next, isPopup: true);
            if (popup == null)
            {
                // A popup that cannot be built must not hold up the ones behind it.
                _popupQueue.RemoveAt(0);
                continue;
            }
            // A celebration hides the top screen, except the game-over page, which stays and has
            // its pending celebrations flagged instead. _RemovePopup undoes the hiding.
            if (next == ScreenNames.CelebrationPopup && GetTopScreenName() is { } top)
            {
                if (top == ScreenNames.GameoverUI)
                {
                    if (PendingCelebrations() is { } pending) pending.canShowMultipleQueuedCelebrations = true;
                }
                else GetScreenFromCache(top)?.Hide();
            }
            if (_popupQueue.Count == 1 && GetTopScreenName() is { } covered) GetScreenFromCache(covered)?.LooseFocus();
            // A popup uncovered by closing the one in front is still active, so it is neither
            // shown again nor given the sound.
            if (!popup.isActive)
            {
                if (oldPopupName.Length > 0) popup.parentScreen = oldPopupName;
                popup.Show();
                SoundManager.Instance?.PlaySound(SoundNames.Popup);
            }
            _popupActive = true;
            RecordShown(next);
            OnChangedScreen?.Invoke(next);
            return;
        }
    }

    private void _RemovePopup(string name)
    {
        if (_popupQueue.Count == 0) return;
        // An empty name means the front popup; a name that is not queued gives -1 and ends the
        // call.
        var index = name.Length == 0 ? 0 : _popupQueue.IndexOf(name);
        if (index < 0) return;
        var removed = _popupQueue[index];
        _popupQueue.RemoveAt(index);
        if (GetScreenFromCache(removed) is { } popup)
        {
            popup.Hide();
            popup.parentScreen = "";
        }
        if (_popupQueue.Count == 0 && GetScreenFromCache(ScreenNames.HelmScreen) is IHelmAnimationReset helm) helm.resetHelmAnimation = true;
        var top = GetTopScreenName();
        if (_popupQueue.Count == 0 && top != null) GetScreenFromCache(top)?.GainFocus();
        OnPopupClosed?.Invoke(removed);
        // Cleared only after OnPopupClosed, so a popup queued by a handler is just appended and
        // gets activated below.
        _popupActive = false;
        if (_popupQueue.Count == 0 && top != null)
        {
            RecordShown(top);
            OnChangedScreen?.Invoke(top);
        }
        // Must come before _ActivateNextPopup, or the next popup would be shown before being set
        // aside.
        if (doSaveAndDelayRemainingPopups) SaveAndDelayPopups();
        _ActivateNextPopup("");
        // Uses the top screen read before the later events ran.
        if (removed == ScreenNames.CelebrationPopup && top != null)
        {
            if (top != ScreenNames.GameoverUI) GetScreenFromCache(top)?.Show();
            else if (GetScreenFromCache(top) is IGameOverPage page) page.SetupAfterChest();
        }
        // Setting the rest aside also empties the queue, so that counts as the last close.
        // ignoreLastPopupClosed is used up only when the event has a subscriber.
        if (_popupQueue.Count == 0 && OnLastPopupClosed != null)
        {
            if (ignoreLastPopupClosed) ignoreLastPopupClosed = false;
            else OnLastPopupClosed();
        }
    }

    /// <summary>The menu's 3D models pause while popups show; the menu scene has no such models yet.</summary>
    public void ActivateAnchors(bool active)
    {
        // Passing true does nothing.
        if (!active) GameObject.Scene?.Services.GetOrAdd<LogOnce>().Info("The menu's character models are not in the game yet: popups pause no menu animation.");
    }

    /// <summary>Gives a built page the default back key of its name (added when it has none).</summary>
    public void AddBackButtonBehavior(string name)
    {
        if (GetScreenFromCache(name) is not { } screen) return;
        var back = screen.Back ?? screen.AddComponent(new BackBtn());
        if (ScreenNames.DefaultBack(name) is not { } wanted) return;
        // Overwrites the target of a back key the page already had, keeping the component itself.
        back.screenChangeType = wanted.screenChangeType;
        back.ScreenNameToOpen = wanted.ScreenNameToOpen;
    }

    public void EnableBackButton(string name, bool enable)
    {
        // A page not yet built, or without a back key, is left alone and the request is not
        // remembered.
        if (GetScreenFromCache(name)?.Back is { } back) back.enabled = enable;
    }
}
