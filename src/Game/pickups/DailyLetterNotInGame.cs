using Tovrin.Common;

namespace Tovrin.Pickups;

/// <summary>Stand-in until the daily word reaches the track: there is never a letter to offer, so spawn points never hold one; it says so once (per spawner).</summary>
public sealed class DailyLetterNotInGame : IDailyLetterOffer
{
    private readonly LogOnce _log = new();

    public char NewLetter
    {
        get
        {
            _log.Info("Daily-word letters are not on the track yet: spawn points never hold a letter.");
            return '\0';
        }
    }

    public TimeSpan TimeLeft => TimeSpan.Zero;
}
