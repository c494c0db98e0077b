using Tovrin.Engine.UI;
using Tovrin.Platform;
using Tovrin.Run;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// The store's shortage popup: what is missing (the texts <see cref="InAppManager.SetupNativePopup"/>
/// made), a coin or key icon, "Get more" to the shop, and "Cancel", which does what the back key does
/// here (declines the purchase; a revive waiting on it is skipped).
/// </summary>
[UITemplate(UITemplates.PopupsFolder + ScreenNames.NotEnoughCurencyPopup)]
public sealed class NotEnoughCurencyPopup : UIPopupScreen
{
    private readonly UILabel _title;
    private readonly UILabel _description;
    private readonly UISprite _icon;
    private readonly UIButton _getMore;
    private readonly UIButton _cancel;

    public NotEnoughCurencyPopup() : base(ScreenNames.NotEnoughCurencyPopup, 600f, 680f)
    {
        _title = UIStyle.Title(Card, StandInPages.TitleOf(ScreenNames.NotEnoughCurencyPopup), 36f, UIStyle.HeadingSize, 540f); // until it is shown with the store's texts
        _icon = Card.Add(new UISprite("Icon", UIShape.Icon) { Icon = UIIcon.Coin, Color = UIStyle.CoinGold, Frame = new UIRect(230f, 120f, 140f, 140f) });
        _description = UIStyle.Label(Card, "", new UIRect(40f, 280f, 520f, 130f), UIStyle.BodySize, UIStyle.SoftInk, name: "Description");
        _description.Wrap = true;
        _getMore = Card.Add(UIStyle.Primary(new UIButton("GetMoreButton", Strings.Get(LanguageKey.BUY_GET_MORE)), new UIRect(150f, 440f, 300f, UIStyle.ButtonHeight)));
        _getMore.Icon = UIIcon.Cart;
        _getMore.IsDefaultFocus = true;
        _getMore.LayoutContent();
        _getMore.Click += _ => GetMore();
        _cancel = Card.Add(UIStyle.TextButton(new UIButton("CancelButton", Strings.Get(LanguageKey.BUY_CANCEL)), new UIRect(150f, 560f, 300f, 80f)));
        _cancel.Click += _ => Cancel();
    }

    public string TitleText => _title.Text ?? "";
    public string DescriptionText => _description.Text ?? "";
    public UIButton GetMoreButton => _getMore;
    public UIButton CancelButton => _cancel;

    public override void Show()
    {
        var data = InAppManager.Instance.GetPopupData();
        if (data.popupTitle.Length == 0)
        {
            // Shown without a purchase behind it (a preview with --screen): the coin form without a count.
            data = new InAppManagerPopupData { popupTitle = Strings.Get(LanguageKey.NOT_ENOUGH_COINS), isCoinsPack = true };
        }
        _title.Text = data.popupTitle;
        _description.Text = data.popupDescription;
        _icon.Icon = data.isCoinsPack ? UIIcon.Coin : UIIcon.Key;
        _icon.Color = data.isCoinsPack ? UIStyle.CoinGold : UIStyle.KeyCyan;
        _getMore.Label.Text = Strings.Get(data.isCoinsPack ? LanguageKey.NOT_ENOUGH_CURRENCY_GET_COINS : LanguageKey.NOT_ENOUGH_CURRENCY_GET_KEYS);
        _getMore.LayoutContent();
        base.Show();
    }

    /// <summary>
    /// To the shop, where the video offers are: over a revive offer the quick shop, in front of the offer
    /// (which waits behind it and comes back when the shop closes); otherwise the coin shop page.
    /// </summary>
    public void GetMore()
    {
        var controller = UIScreenController.Instance;
        if (controller == null) return;
        controller.ClosePopup(this);
        if (SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME) controller.PushPopup(ScreenNames.CoinsQuick);
        else controller.PushScreen(ScreenNames.CoinsShop);
    }

    private void Cancel()
    {
        if (Back is { } back) back.Send();
        else UIScreenController.Instance?.ClosePopup(this);
        // Keys short for a revive: giving up the purchase lets the death stand.
        if (SaveMeManager.IS_PURCHASE_MADE_FROM_INGAME) SaveMeManager.SkipReviveIfPurchaseFailed();
    }
}
