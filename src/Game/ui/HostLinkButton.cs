using Tovrin.Engine.UI;
using Tovrin.Platform;

namespace Tovrin.UI;

/// <summary>
/// The view of a <see cref="HostLink"/> (the policy or more-games button, the support-mail label): it asks
/// the host each time its page shows (<see cref="Enable"/>), hides when the host answers "-1", shows the
/// mail address once answered, and only the buttons among them take a click. Its object name is the
/// link's, the name the host calls it back by.
/// </summary>
public sealed class HostLinkButton : UIButton
{
    public HostLinkButton(HostLink link, string text) : base(link.ObjectName, text)
    {
        Link = link;
        ColliderEnabled = link.IsClickable;
        link.Changed += Follow;
        Click += _ => Link.Click();
    }

    public HostLink Link { get; }

    /// <summary>The page showing the link became visible.</summary>
    public void Enable()
    {
        Follow();
        if (Link.IsShown) Link.OnEnable();
    }

    /// <summary>The page was hidden: a late answer is dropped.</summary>
    public void Disable() => Link.OnDisable();

    private void Follow()
    {
        SetActive(Link.IsShown);
        if (Link is EmailManager { EmailNum.Length: > 0 } mail)
        {
            Label.Text = mail.EmailNum;
            LayoutContent();
        }
    }
}
