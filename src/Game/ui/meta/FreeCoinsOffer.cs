using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Profile;

namespace Tovrin.UI.Meta;

/// <summary>
/// The free-coins page's video offer: the coin offer of the store's table, asked for through the ad
/// manager like the coin shop's. The coins are paid only when the host reports the video as watched, and
/// one watched video pays once however often the button was pressed while it was on its way. Without a
/// network the no-network notice shows instead of the video.
/// </summary>
public sealed class FreeCoinsOffer
{
    private readonly InAppOffer _shopOffer = new(InAppData.CoinOfferIndex);

    public InAppProfile Offer => _shopOffer.Offer;

    public int Coins => Offer.amountOfCoins;

    /// <summary>A video was asked for and has not been reported watched yet.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Videos that have paid their coins since the page was built.</summary>
    public int TimesPaid { get; private set; }

    /// <summary>The coins were paid.</summary>
    public event Action? Paid;

    /// <summary>The price button's text ("Watch video").</summary>
    public string PriceLabel => _shopOffer.PriceLabel;

    /// <summary>Both the screens' network check and the engine's see a network.</summary>
    public static bool NetworkUp =>
        UIScreenController.Instance?.CheckNetwork() != false && Http.Reachability != NetworkReachability.NotReachable;

    /// <summary>Asks for the video; false (and the no-network notice) when there is no network.</summary>
    public bool Press()
    {
        if (!NetworkUp)
        {
            Log.Info("Free coins: there is no network, so no video; the no-network notice shows.");
            UIScreenController.Instance?.QueuePopup(ScreenNames.NoNetworkPopup);
            return false;
        }
        IsWaiting = true;
        Log.Info("Free coins: a video for " + UIStyle.Number(Coins) + " coins is asked for.");
        ADManager.Instance.SetAction(Pay);
        return true;
    }

    private void Pay()
    {
        if (!IsWaiting) return; // this video has paid already
        IsWaiting = false;
        TimesPaid++;
        var profile = PlayerInfo.Instance;
        profile.amountOfCoins += Coins;
        profile.SaveIfDirty();
        Log.Info("Free coins: the video was watched; " + UIStyle.Number(Coins) + " coins paid.");
        Paid?.Invoke();
    }
}
