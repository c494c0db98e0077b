using Tovrin.Profile;
using Tovrin.Progression;

namespace Tovrin.UI.Screens;

/// <summary>
/// The game-over page's settling of a run: the score before the celebration, then, once per run, the
/// coins paid into the profile and the numbers to count up to. The payout waits while a celebration covers
/// the page; if the game closes meanwhile, <see cref="PayIfPending"/> pays it so the coins are not lost.
/// </summary>
public sealed class GameOverPayout
{
    public bool hasBeenSetupAfterAGame { get; private set; }
    public int scoreFrom { get; private set; }
    public int scoreTo { get; private set; }
    public int collectedCoinsTo { get; private set; }
    private int _runCoins;
    private int _coinScore;

    /// <summary>The page is shown for a finished run: its score, and the coins and their score to pay later.</summary>
    public void SetupBeforeChest(int runScore, int runCoins, int coinScore)
    {
        hasBeenSetupAfterAGame = true;
        scoreFrom = runScore;
        _runCoins = runCoins;
        _coinScore = coinScore;
    }

    /// <summary>Pays the run's coins and sets the count-up targets; true the first time after <see cref="SetupBeforeChest"/>, false after.</summary>
    public bool SetupAfterChest(PlayerInfo profile)
    {
        if (!hasBeenSetupAfterAGame) return false;
        var c = _runCoins;
        collectedCoinsTo = c;
        scoreTo = scoreFrom + _coinScore;
        profile.amountOfCoins += c;
        TasksManager.Instance.PlayerDidThis(TaskTarget.GetExactlyAmountOfCoins, c);
        hasBeenSetupAfterAGame = false;
        return true;
    }

    /// <summary>The game closes: a payout still waiting behind the celebration is made now.</summary>
    public bool PayIfPending(PlayerInfo profile) => SetupAfterChest(profile);
}
