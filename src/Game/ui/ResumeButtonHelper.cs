using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.Text;

namespace Tovrin.UI;

/// <summary>
/// Holds the pause page's resume button back for a moment after the application returns: while the
/// window is away the button is disabled; when it comes back it stays disabled until at least
/// <see cref="MIN_WAIT_TIME"/> of real time has passed, so the player gets their bearings before the
/// run goes on. Attach it to the pause page; the screen controller asks it <see cref="IsWaiting"/>.
/// </summary>
public sealed class ResumeButtonHelper
{
    public const float MIN_WAIT_TIME = 1f;

    private float? _resumedAt;

    public ResumeButtonHelper(UIButton? button = null)
    {
        Button = button;
    }

    /// <summary>The resume button it holds back (its look and label follow).</summary>
    public UIButton? Button { get; set; }

    public bool buttonEnabled { get; private set; } = true;
    public bool isButtonEnabled => buttonEnabled;

    public string ResumeText { get; set; } = "RESUME";
    public string WaitText { get; set; } = "WAIT...";

    public bool IsWaiting() => !buttonEnabled;

    public void EnableButton()
    {
        buttonEnabled = true;
        _resumedAt = null;
        if (Button == null) return;
        Button.IsEnabled = true;
        Button.Label.Text = Localized(LanguageKey.RESUME_BUTTON_HELPER_RESUME, ResumeText);
    }

    public void DisableButton()
    {
        buttonEnabled = false;
        if (Button == null) return;
        Button.IsEnabled = false;
        Button.Label.Text = Localized(LanguageKey.RESUME_BUTTON_HELPER_WAIT, WaitText);
    }

    /// <summary>The application came back: disabled now, enabled again after the wait.</summary>
    public void ApplicationResumed()
    {
        DisableButton();
        _resumedAt = Time.unscaledTime;
    }

    /// <summary>Checked at the end of every frame: ends the wait once it has lasted long enough.</summary>
    public void Tick()
    {
        if (_resumedAt is { } at && Time.unscaledTime - at >= MIN_WAIT_TIME) EnableButton();
    }

    private static string Localized(LanguageKey key, string fallback)
    {
        var text = Strings.Get(key);
        return string.IsNullOrEmpty(text) || text.StartsWith("String not set", StringComparison.Ordinal) ? fallback : text.ToUpperInvariant();
    }
}
