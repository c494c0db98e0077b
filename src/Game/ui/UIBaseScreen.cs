using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>
/// The base of every screen, popup and the background panel: a full-canvas panel that the screen
/// controller builds once from its template, then shows and hides. <see cref="Init"/> runs once after
/// it is built (and builds <see cref="dynamicallyLoadedElements"/>); <see cref="Show"/> and
/// <see cref="Hide"/> switch it on and off; <see cref="GainFocus"/> and <see cref="LooseFocus"/> say
/// when a popup covers it or goes away.
/// </summary>
public class UIBaseScreen : UIPanel
{
    public UIBaseScreen(string name = "") : base(name)
    {
        Size = UIRoot.CanvasSize;
        SetActive(false);
    }

    /// <summary>The popup that was in front when this popup was shown ("" otherwise).</summary>
    public string parentScreen = "";
    /// <summary>Templates built as children at <see cref="Init"/>.</summary>
    public readonly List<Func<UINode>> dynamicallyLoadedElements = new();
    /// <summary>The footer template, built the first time the screen shows.</summary>
    public Func<UINode>? FooterPrefab;
    /// <summary>The footer button shown selected: 1 character, 2 hoverboard, 3 upgrades, 4 store.</summary>
    public int selectedFooterButton;
    public UINode? Footer { get; private set; }
    private bool _footerInited;
    private bool _isActive;

    public bool isActive => _isActive;

    /// <summary>The name the controller knows the screen by (set when it is built).</summary>
    public string ScreenName { get; internal set; } = "";

    /// <summary>Plays the entry animation when shown (off for the HUD and the background).</summary>
    public bool AnimateOnShow { get; set; } = true;

    /// <summary>The root the screen is shown in, once it is in the tree.</summary>
    protected UIRoot? Root => Scene.Current is { } scene ? UIRoot.Of(scene) : null;

    /// <summary>
    /// Called once a frame while the page shows, after the run controller's step (the UI's input is
    /// read before it, so a press on a button is never a swipe): the HUD recomputes the score here.
    /// </summary>
    public virtual void AfterRunStep() { }

    public virtual void GainFocus() { }

    public virtual void LooseFocus() { }

    public virtual void Hide()
    {
        SetActive(false);
        _isActive = false;
    }

    public virtual void Init()
    {
        foreach (var build in dynamicallyLoadedElements)
        {
            try { Add(build()); }
            catch (Exception e) { Log.Error($"'{Name}' could not build one of its elements: {e.Message}"); }
        }
    }

    public virtual void InitFooter()
    {
        if (FooterPrefab == null) return;
        Footer = Add(FooterPrefab());
        if (Footer is not UIFooterHandler footer) return;
        footer.InitButtonType();
        if (selectedFooterButton is >= 1 and <= 4) footer.OnButtonClick(selectedFooterButton);
    }

    public virtual void Show()
    {
        SetActive(true);
        _isActive = true;
        if (!_footerInited)
        {
            InitFooter();
            _footerInited = true;
        }
        if (AnimateOnShow) PlayEntry();
    }

    /// <summary>The entry animation: a page springs in from the side, a popup's card pops up from 0.8.</summary>
    protected virtual void PlayEntry()
    {
        var root = Root;
        if (root == null) return;
        root.Tweens.SlideIn(this, new Vector2(64f, 0f), Vector2.Zero, 0.3f);
    }

    /// <summary>Loads the quick coin box and builds it as a child (at the top of the page).</summary>
    public UINode? InitializeCoinbox(bool fundsEnabled, bool coinsEnabled, bool keysEnabled)
    {
        var built = UITemplates.Current.BuildElement(UITemplates.CoinboxPath);
        if (built == null) return null;
        if (built is CoinBoxSizer sizer) sizer.Init(fundsEnabled, coinsEnabled, keysEnabled);
        return Add(built);
    }

    /// <summary>The window is taller than 3:2 (every phone-shaped window).</summary>
    public static bool IsOutOfProportion() => Camera.ScreenWidth > 0 && (float)Camera.ScreenHeight / Camera.ScreenWidth > 1.5f;

    public virtual void SetNotificationIcons(int id, bool enable) { }

    /// <summary>The screen's panels (itself among them), inactive ones too when asked.</summary>
    public IEnumerable<UIPanel> Panels(bool includeInactive) =>
        SelfAndDescendants(includeInactive).OfType<UIPanel>().Where(p => includeInactive || p.ActiveInHierarchy || ReferenceEquals(p, this));

    /// <summary>The screen's back-key setting, if it has one.</summary>
    public BackBtn? Back => GetComponent<BackBtn>();
}
