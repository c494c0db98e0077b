using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Profile;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// The quick shop the save-me offer opens over a run: the player's coins and keys and the two video
/// offers, then a close button (the save-me offer is queued behind it and shows again).
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.CoinsQuick)]
public sealed class CoinsQuickPopup : UIPopupScreen
{
    private readonly UILabel _coins, _keys;
    private readonly List<OfferCard.Parts> _cards = new();

    public CoinsQuickPopup() : base(ScreenNames.CoinsQuick, 640f, 1060f)
    {
        UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.CoinsQuick), 30f, UIStyle.HeadingSize, 560f);
        _coins = UIStyle.Pill(Card, UIIcon.Coin, "0", new UIRect(90f, 110f, 220f, 60f), UIStyle.CoinGold, "Coins");
        _keys = UIStyle.Pill(Card, UIIcon.Key, "0", new UIRect(330f, 110f, 220f, 60f), UIStyle.KeyCyan, "Keys");
        var y = 196f;
        foreach (var index in new[] { InAppData.CoinOfferIndex, InAppData.KeyOfferIndex })
        {
            _cards.Add(OfferCard.Build(Card, new InAppOffer(index), new UIRect(24f, y, 592f, 320f), index == InAppData.KeyOfferIndex));
            y += 340f;
        }
        Card.Add(UIStyle.SecondaryButton(new UIButtonChangeScreen("CloseButton", Strings.Get(LanguageKey.POPUP_CLOSE), UIButtonChangeScreen.ScreenChangeType.ClosePopup),
            new UIRect(180f, 900f, 280f, UIStyle.ButtonHeight)));
    }

    public IReadOnlyList<OfferCard.Parts> Cards => _cards;

    public override void Show()
    {
        base.Show();
        Refresh();
    }

    protected override void OnUpdate(float deltaSeconds) => Refresh();

    private void Refresh()
    {
        var profile = PlayerInfo.Instance;
        UIStyle.SetNumber(_coins, profile.amountOfCoins);
        UIStyle.SetNumber(_keys, profile.amountOfKeys);
    }
}
