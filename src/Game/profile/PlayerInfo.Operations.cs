/*
 * Changes and reads the player's progress: power-ups, character tokens and themes, hoverboards,
 * missions, pending rewards and the daily word. Most of it sits in small lists of name and value
 * pairs searched by Find, while tokens sit in an array indexed by character value. Character
 * values become names through ProfileCatalogue.Current before a map is touched, so the catalogue
 * has to be in place first. Changes raise the dirty flag, and some also raise an event so that
 * listeners can reread the profile. Completing the daily word runs through the host's IDailyWord,
 * which must be registered before that.
 */
using Tovrin.Engine;

namespace Tovrin.Profile;

// The operations other parts of the game call on the profile. Characters are passed by their value;
// hoverboards and power-up kinds by name.
public sealed partial class PlayerInfo
{
    // ---- power-ups -----------------------------------------------------------------------------------

    public int GetCurrentTier(string type) => Find(_upgradeTiers, type) is int i ? _upgradeTiers[i].Value : 0;

    /// <summary>
    /// Raises only a kind that already has an entry; an unknown kind is logged and not added. The
    /// kind's number of tiers is not consulted here, so knowing the last tier is up to the caller.
    /// </summary>
    public void IncreasePowerupTier(string type)
    {
        if (Find(_upgradeTiers, type) is not int i)
        {
            Log.Warning("Trying to increase tier for a non-tiered upgrade");
            return;
        }
        // A KeyValuePair cannot be changed in place, so the whole pair is replaced at the same
        // index, which also keeps the list's order.
        _upgradeTiers[i] = new(type, _upgradeTiers[i].Value + 1);
        dirty = true;
    }

    public int GetUpgradeAmount(string type) => Find(_upgradeAmounts, type) is int i ? _upgradeAmounts[i].Value : 0;

    /// <summary>
    /// Like the tiers, amounts exist only for kinds already in the list. The event comes after the
    /// new amount is stored, so a listener that calls GetUpgradeAmount reads the new count.
    /// </summary>
    public void IncreaseUpgradeAmount(string type, int amount)
    {
        if (Find(_upgradeAmounts, type) is not int i)
        {
            Log.Warning("Trying to increase upgrade amount for a non-consumable");
            return;
        }
        _upgradeAmounts[i] = new(type, _upgradeAmounts[i].Value + amount);
        dirty = true;
        onPowerupAmountChanged?.Invoke();
    }

    /// <summary>
    /// Takes one item from the stock. A kind without an entry is ignored silently and raises no
    /// event, unlike in IncreaseUpgradeAmount, which warns.
    /// </summary>
    public void UseUpgrade(string type)
    {
        if (Find(_upgradeAmounts, type) is not int i) return;
        _upgradeAmounts[i] = new(type, _upgradeAmounts[i].Value - 1);
        dirty = true;
        onPowerupAmountChanged?.Invoke();
    }

    /// <summary>
    /// These hand out the live lists under a read-only type: later changes show through, and a loop
    /// over one breaks if an entry is added meanwhile.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, int>> upgradeTiers => _upgradeTiers;
    public IReadOnlyList<KeyValuePair<string, int>> upgradeAmounts => _upgradeAmounts;

    // ---- character tokens and themes -----------------------------------------------------------------

    public void CollectSymbol(int character, int amount)
    {
        // Without this, a character value beyond the saved array would fail on the next line; a
        // negative value throws here.
        EnsureTokenSlot(character);
        _collectedCharacterTokens[character] += amount;
        dirty = true;
        OnSymbolCollected?.Invoke(character);
    }

    public void DecreaseSymbol(int character, int amount)
    {
        EnsureTokenSlot(character);
        // Stops at 0: taking 5 tokens from 3 leaves 0, not −2.
        Set(ref _collectedCharacterTokens[character], Math.Max(_collectedCharacterTokens[character] - amount, 0));
    }

    /// <summary>
    /// A value outside the array reads as 0 tokens, so asking never grows the array; only the two
    /// methods that change tokens do.
    /// </summary>
    public int GetCollectedSymbols(int character) =>
        character >= 0 && character < _collectedCharacterTokens.Length ? _collectedCharacterTokens[character] : 0;

    /// <summary>
    /// A free character is complete with no tokens at all. For the others the price is the
    /// threshold: at a price of 10, 9 tokens are not enough and 10 are.
    /// </summary>
    public bool IsCollectionComplete(int character) =>
        ProfileCatalogue.Current.IsFreeCharacter(character) || GetCollectedSymbols(character) >= ProfileCatalogue.Current.CharacterPrice(character);

    /// <summary>
    /// Compares with the price alone and does not ask whether the character is free.
    /// </summary>
    public bool IsSymbolUseful(int character) => GetCollectedSymbols(character) < ProfileCatalogue.Current.CharacterPrice(character);

    /// <summary>
    /// Unlocking a theme twice keeps one entry, because AddToList skips duplicates, but the event
    /// is raised each time.
    /// </summary>
    public void UnlockTheme(int character, int index)
    {
        AddToList(_characterThemesUnlocked, ProfileCatalogue.Current.CharacterName(character), index);
        dirty = true;
        OnCharacterOutfitUnlocked?.Invoke(character);
    }

    /// <summary>
    /// Index 0 is the base outfit, which counts as unlocked without being stored.
    /// </summary>
    public bool IsThemeUnlockedForCharacter(int character, int index) =>
        index == 0 || ListFor(_characterThemesUnlocked, character).Contains(index);

    public void ThemeSeen(int character, int index)
    {
        AddToList(_characterThemesSeen, ProfileCatalogue.Current.CharacterName(character), index);
        dirty = true;
    }

    /// <summary>
    /// Index 0 answers false even if ThemeSeen stored it, so this says something about extra themes
    /// only.
    /// </summary>
    public bool IsThemeSeenForCharacter(int character, int index) =>
        index != 0 && ListFor(_characterThemesSeen, character).Contains(index);

    /// <summary>
    /// Keeps at most one entry per character by removing the old one first. The base theme is
    /// stored as no entry at all, which GetIndexForLastSelectedTheme reads back as 0.
    /// </summary>
    public void SetLastSelectedTheme(int character, int index)
    {
        var name = ProfileCatalogue.Current.CharacterName(character);
        _lastSelectedThemes.RemoveAll(p => p.Key == name);
        if (index >= 1) _lastSelectedThemes.Add(new(name, index));
        dirty = true;
    }

    public int GetIndexForLastSelectedTheme(int character)
    {
        var name = ProfileCatalogue.Current.CharacterName(character);
        var i = _lastSelectedThemes.FindIndex(p => p.Key == name);
        if (i < 0) return 0;
        var stored = _lastSelectedThemes[i].Value;
        // A save may name a theme the catalogue no longer reaches: with 2 extra themes, a stored 3
        // reads as 0. The stored value itself is left alone.
        return stored > ProfileCatalogue.Current.ExtraThemeCount(character) ? 0 : stored;
    }

    public int currentThemeIndex
    {
        get => GetIndexForLastSelectedTheme(_currentCharacter);
        set => SetLastSelectedTheme(_currentCharacter, value);
    }

    /// <summary>
    /// Counts the extra themes unlocked, plus one base outfit for each complete character of the
    /// catalogue. With 2 extra themes and 3 complete characters the result is 5; without any extra
    /// theme it is 0, however many characters are complete.
    /// </summary>
    public int HasThemeUnlockedForCharactersNum()
    {
        var extraThemes = _characterThemesUnlocked.Sum(p => p.Value.Count(i => i >= 1));
        if (extraThemes == 0) return 0;
        return extraThemes + ProfileCatalogue.Current.CatalogueCharacters().Count(IsCollectionComplete);
    }

    public bool HasCharacterBeenSeen(int character) =>
        Find(_hasCharacterBeenSeen, ProfileCatalogue.Current.CharacterName(character)) is int i && _hasCharacterBeenSeen[i].Value;

    public void MarkCharacterAsSeen(int character)
    {
        ProfileText.SetEntry(_hasCharacterBeenSeen, ProfileCatalogue.Current.CharacterName(character), true);
        dirty = true;
    }

    // ---- hoverboards ---------------------------------------------------------------------------------

    public bool IsHelmetUnlocked(string type) => Find(_helmetUnlockStatus, type) is int i && _helmetUnlockStatus[i].Value;
    public bool HasHelmetBeenSeen(string type) => Find(_hasHelmetBeenSeen, type) is int i && _hasHelmetBeenSeen[i].Value;

    public void UnlockHelmet(string type)
    {
        ProfileText.SetEntry(_helmetUnlockStatus, type, true);
        OnHelmUnlocked?.Invoke(type);
        dirty = true;
    }

    /// <summary>
    /// Sets an existing entry to false instead of removing it; a name without an entry already
    /// reads as locked, so none is added.
    /// </summary>
    public void LockHelm(string type)
    {
        if (Find(_helmetUnlockStatus, type) is int i) _helmetUnlockStatus[i] = new(type, false);
        dirty = true;
    }

    public void MarkHelmetAsSeen(string type)
    {
        ProfileText.SetEntry(_hasHelmetBeenSeen, type, true);
        dirty = true;
    }

    // ---- missions ------------------------------------------------------------------------------------

    public void InitCurrentTaskSet(int taskSet, int taskCount, bool resetProgress)
    {
        // Starting the set that is already current must not wipe its progress, so nothing happens,
        // not even the multiplier event.
        if (taskSet == _currentTaskSet) return;
        _currentTaskSet = taskSet;
        // Without a reset the old list stays, whatever its length; EnsureCurrentTaskProgress is
        // what matches it to the new set's task count.
        if (resetProgress) _currentTaskProgress = new int[Math.Max(0, taskCount)];
        dirty = true;
        onScoreMultiplierChanged?.Invoke();
    }

    /// <summary>
    /// The list must exist and hold this index, or the call throws; EnsureCurrentTaskProgress sees
    /// to that.
    /// </summary>
    public int GetCurrentTaskProgress(int task) => _currentTaskProgress![task];

    public void SetCurrentTaskProgress(int task, int progress) => Set(ref _currentTaskProgress![task], progress);

    /// <summary>
    /// Returns true only on the step that reaches the target, so a caller can react to completion
    /// once. With a target of 3, going from 2 to 3 gives true, and the next call gives false and
    /// changes nothing.
    /// </summary>
    public bool IncrementCurrentTaskProgress(int task, int target)
    {
        if (_currentTaskProgress![task] >= target) return false;
        _currentTaskProgress[task]++;
        dirty = true;
        return _currentTaskProgress[task] == target;
    }

    /// <summary>
    /// A set of <paramref name="taskCount"/> tasks whose progress list is missing or of another length (a
    /// save from before the set was started, or from other mission tables) starts its progress from 0.
    /// </summary>
    public void EnsureCurrentTaskProgress(int taskCount)
    {
        if (_currentTaskProgress != null && _currentTaskProgress.Length == taskCount) return;
        _currentTaskProgress = new int[Math.Max(0, taskCount)];
        dirty = true;
    }

    // ---- pending rewards -----------------------------------------------------------------------------

    /// <summary>The text of the reward added last; null once it has been paid out (memory only).</summary>
    public string? lastAddedReward { get; private set; }

    /// <summary>
    /// Queues a reward given in its text form, unless one with the same identity is queued: before the
    /// first new-high-score reward, or at the end.
    /// </summary>
    public void AddPendingReward(string reward)
    {
        // Set before the duplicate check, so it names the reward passed last even when the queue
        // already holds that identity.
        lastAddedReward = reward;
        var uid = PendingRewardText.Uid(reward);
        // Texts without a readable identity count as 0, so they match each other here.
        if (_pendingRewards.Any(r => PendingRewardText.Uid(r) == uid)) return;
        var highScore = _pendingRewards.FindIndex(r => PendingRewardText.Origin(r) == PendingRewardText.NewHighScore);
        // Keeps high-score rewards behind the others: a box added to a queue of chest, high score
        // goes in at index 1.
        if (highScore < 0) _pendingRewards.Add(reward);
        else _pendingRewards.Insert(highScore, reward);
        dirty = true;
    }

    /// <summary>
    /// Takes a reward out of the queue: the one with the same identity, or else, for a box, the first
    /// queued box of its kind. False when nothing was taken out.
    /// </summary>
    public bool RemovePendingReward(string reward)
    {
        var uid = PendingRewardText.Uid(reward);
        var i = _pendingRewards.FindIndex(r => PendingRewardText.Uid(r) == uid);
        var origin = PendingRewardText.Origin(reward);
        // The pattern covers both box kinds, and the search accepts only the same origin, so a
        // Chest never takes out a SuperChest.
        if (i < 0 && origin is PendingRewardText.Chest or PendingRewardText.SuperChest)
            i = _pendingRewards.FindIndex(r => PendingRewardText.Origin(r) == origin);
        if (i < 0) return false;
        var removed = _pendingRewards[i];
        _pendingRewards.RemoveAt(i);
        // Compares with the entry taken out, not with the argument, since the fallback for boxes
        // may have removed one with another identity.
        if (lastAddedReward != null && PendingRewardText.Uid(lastAddedReward) == PendingRewardText.Uid(removed)) lastAddedReward = null;
        dirty = true;
        return true;
    }

    // ---- keys, leaderboard bookkeeping, purchases ----------------------------------------------------

    /// <summary>A key picked up in a run.</summary>
    public void AddSaveGemToUnlock() => amountOfKeys = amountOfKeys + 1;

    public int IncrementUnreportedGames()
    {
        // The time is taken only when the count leaves 0, so it marks the first game of the
        // unreported batch, in local time.
        if (_unreportedGames == 0) _unreportedGamesTimestamp = DateTime.Now.Ticks;
        _unreportedGames++;
        dirty = true;
        return _unreportedGames;
    }

    public void ClearUnreportedGames()
    {
        _unreportedGames = 0;
        dirty = true;
    }

    /// <summary>The leaderboard confirmed the pending weekly score.</summary>
    public void SetWeeklyHighestScore()
    {
        // A pending score only ever raises the confirmed one, and is then cleared so that it is
        // not confirmed twice.
        if (_weeklyHighestScoreTmp > _weeklyHighestScore)
        {
            _weeklyHighestScore = _weeklyHighestScoreTmp;
            dirty = true;
        }
        _weeklyHighestScoreTmp = 0;
    }

    public void ResetWeeklyHighestScore(int score) => weeklyHighestScore = score;
    public void ResetHighestScoreTo(int score) => Set(ref _highestScore, score);

    /// <summary>Records a store order once; false when the order id is already recorded.</summary>
    public bool AddTransactionToHistory(string orderId, string itemId)
    {
        if (_inappHistory.Any(p => p.Key == orderId)) return false;
        _inappHistory.Add(new(orderId, itemId));
        dirty = true;
        return true;
    }

    // ---- daily word ----------------------------------------------------------------------------------

    /// <summary>The host's daily word: the letter pickups, the rewards and the days-in-a-row mission follow the profile's word.</summary>
    private static IDailyWord DailyWord => HostContext.Current.Services.Require<IDailyWord>();

    /// <summary>
    /// A new word starts with no letters and no payout. The same word again keeps both and only
    /// moves the expiry, so this can be called repeatedly during a day. A null word is stored as
    /// empty.
    /// </summary>
    public void InitDailyWord(string word, double secondsLeft)
    {
        if (word != _dailyWord)
        {
            _dailyWord = word ?? "";
            _dailyWordPayedOut = false;
            _dailyWordUnlockedMask = 0;
            dirty = true;
        }
        Set(ref _dailyWordExpireTime, DateTime.UtcNow.AddSeconds(secondsLeft));
        DailyWord.RefreshLetter();
    }

    /// <summary>
    /// Marks one matching letter, then pays out if the word is complete. Each pickup fills the
    /// first open place with that letter: for "ABA", a first A sets bit 0 (mask 1), a second A sets
    /// bit 2 (mask 5) and B brings the mask to 7, which completes it. The mask has 32 bits, so
    /// letters beyond the 32nd are not tracked.
    /// </summary>
    public void PickedupLetter(char letter)
    {
        for (var i = 0; i < _dailyWord.Length && i < 32; i++)
        {
            if (_dailyWord[i] != letter || (_dailyWordUnlockedMask & (1 << i)) != 0) continue;
            _dailyWordUnlockedMask |= 1 << i;
            OnPickedUpLetter?.Invoke();
            dirty = true;
            break;
        }
        if (!isDailyWordComplete() || _dailyWordPayedOut) return;
        var mostRecentIsToday = false;
        // The streak has to be read before the payout day is overwritten on the next line, because
        // it depends on the old day. With an expiry on day 42, a last payout on day 41 and a
        // streak of 3, it becomes 4 and PayReward gets 3.
        _dailyWordInRow = GetDailyWordDaysInARow(ref mostRecentIsToday) + 1;
        _dailyWordLastPayoutDayOfYear = _dailyWordExpireTime.DayOfYear;
        OnDailyWordInRowChanged?.Invoke();
        DailyWord.PayReward(_dailyWordInRow - 1);
        _dailyWordPayedOut = true;
        dirty = true;
    }

    /// <summary>Debug: every letter of the word counts as collected except its last <paramref name="lettersLeft"/>.</summary>
    public void DebugSetDailyWordLettersLeft(int lettersLeft)
    {
        var length = Math.Min(_dailyWord.Length, 32);
        var collected = Math.Clamp(length - lettersLeft, 0, length);
        // Sets the lowest bits, one per collected letter: 5 letters with 2 left gives 3 collected
        // and a mask of 7. The long shift keeps a count of 32 working, where an int shift would
        // wrap round to 1.
        Set(ref _dailyWordUnlockedMask, (int)((1L << collected) - 1));
        DailyWord.RefreshLetter();
    }

    public bool isDailyWordComplete()
    {
        if (_dailyWord.Length == 0) return false;
        // The mask with each letter's bit set: 5 letters give 31. From 32 letters on it is −1,
        // which has all 32 bits set.
        var full = _dailyWord.Length >= 32 ? -1 : (int)((1L << _dailyWord.Length) - 1);
        return _dailyWordUnlockedMask == full;
    }

    public char GetNewDailyLetter()
    {
        for (var i = 0; i < _dailyWord.Length && i < 32; i++)
            if ((_dailyWordUnlockedMask & (1 << i)) == 0) return _dailyWord[i];
        // A null character means that no tracked letter is open, either because the word is
        // complete or because it is empty.
        return '\0';
    }

    /// <summary>
    /// Gives the stored streak if the last payout was on the expiry's day of the year or the day
    /// before, otherwise 0. It changes nothing in the profile.
    /// </summary>
    public int GetDailyWordDaysInARow(ref bool mostRecentIsToday)
    {
        var d = _dailyWordExpireTime.DayOfYear;
        var p = _dailyWordLastPayoutDayOfYear;
        mostRecentIsToday = p == d;
        // Day 1 also accepts 365 and 366, so a streak carries over New Year; the year itself is
        // not compared.
        if (p == d || p == d - 1 || (d == 1 && p >= 365)) return _dailyWordInRow;
        return 0;
    }

    public void CheckIfWeShouldRemoveProgressForDailyQuestInRow()
    {
        var mostRecentIsToday = false;
        if (GetDailyWordDaysInARow(ref mostRecentIsToday) == 0 && !mostRecentIsToday) DailyWord.DropStreakProgress();
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private static int? Find<T>(List<KeyValuePair<string, T>> map, string name)
    {
        // A plain loop: the HUD and the autoplay ask every frame, and a predicate would be a new closure each time.
        for (var i = 0; i < map.Count; i++)
            if (map[i].Key == name) return i;
        // Null stands for not found, since 0 is a valid index; callers unpack it with "is int i".
        return null;
    }

    /// <summary>
    /// Returns the stored list itself, or a new empty one that is not in the map. Use it for
    /// reading; additions go through AddToList, which also creates the entry.
    /// </summary>
    private static List<int> ListFor(List<KeyValuePair<string, List<int>>> map, int character)
    {
        var name = ProfileCatalogue.Current.CharacterName(character);
        return Find(map, name) is int i ? map[i].Value : [];
    }

    private static void AddToList(List<KeyValuePair<string, List<int>>> map, string name, int index)
    {
        if (Find(map, name) is int i)
        {
            if (!map[i].Value.Contains(index)) map[i].Value.Add(index);
        }
        else map.Add(new(name, [index]));
    }

    private void EnsureTokenSlot(int character)
    {
        if (character < 0) throw new ArgumentOutOfRangeException(nameof(character));
        // New slots start at 0 and the old counts are kept: with 13 slots, character 15 grows the
        // array to 16.
        if (character >= _collectedCharacterTokens.Length) Array.Resize(ref _collectedCharacterTokens, character + 1);
    }
}
