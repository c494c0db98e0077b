/*
 * Funnels five button events into one overridable command, Send. The constructor subscribes to
 * four of them and OnClick handles the fifth; each compares trigger when it fires, so changing the
 * field later takes effect without subscribing again.
 */
using Tovrin.Engine.UI;

namespace Tovrin.UI;

/// <summary>A button that sends its command on one of the toolkit's events.</summary>
public class UIBasicButton : UIButton
{
    public enum Trigger { OnClick = 0, OnMouseOver = 1, OnMouseOut = 2, OnPress = 3, OnRelease = 4 }

    public Trigger trigger = Trigger.OnClick;

    public UIBasicButton(string name = "", string? text = null) : base(name, text)
    {
        MouseOver += _ => { if (trigger == Trigger.OnMouseOver) Send(); };
        MouseOut += _ => { if (trigger == Trigger.OnMouseOut) Send(); };
        Press += _ => { if (trigger == Trigger.OnPress) Send(); };
        Release += _ => { if (trigger == Trigger.OnRelease) Send(); };
    }

    protected override void OnClick()
    {
        // The base click handling runs whatever the trigger is.
        base.OnClick();
        if (trigger == Trigger.OnClick) Send();
    }

    /// <summary>The button's command.</summary>
    public virtual void Send() { }
}
