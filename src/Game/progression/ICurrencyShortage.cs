using System.Globalization;
using Tovrin.Common;

namespace Tovrin.Progression;

public enum Currency { Coins = 0, Keys = 1 }

/// <summary>
/// The popup that tells the player how much currency is missing for a purchase (and offers more). One
/// per host; the store bridge registers its own.
/// </summary>
public interface ICurrencyShortage
{
    void Show(Currency currency, int missing, string senderName);
}

/// <summary>Until the shortage popup exists: a purchase that is short is refused and logged; it says so once per host.</summary>
public sealed class CurrencyShortageNotInGame : ICurrencyShortage
{
    private readonly LogOnce _log = new();

    public void Show(Currency currency, int missing, string senderName) =>
        _log.Info("The shortage popup is not in the game yet: a purchase short of " + currency.ToString().ToLowerInvariant()
                  + " is refused (" + senderName + " lacked " + missing.ToString(CultureInfo.InvariantCulture) + ").");
}
