/*
 * Builds one card per runner and keeps it in step with the player's profile. BuildRows creates the
 * rows, and RefreshRows has each one read ownership, price and selection again through
 * RunnerOffers, which holds the rules. A tap on a swatch only changes which outfit that row
 * previews; the action button then selects or buys the previewed outfit, and a success refreshes
 * the whole page.
 */
using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>
/// "CharacterScreen": every runner turning in its preview, with its tokens or price, its outfits (a
/// swatch each) and one button that buys, selects, or says it is the one selected.
/// </summary>
[UITemplate("Prefabs/screens/" + ScreenNames.CharacterScreen)]
public sealed class CharacterShopScreen : ShopPage
{
    private readonly List<Row> _rows = new();

    public CharacterShopScreen() : base(ScreenNames.CharacterScreen, StandInPages.TitleOf(ScreenNames.CharacterScreen), 1) { }

    /// <summary>
    /// Null when the runner has no row, as before BuildRows has run.
    /// </summary>
    public UIButton? ActionButton(Characters.CharacterType runner) => _rows.FirstOrDefault(r => r.Runner == runner)?.Action;
    /// <summary>
    /// Index 0 is the runner's own look; an index outside the swatch list gives null rather than
    /// throwing.
    /// </summary>
    public UIButton? OutfitButton(Characters.CharacterType runner, int outfit) =>
        _rows.FirstOrDefault(r => r.Runner == runner)?.Outfits.ElementAtOrDefault(outfit);

    protected override void BuildRows()
    {
        foreach (var runner in RunnerOffers.Runners) _rows.Add(new Row(this, runner));
    }

    public override void RefreshRows()
    {
        foreach (var row in _rows) row.Refresh();
    }

    private sealed class Row
    {
        public readonly Characters.CharacterType Runner;
        public readonly UIButton Action;
        public readonly List<UIButton> Outfits = new();
        private readonly CharacterShopScreen _page;
        private readonly RunnerPortrait _portrait;
        private readonly UILabel _status, _outfitName;
        /// <summary>
        /// The outfit being previewed, 0 for the runner's own look. It lives only in this row: the
        /// profile learns of it when Press selects or buys it.
        /// </summary>
        private int _viewed;

        /// <summary>
        /// Lays out the fixed parts once. The status and outfit name start empty and the portrait
        /// undressed, so the card is complete only after Refresh.
        /// </summary>
        public Row(CharacterShopScreen page, Characters.CharacterType runner)
        {
            _page = page;
            Runner = runner;
            var card = page.AddCard("Runner_" + runner, 236f);
            var w = card.Size.X;
            card.Add(new UISprite("Stage", UIShape.Circle) { Frame = new UIRect(18f, 20f, 190f, 190f), Color = UIStyle.PanelEdge with { A = 0.7f } });
            _portrait = card.Add(new RunnerPortrait("Portrait") { Frame = new UIRect(48f, 26f, 130f, 190f) });
            UIStyle.Label(card, RunnerOffers.NameOf(runner), new UIRect(226f, 20f, w - 246f, 44f), UIStyle.BodySize + 6f, UIStyle.Yellow, UIAlign.Left, "Name");
            _status = UIStyle.Label(card, "", new UIRect(226f, 64f, w - 246f, 32f), UIStyle.SmallSize, UIStyle.SoftInk, UIAlign.Left, "Status");
            _outfitName = UIStyle.Label(card, "", new UIRect(226f, 98f, 200f, 30f), UIStyle.SmallSize, UIStyle.Ink, UIAlign.Left, "OutfitName");
            // OutfitCount includes the runner's own look, so a runner with two custom themes gets
            // swatches 0, 1 and 2, at x 226, 290 and 354.
            for (var i = 0; i < RunnerOffers.OutfitCount(runner); i++)
            {
                // Each handler needs its own copy, since the loop variable is shared and would
                // have moved past the last swatch by the time of a click.
                var outfit = i;
                var theme = i == 0 ? null : CharacterThemes.GetThemeForCharacter(runner, i);
                var swatch = card.Add(new UIButton("Outfit" + i)
                {
                    Frame = new UIRect(226f + i * 64f, 140f, 54f, 54f),
                    Radius = 27f,
                    Color = theme is { } t ? new Color(t.buttonBgColor.r / 255f, t.buttonBgColor.g / 255f, t.buttonBgColor.b / 255f) : UIStyle.Secondary,
                });
                swatch.Label.Text = null;
                swatch.Click += _ => View(outfit);
                Outfits.Add(swatch);
            }
            Action = AddAction(card, "Action_" + runner, new UIRect(w - 216f, 132f, 194f, 76f), Press);
        }

        private void View(int outfit)
        {
            // Nothing in the profile changes here, so redrawing this row is enough.
            _viewed = outfit;
            Refresh();
        }

        private void Press()
        {
            // Whatever is not plainly owned goes to Buy, which itself refuses an outfit of a
            // runner not yet owned and returns false when the purchase fails.
            var done = RunnerOffers.State(Runner, _viewed) is OfferState.Owned ? RunnerOffers.Select(Runner, _viewed) : RunnerOffers.Buy(Runner, _viewed);
            // The whole page is refreshed because the runner selected before has to lose its
            // selected state in another row.
            if (done) _page.RefreshRows();
        }

        public void Refresh()
        {
            var owned = RunnerOffers.Owns(Runner);
            var profile = PlayerInfo.Instance;
            if (profile.currentCharacter == (int)Runner && _viewed == 0) _viewed = profile.GetIndexForLastSelectedTheme((int)Runner);
            _portrait.Wear(Runner, _viewed == 0 ? null : CharacterThemes.GetThemeForCharacter(Runner, _viewed));
            // Only the own look of a locked runner is blacked out; its outfits are previewed in
            // their colours.
            _portrait.Silhouette = !owned && _viewed == 0;
            _status.Text = RunnerOffers.UnlockText(Runner);
            // A lone swatch offers no choice, so no name is shown for it.
            _outfitName.Text = Outfits.Count > 1 ? RunnerOffers.OutfitName(Runner, _viewed) : "";
            for (var i = 0; i < Outfits.Count; i++)
            {
                // The tick goes to the previewed swatch and wins over the padlock, so it does not
                // mean the outfit is owned or selected.
                Outfits[i].Icon = i == _viewed ? UIIcon.Tick : RunnerOffers.OwnsOutfit(Runner, i) ? UIIcon.None : UIIcon.Padlock;
                Outfits[i].IconColor = UIStyle.DarkBlue;
                Outfits[i].IconScale = 0.6f;
                Outfits[i].Selected = i == _viewed;
            }
            switch (RunnerOffers.State(Runner, _viewed))
            {
                case OfferState.Selected: SetAction(Action, Strings.Get(LanguageKey.SHOP_SELECTED), UIIcon.Tick, false, primary: false); break;
                case OfferState.Owned: SetAction(Action, Strings.Get(LanguageKey.SHOP_SELECT), UIIcon.None, true); break;
                // State judges by the unlock type alone, while Price is also null for a negative
                // price. The pattern does not match null, so such an outfit falls through to the
                // padlocked default.
                case OfferState.Buyable when RunnerOffers.Price(Runner, _viewed) is var (price, currency):
                    SetAction(Action, UIStyle.Number(price), currency == Currency.Coins ? UIIcon.Coin : UIIcon.Key, true);
                    break;
                default: SetAction(Action, Strings.Get(owned ? LanguageKey.SHOP_LOCKED : LanguageKey.SHOP_TOKENS), UIIcon.Padlock, false, primary: false); break;
            }
        }
    }
}
