namespace Tovrin.Pickups;

/// <summary>What the power-up spawner needs to know about today's word: the next letter still to find, and how long the word lasts.</summary>
public interface IDailyLetterOffer
{
    /// <summary>The next letter still to be found today, or '\0' when there is none.</summary>
    char NewLetter { get; }

    /// <summary>Time left for today's word.</summary>
    TimeSpan TimeLeft { get; }
}
