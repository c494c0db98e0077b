/*
 * Lists the hoverboards as cards whose contents come from BoardOffers, which decides ownership,
 * prices and equipping. BuildRows makes a Row for each board, and RefreshRows repaints them from
 * the profile. Within a row, swatches set the previewed theme and the action button equips or buys
 * it; after a success all rows are repainted, since only one board can be the equipped one.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Powerups;
using Tovrin.Progression;
using Tovrin.Text;

namespace Tovrin.UI.Shop;

/// <summary>
/// "HelmScreen": every hoverboard with its look, what it does, its themes (a swatch each) and one
/// button that buys, equips, or says it is the one equipped.
/// </summary>
[UITemplate("Prefabs/screens/" + ScreenNames.HelmScreen)]
public sealed class HelmShopScreen : ShopPage, IHelmAnimationReset
{
    private readonly List<Row> _rows = new();

    public HelmShopScreen() : base(ScreenNames.HelmScreen, StandInPages.TitleOf(ScreenNames.HelmScreen), 2) { }

    public bool resetHelmAnimation { get; set; }

    public UIButton? ActionButton(Helmets.HelmType board) => _rows.FirstOrDefault(r => r.Board == board)?.Action;
    public UIButton? ThemeButton(Helmets.HelmType board, int theme) => _rows.FirstOrDefault(r => r.Board == board)?.Themes.ElementAtOrDefault(theme);

    protected override void BuildRows()
    {
        // Boards leaves out those hidden until unlocked unless they are owned at this moment.
        // RefreshRows repaints the rows made here and adds none.
        foreach (var board in BoardOffers.Boards) _rows.Add(new Row(this, board));
    }

    public override void RefreshRows()
    {
        resetHelmAnimation = false;
        foreach (var row in _rows) row.Refresh();
    }

    private sealed class Row
    {
        public readonly Helmets.HelmType Board;
        public readonly UIButton Action;
        /// <summary>
        /// Index 0 is the board's own look, and index n is theme n, found at n - 1 in the list from
        /// BoardOffers.Themes.
        /// </summary>
        public readonly List<UIButton> Themes = new();
        private readonly HelmShopScreen _page;
        private readonly BoardPortrait _portrait;
        private readonly UILabel _status;
        /// <summary>
        /// Stays -1 until a swatch is tapped. Zero cannot serve as the unset value because it is a
        /// real choice, the board's own look.
        /// </summary>
        private int _viewed = -1;

        public Row(HelmShopScreen page, Helmets.HelmType board)
        {
            _page = page;
            Board = board;
            var card = page.AddCard("Board_" + board, 236f);
            var w = card.Size.X;
            card.Add(new UISprite("Stage", UIShape.Circle) { Frame = new UIRect(18f, 20f, 190f, 190f), Color = UIStyle.PanelEdge with { A = 0.7f } });
            _portrait = card.Add(new BoardPortrait("Portrait") { Frame = new UIRect(28f, 50f, 170f, 130f) });
            UIStyle.Label(card, BoardOffers.NameOf(board), new UIRect(226f, 20f, w - 246f, 44f), UIStyle.BodySize + 6f, UIStyle.Yellow, UIAlign.Left, "Name");
            var description = UIStyle.Label(card, BoardOffers.DescriptionOf(board), new UIRect(226f, 62f, w - 250f, 64f), UIStyle.SmallSize - 2f, UIStyle.SoftInk, UIAlign.Left, "Description");
            description.Wrap = true;
            _status = UIStyle.Label(card, "", new UIRect(226f, 26f, w - 250f, 36f), UIStyle.SmallSize, UIStyle.Ink, UIAlign.Right, "Status");
            var themes = BoardOffers.Themes(board);
            // Runs one past the theme count to make room for the own look: two themes give
            // swatches 0, 1 and 2, and swatch 2 takes its colour from themes[1].
            for (var i = 0; i <= themes.Count; i++)
            {
                // A copy for the handler; the loop variable is shared by all the handlers and ends
                // beyond the last theme.
                var theme = i;
                var swatch = card.Add(new UIButton("Theme" + i)
                {
                    Frame = new UIRect(226f + i * 64f, 140f, 54f, 54f),
                    Radius = 27f,
                    Color = i == 0 ? UIStyle.Secondary : new Color(themes[i - 1].buttonBgColor.r / 255f, themes[i - 1].buttonBgColor.g / 255f, themes[i - 1].buttonBgColor.b / 255f),
                });
                swatch.Label.Text = null;
                swatch.Click += _ => View(theme);
                Themes.Add(swatch);
            }
            Action = AddAction(card, "Action_" + board, new UIRect(w - 216f, 132f, 194f, 76f), Press);
        }

        /// <summary>
        /// Until a swatch is tapped, the row follows the theme active for this board, which a board
        /// can have without being the equipped one. After a tap, the tapped theme holds.
        /// </summary>
        private int Viewed => _viewed >= 0 ? _viewed : BoardOffers.EquippedTheme(Board);

        private void View(int theme)
        {
            _viewed = theme;
            Refresh();
        }

        private void Press()
        {
            // Read once, so that the state check and the action deal with the same theme.
            var theme = Viewed;
            // Equip covers what is owned but not in use. The rest goes to Buy, which equips after
            // a successful purchase and returns false when nothing was bought.
            var done = BoardOffers.State(Board, theme) is OfferState.Owned ? BoardOffers.Equip(Board, theme) : BoardOffers.Buy(Board, theme);
            // The board equipped before sits in another row, and that row must offer its equip
            // button again.
            if (done) _page.RefreshRows();
        }

        public void Refresh()
        {
            var theme = Viewed;
            var themes = BoardOffers.Themes(Board);
            // Theme 0 has no entry in the list, so null is passed and the portrait falls back to
            // the colours derived from the board's id.
            _portrait.Paint(Board, theme >= 1 && theme <= themes.Count ? themes[theme - 1] : null);
            // Themes of a locked board are still shown in colour; only its own look turns into a
            // dark shape.
            _portrait.Silhouette = !BoardOffers.Owns(Board) && theme == 0;
            // The name is that of the previewed theme, while the suffix speaks of the board: it
            // appears even when another theme of that board is the active one.
            _status.Text = BoardOffers.ThemeName(Board, theme) + (BoardOffers.IsEquipped(Board) ? " · " + Strings.Get(LanguageKey.SHOP_EQUIPPED_LINE) : "");
            for (var i = 0; i < Themes.Count; i++)
            {
                // The preview's tick takes precedence over the padlock, so a theme not owned loses
                // its padlock while it is viewed.
                Themes[i].Icon = i == theme ? UIIcon.Tick : BoardOffers.OwnsTheme(Board, i) ? UIIcon.None : UIIcon.Padlock;
                Themes[i].IconColor = UIStyle.DarkBlue;
                Themes[i].IconScale = 0.6f;
                Themes[i].Selected = i == theme;
            }
            // Selected needs both the board equipped and this theme active; an active theme on a
            // board not in use counts as Owned. A theme with a price still reads as Locked until
            // its board is owned.
            switch (BoardOffers.State(Board, theme))
            {
                case OfferState.Selected: SetAction(Action, Strings.Get(LanguageKey.SHOP_EQUIPPED), UIIcon.Tick, false, primary: false); break;
                case OfferState.Owned: SetAction(Action, Strings.Get(LanguageKey.SHOP_EQUIP), UIIcon.None, true); break;
                // BoardOffers.State has already required a price for Buyable, so here the pattern
                // mainly unpacks the amount and currency.
                case OfferState.Buyable when BoardOffers.Price(Board, theme) is var (price, currency):
                    SetAction(Action, UIStyle.Number(price), currency == Currency.Coins ? UIIcon.Coin : UIIcon.Key, true);
                    break;
                default: SetAction(Action, Strings.Get(LanguageKey.SHOP_LOCKED), UIIcon.Padlock, false, primary: false); break;
            }
        }
    }
}
