using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Profile;

namespace Tovrin.UI.Daily;

/// <summary>
/// Today's word on the daily-challenge popup, one letter after another, collected letters in the active
/// colour and the rest in the inactive one, over a shadow copy. The text is rebuilt only when the word
/// or its collected letters change.
/// </summary>
public sealed class DailyChallengeColorChanger : UILabel
{
    public static readonly Color MyColorActive = UIStyle.Good;
    public static readonly Color MyColorInactive = UIStyle.Rgb(128, 128, 128);
    public static readonly Color shadowColorActive = UIStyle.Rgb(16, 70, 30);
    public static readonly Color shadowColorInactive = UIStyle.Rgb(20, 28, 40);

    private readonly string _MyColorActive = DailyChallengeText.Hex(MyColorActive);
    private readonly string _MyColorInactive = DailyChallengeText.Hex(MyColorInactive);
    private readonly string _shadowColorActive = DailyChallengeText.Hex(shadowColorActive);
    private readonly string _shadowColorInactive = DailyChallengeText.Hex(shadowColorInactive);

    private string _cachedDailyWord = "";
    private int _cachedDailyMask = -1;
    private string _cachedText = "";

    public DailyChallengeColorChanger(UIRect frame, float size) : base("Word", "", size)
    {
        Frame = frame;
        shadowLabel = new UILabel("WordShadow", "", size) { Frame = frame.Offset(3f, 4f) };
    }

    /// <summary>The shadow copy; its parent adds it beneath the word.</summary>
    public UILabel shadowLabel { get; }

    protected override void OnActiveChanged(bool active)
    {
        if (active) Refresh();
    }

    protected override void OnUpdate(float deltaSeconds) => Refresh();

    public void Refresh()
    {
        var profile = PlayerInfo.Instance;
        var word = profile.dailyWord ?? "";
        var mask = profile.dailyWordUnlockedMask;
        if (word == _cachedDailyWord && mask == _cachedDailyMask) return;
        _cachedDailyWord = word;
        _cachedDailyMask = mask;
        if (word.Length == 0) return;
        _cachedText = DailyChallengeText.Word(word, mask, _MyColorActive, _MyColorInactive);
        Text = _cachedText;
        shadowLabel.Text = DailyChallengeText.Word(word, mask, _shadowColorActive, _shadowColorInactive);
    }
}

/// <summary>The countdown to the next word: "HH:MM:SS", updated when the whole seconds change.</summary>
public sealed class UIDailyTimer : UILabel
{
    private int _totalSeconds = -1;

    public UIDailyTimer(UIRect frame, float size) : base("Timer", "", size) => Frame = frame;

    public string prefix { get; set; } = "";

    protected override void OnActiveChanged(bool active)
    {
        if (active) Refresh();
    }

    protected override void OnUpdate(float deltaSeconds) => Refresh();

    public void Refresh()
    {
        var left = PlayerInfo.Instance.dailyWordTimeLeft;
        var s = (int)Math.Clamp(Math.Truncate(left.TotalSeconds), int.MinValue, int.MaxValue);
        if (s == _totalSeconds) return;
        _totalSeconds = s;
        Text = DailyChallengeText.Countdown(prefix, left).TrimStart();
    }
}

/// <summary>The countdown's caption: "Next Challenge in" once today's word is complete, its own text before.</summary>
public sealed class UIDailyTimerLabel : UILabel
{
    private string? baseText;

    public UIDailyTimerLabel(string text, UIRect frame, float size) : base("TimerCaption", text, size) => Frame = frame;

    protected override void OnActiveChanged(bool active)
    {
        if (!active) return;
        baseText ??= Text ?? "";
        Text = PlayerInfo.Instance.isDailyWordComplete() ? "Next Challenge in" : baseText;
    }
}
