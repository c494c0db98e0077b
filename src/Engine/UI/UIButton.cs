using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>The looks a button can show.</summary>
public enum UIButtonLook { Normal, Hover, Pressed, Disabled, Selected }

/// <summary>
/// A pressable rectangle with a label and/or an icon. It shows its normal, hover, pressed, disabled
/// and selected looks (a pressed button sinks a little and darkens, a hovered one lifts), raises
/// <see cref="Press"/>, <see cref="Release"/>, <see cref="MouseOver"/>, <see cref="MouseOut"/> and,
/// for a press released over it (or Enter while it has the focus), <see cref="Click"/>. A disabled
/// button, or one whose collider is off, takes no presses.
/// </summary>
public class UIButton : UINode, IUIColored
{
    private const float PressFlashSeconds = 0.12f;
    private bool _hovered;
    private bool _pressed;
    private float _flash;

    public UIButton(string name = "", string? text = null) : base(name)
    {
        Label = Add(new UILabel(name + "Label", text, 36f));
    }

    public UILabel Label { get; }

    /// <summary>The body's colour in the normal look; the other looks are derived from it unless set.</summary>
    public Color Color { get; set; } = new(1f, 0.875f, 0.047f);
    public Color? HoverColor { get; set; }
    public Color? PressedColor { get; set; }
    public Color DisabledColor { get; set; } = new(0.62f, 0.65f, 0.7f);
    /// <summary>The outline of the selected look.</summary>
    public Color SelectedOutline { get; set; } = new(1f, 0.875f, 0.047f);
    public float Radius { get; set; } = 18f;
    public bool DrawBody { get; set; } = true;
    /// <summary>A faint light band along the top of the body.</summary>
    public bool Gloss { get; set; }
    public float ShadowStrength { get; set; } = 0.3f;
    public UIIcon Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;
    /// <summary>The icon's share of the button's height.</summary>
    public float IconScale { get; set; } = 0.55f;
    /// <summary>Where the icon sits: centred when the button has no text, else left of the text.</summary>
    public bool IconLeftOfText { get; set; } = true;

    /// <summary>False: the disabled look, and no presses.</summary>
    public bool IsEnabled { get; set; } = true;
    /// <summary>False: presses go through it, the look stays.</summary>
    public bool ColliderEnabled { get; set; } = true;
    public bool Selected { get; set; }
    /// <summary>Keeps the look at <see cref="LockedLook"/> whatever happens.</summary>
    public bool LockLook { get; set; }
    public UIButtonLook LockedLook { get; set; }

    /// <summary>The keyboard or gamepad focus is on this button (the root draws the ring).</summary>
    public bool HasFocus { get; internal set; }

    public event Action<UIButton>? Click;
    public event Action<UIButton>? Press;
    public event Action<UIButton>? Release;
    public event Action<UIButton>? MouseOver;
    public event Action<UIButton>? MouseOut;

    public bool IsPressed => _pressed || _flash > 0f;
    public bool IsHovered => _hovered;

    public UIButtonLook Look
    {
        get
        {
            if (LockLook) return LockedLook;
            if (!IsEnabled) return UIButtonLook.Disabled;
            if (IsPressed) return UIButtonLook.Pressed;
            if (_hovered) return UIButtonLook.Hover;
            return Selected ? UIButtonLook.Selected : UIButtonLook.Normal;
        }
    }

    public Color BodyColor => Look switch
    {
        UIButtonLook.Disabled => DisabledColor,
        UIButtonLook.Pressed => PressedColor ?? Darken(Color, 0.1f),
        UIButtonLook.Hover => HoverColor ?? Lighten(Color, 0.06f),
        _ => Color,
    };

    public static Color Darken(Color c, float by) => new(c.R * (1f - by), c.G * (1f - by), c.B * (1f - by), c.A);
    public static Color Lighten(Color c, float by) => new(c.R + (1f - c.R) * by, c.G + (1f - c.G) * by, c.B + (1f - c.B) * by, c.A);

    protected override Vector2 VisualOffset => Look switch
    {
        UIButtonLook.Pressed => new Vector2(0f, 4f),
        UIButtonLook.Hover => new Vector2(0f, -2f),
        _ => Vector2.Zero,
    };

    protected override bool TakesPointer => IsEnabled && ColliderEnabled;
    public override bool CanFocus => IsEnabled && ColliderEnabled;

    /// <summary>Lays the label (and icon) out in the button; call after changing the size or the icon.</summary>
    public void LayoutContent()
    {
        var hasText = !string.IsNullOrEmpty(Label.Text);
        var iconSize = Size.Y * IconScale;
        if (Icon != UIIcon.None && hasText && IconLeftOfText)
            Label.Frame = new UIRect(iconSize + 24f, 0f, Size.X - iconSize - 40f, Size.Y);
        else
            Label.Frame = new UIRect(12f, 0f, Size.X - 24f, Size.Y);
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        if (_flash > 0f) _flash = MathF.Max(0f, _flash - deltaSeconds);
        if (Label.Size == Vector2.Zero) LayoutContent();
    }

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        var rect = t.Map(LocalRect);
        var radius = MathF.Min(Radius, Size.Y * 0.5f) * t.Scale;
        var look = Look;
        if (DrawBody)
        {
            if (ShadowStrength > 0f && look != UIButtonLook.Pressed)
                r.Shadow(rect.Offset(0f, 6f * t.Scale), radius, 10f * t.Scale, ShadowStrength * t.Alpha);
            var body = BodyColor;
            // A darker lip under the body gives the button its thickness.
            if (look != UIButtonLook.Pressed)
                r.FillRect(rect.Offset(0f, 5f * t.Scale), t.Fade(Darken(body, 0.28f)), radius);
            r.FillRect(rect, t.Fade(body), radius);
            if (Gloss)
                r.FillRect(new UIRect(rect.X + radius * 0.6f, rect.Y + 5f * t.Scale, rect.W - radius * 1.2f, MathF.Max(rect.H * 0.12f, 2f)), t.Fade(new Color(1f, 1f, 1f, 0.22f)), rect.H * 0.06f);
            if (look == UIButtonLook.Selected) r.StrokeRect(rect.Inflate(4f * t.Scale), t.Fade(SelectedOutline), radius + 4f * t.Scale, 5f * t.Scale);
        }
        if (Icon != UIIcon.None)
        {
            var size = Size.Y * IconScale;
            var hasText = !string.IsNullOrEmpty(Label.Text);
            var center = hasText && IconLeftOfText ? new Vector2(20f + size * 0.5f, Size.Y * 0.5f) : new Vector2(Size.X * 0.5f, Size.Y * 0.5f);
            r.Icon(Icon, t.Map(UIRect.Centered(center, new Vector2(size, size))), t.Fade(look == UIButtonLook.Disabled ? IconColor with { A = IconColor.A * 0.6f } : IconColor));
        }
    }

    protected override void PointerDown(Vector2 local)
    {
        _pressed = true;
        Press?.Invoke(this);
    }

    protected override void PointerUp(bool inside)
    {
        if (!_pressed) return;
        _pressed = false;
        Release?.Invoke(this);
        if (inside && IsEnabled) OnClick();
    }

    protected override void PointerCancel()
    {
        if (!_pressed) return;
        _pressed = false;
        Release?.Invoke(this);
    }

    protected override void HoverChanged(bool hovered)
    {
        _hovered = hovered;
        if (hovered) MouseOver?.Invoke(this);
        else MouseOut?.Invoke(this);
    }

    protected override void Activate()
    {
        if (!IsEnabled) return;
        _flash = PressFlashSeconds;
        Press?.Invoke(this);
        Release?.Invoke(this);
        OnClick();
    }

    protected override void OnActiveChanged(bool active)
    {
        if (active) return;
        _pressed = false;
        _hovered = false;
    }

    /// <summary>A completed press: raises <see cref="Click"/>. Kinds of button add their command here.</summary>
    protected virtual void OnClick() => Click?.Invoke(this);

    /// <summary>Presses the button from code, as a click would.</summary>
    public void PerformClick()
    {
        if (IsEnabled) OnClick();
    }
}

/// <summary>An on/off switch: a click flips <see cref="Value"/> and raises <see cref="Changed"/>.</summary>
public class UIToggle : UIButton
{
    public UIToggle(string name = "", string? text = null, bool value = false) : base(name, text)
    {
        Value = value;
        DrawBody = false;
        Label.Align = UIAlign.Left;
        Label.FontSize = 30f;
    }

    public bool Value { get; private set; }
    public Color OnColor { get; set; } = new(0.235f, 0.784f, 0.353f);
    public Color OffColor { get; set; } = new(0.55f, 0.58f, 0.64f);

    public event Action<UIToggle, bool>? Changed;

    /// <summary>Sets the value without raising <see cref="Changed"/> (showing a stored option).</summary>
    public void SetValueSilently(bool value) => Value = value;

    protected override void OnClick()
    {
        Value = !Value;
        Changed?.Invoke(this, Value);
        base.OnClick();
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        base.OnUpdate(deltaSeconds);
        Label.Frame = new UIRect(0f, 0f, MathF.Max(Size.X - 130f, 0f), Size.Y);
    }

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        base.OnDraw(r, t);
        var track = new UIRect(Size.X - 112f, (Size.Y - 56f) * 0.5f, 112f, 56f);
        var rect = t.Map(track);
        r.FillRect(rect, t.Fade(IsEnabled ? (Value ? OnColor : OffColor) : DisabledColor), rect.H * 0.5f);
        var knob = Value ? new Vector2(track.Right - 28f, track.Y + 28f) : new Vector2(track.X + 28f, track.Y + 28f);
        r.FillCircle(t.Map(knob + new Vector2(0f, 3f)), 23f * t.Scale, t.Fade(new Color(0f, 0f, 0f, 0.2f)));
        r.FillCircle(t.Map(knob), 23f * t.Scale, t.Fade(Color.White));
    }
}
