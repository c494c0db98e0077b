using Tovrin.Engine;
using Tovrin.Text;

namespace Tovrin.Platform;

/// <summary>
/// A button or label whose link the host may or may not offer (the privacy policy, the support mail, more
/// games). Each time its view becomes visible (<see cref="OnEnable"/>) it asks the host, giving its object
/// name, the callback's method name and <see cref="TestValue"/>; the host answers that callback by the
/// object name, and the answer "-1" hides the view for good. The view follows <see cref="IsShown"/>,
/// <see cref="IsClickable"/> and <see cref="Changed"/>.
/// </summary>
public abstract class HostLink : IHostMessageReceiver
{
    private readonly string _askMethod;
    private readonly string _callbackMethod;
    private bool _enabled;

    protected HostLink(string objectName, string askMethod, string callbackMethod)
    {
        ObjectName = objectName;
        _askMethod = askMethod;
        _callbackMethod = callbackMethod;
    }

    /// <summary>The name the host calls this link back by: its view's object name.</summary>
    public string ObjectName { get; }

    /// <summary>The value the host is asked to confirm.</summary>
    public string TestValue { get; set; } = HostSettings.Hidden;

    /// <summary>False once the host answered "-1": the view is hidden.</summary>
    public bool IsShown { get; private set; } = true;

    /// <summary>Whether the view's button answers a click (see <see cref="Click"/>).</summary>
    public abstract bool IsClickable { get; }

    /// <summary>Raised when <see cref="IsShown"/> or the text of the view changes.</summary>
    public event Action? Changed;

    /// <summary>The view became visible: ask the host again.</summary>
    public void OnEnable()
    {
        if (!_enabled) HostMessages.Current.Register(ObjectName, this);
        _enabled = true;
        HostActivity.Call(_askMethod, ObjectName, _callbackMethod, TestValue);
    }

    /// <summary>The view was hidden or destroyed: answers that come now are dropped.</summary>
    public void OnDisable()
    {
        if (!_enabled) return;
        _enabled = false;
        HostMessages.Current.Unregister(ObjectName, this);
    }

    /// <summary>The view's button was clicked.</summary>
    public virtual void Click() { }

    public bool Receive(string method, string? arg)
    {
        if (method != _callbackMethod) return false;
        if (arg == HostSettings.Hidden) Hide();
        else Answered(arg ?? "");
        return true;
    }

    /// <summary>The host offers the link, with this value.</summary>
    protected virtual void Answered(string value) { }

    protected void RaiseChanged() => Changed?.Invoke();

    private void Hide()
    {
        if (!IsShown) return;
        IsShown = false;
        Log.Info(ObjectName + "隐藏");
        RaiseChanged();
    }
}

/// <summary>The privacy-policy button: shown while the host offers a policy; a click opens it.</summary>
public sealed class PolicyManager(string objectName) : HostLink(objectName, "SetPolicy", "setPolicy")
{
    public override bool IsClickable => true;

    public override void Click() => HostActivity.Call("Policy");
}

/// <summary>The more-games button: shown while the host offers the page; a click opens it.</summary>
public sealed class MoreGameManager(string objectName) : HostLink(objectName, "SetMoreGame", "setMoreGame")
{
    public override bool IsClickable => true;

    public override void Click() => HostActivity.Call("MoreGame");
}

/// <summary>
/// The support-mail label: shows the address the host answers, followed by the mail domain of the
/// settings. It is text, not a button.
/// </summary>
public sealed class EmailManager(string objectName) : HostLink(objectName, "SetEmail", "setEmail")
{
    /// <summary>The label's text; empty until the host answers.</summary>
    public string EmailNum { get; private set; } = "";

    public override bool IsClickable => false;

    protected override void Answered(string value)
    {
        // The string table trims its texts, so the space after "Support mail:" is put back here.
        EmailNum = Strings.Get(LanguageKey.SETTINGS_SUPPORT_MAIL).TrimEnd() + " " + value + HostSettings.SupportMailDomain;
        RaiseChanged();
    }
}
