/*
 * Keeps one Row for each offer that UpgradeOffers.ReadAll returns; a row holds its card's label,
 * tier segments and button so they can be updated in place. The base page calls BuildRows from
 * Init and RefreshRows from Show, and the tier colours and button text are set only by that
 * refresh. A press goes through UpgradeOffers.Buy, and a successful purchase refreshes the rows
 * from the profile.
 */
using System.Numerics;
using Tovrin.Common;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>
/// "UpgradesUI_shop": every upgradable power-up with its tier bar and the price of its next tier, the
/// single-use items with how many the player has, and the mystery box. Every purchase goes through the
/// purchase handler; a shortage opens the store's popup.
/// </summary>
[UITemplate("Prefabs/screens/" + ScreenNames.UpgradesShop)]
public sealed class UpgradesShopScreen : ShopPage
{
    /// <summary>
    /// Filled by BuildRows, which only appends, so a second build would duplicate the cards.
    /// </summary>
    private readonly List<Row> _rows = new();

    public UpgradesShopScreen() : base(ScreenNames.UpgradesShop, StandInPages.TitleOf(ScreenNames.UpgradesShop), 3) { }

    /// <summary>The row of <paramref name="kind"/> (tests and the window test press its button).</summary>
    public UIButton? BuyButton(PropType kind) => _rows.FirstOrDefault(r => r.Kind == kind)?.Buy;

    protected override void BuildRows()
    {
        foreach (var offer in UpgradeOffers.ReadAll()) _rows.Add(new Row(this, offer));
    }

    public override void RefreshRows()
    {
        foreach (var row in _rows) row.Refresh();
    }

    private static UIIcon IconOf(PropType kind) => kind switch
    {
        PropType.coinmagnet => UIIcon.Magnet,
        PropType.shield => UIIcon.Shield,
        PropType.doubleMultiplier => UIIcon.Star,
        PropType.flypack => UIIcon.Bolt,
        PropType.helmet => UIIcon.Board,
        PropType.headstart2000 => UIIcon.Play,
        PropType.scorebooster => UIIcon.Trophy,
        PropType.chest => UIIcon.Box,
        _ => UIIcon.Info,
    };

    private sealed class Row
    {
        public readonly PropType Kind;
        public readonly UIButton Buy;
        private readonly UpgradesShopScreen _page;
        private readonly UILabel _detail;
        private readonly UISprite[] _tiers;

        public Row(UpgradesShopScreen page, UpgradeOffer offer)
        {
            _page = page;
            Kind = offer.Kind;
            var card = page.AddCard("Upgrade_" + offer.Kind, offer.IsTiered ? 176f : 156f);
            var w = card.Size.X;
            card.Add(new UISprite("IconBack", UIShape.Circle) { Frame = new UIRect(22f, 30f, 108f, 108f), Color = UIStyle.PanelEdge });
            card.Add(new UISprite("Icon", UIShape.Icon) { Icon = IconOf(offer.Kind), Color = offer.Kind == PropType.chest ? UIStyle.CoinGold : UIStyle.Yellow, Frame = new UIRect(40f, 48f, 72f, 72f) });
            UIStyle.Label(card, offer.Name, new UIRect(150f, 22f, w - 170f, 40f), UIStyle.BodySize + 4f, UIStyle.Yellow, UIAlign.Left, "Name");
            // Ends at w - 250, which leaves 14 units before the buy button at w - 236.
            _detail = UIStyle.Label(card, offer.Description, new UIRect(150f, 64f, w - 400f, 34f), UIStyle.SmallSize, UIStyle.SoftInk, UIAlign.Left, "Detail");
            // A single-use item or the box has TopTier 0, so the array is empty and the tier loops
            // do nothing. With TopTier 5, five segments start at x = 150, 196, 242, 288 and 334.
            _tiers = new UISprite[Math.Max(offer.TopTier, 0)];
            for (var i = 0; i < _tiers.Length; i++)
                _tiers[i] = card.Add(new UISprite("Tier" + (i + 1)) { Frame = new UIRect(150f + i * 46f, 128f, 40f, 24f), Radius = 8f });
            // On a tiered card the button ends at 124, just above the tier bar at 128; on a
            // 156-tall card, 38 centres it.
            var buttonY = offer.IsTiered ? 44f : 38f;
            Buy = AddAction(card, "Buy_" + offer.Kind, new UIRect(w - 236f, buttonY, 210f, 80f), Press);
        }

        private void Press()
        {
            if (UpgradeOffers.Buy(Kind)) _page.RefreshRows();
        }

        public void Refresh()
        {
            // An offer is a snapshot, so it is read again here; if the table has no row, the card
            // stays as it was.
            if (UpgradeOffers.Read(Kind) is not { } offer) return;
            // Tier 2 of 5 lights segments 0 and 1.
            for (var i = 0; i < _tiers.Length; i++) _tiers[i].Color = i < offer.Tier ? UIStyle.Good : UIStyle.PanelEdge;
            if (offer.IsTiered) _detail.Text = offer.IsMaxed ? Strings.Get(LanguageKey.SHOP_FULLY_UPGRADED) : Strings.Format(LanguageKey.SHOP_TIER_LINE, offer.Tier, offer.TopTier);
            else if (offer.Kind != PropType.chest) _detail.Text = Strings.Format(LanguageKey.SHOP_YOU_HAVE, UIStyle.Number(offer.Owned));
            else _detail.Text = Strings.Get(LanguageKey.SHOP_BOX_LINE);
            // The maxed case comes first because a maxed row can also have a negative price and
            // would show the dash instead. A priced button stays enabled whatever the balance, so
            // a press can reach the shortage popup.
            if (offer.IsMaxed) SetAction(Buy, Strings.Get(LanguageKey.SHOP_MAX), UIIcon.Tick, false, primary: false);
            else if (offer.Price < 0) SetAction(Buy, "—", UIIcon.None, false, primary: false);
            else SetAction(Buy, UIStyle.Number(offer.Price), UIIcon.Coin, true);
        }
    }
}
