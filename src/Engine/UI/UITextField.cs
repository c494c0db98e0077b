using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>
/// A one-line text entry. A click or Enter starts editing; typed characters are added (up to
/// <see cref="MaxLength"/>), Backspace removes the last, Enter ends editing and raises
/// <see cref="Submitted"/>, Escape ends editing and puts the text back as it was.
/// </summary>
public class UITextField : UINode
{
    private string _before = "";
    private float _blink;

    public UITextField(string name = "", string placeholder = "") : base(name)
    {
        Placeholder = placeholder;
    }

    public string Text { get; set; } = "";
    public string Placeholder { get; set; }
    public int MaxLength { get; set; } = 16;
    public float FontSize { get; set; } = 30f;
    public Color TextColor { get; set; } = new(0.043f, 0.165f, 0.325f);
    public Color Background { get; set; } = new(1f, 1f, 1f, 0.95f);
    public bool IsEditing { get; private set; }

    public event Action<UITextField, string>? Submitted;
    public event Action<UITextField, string>? Changed;

    protected override bool TakesPointer => true;
    public override bool CanFocus => true;

    public void BeginEditing()
    {
        if (IsEditing) return;
        IsEditing = true;
        _before = Text;
        _blink = 0f;
    }

    /// <summary>Ends editing: keeps the text and raises <see cref="Submitted"/>, or puts the old text back.</summary>
    public void EndEditing(bool keep)
    {
        if (!IsEditing) return;
        IsEditing = false;
        if (keep) Submitted?.Invoke(this, Text);
        else Text = _before;
    }

    /// <summary>Takes the characters typed this frame; control characters are left out.</summary>
    public void Type(string typed, bool erase)
    {
        if (!IsEditing) return;
        var text = Text;
        if (erase && text.Length > 0) text = text[..^1];
        foreach (var c in typed)
            if (!char.IsControl(c) && text.Length < MaxLength) text += c;
        if (text == Text) return;
        Text = text;
        Changed?.Invoke(this, text);
    }

    protected override void PointerUp(bool inside)
    {
        if (inside) BeginEditing();
    }

    protected override void Activate()
    {
        if (IsEditing) EndEditing(keep: true);
        else BeginEditing();
    }

    protected override void OnActiveChanged(bool active)
    {
        if (!active) EndEditing(keep: false);
    }

    protected override void OnUpdate(float deltaSeconds) => _blink = (_blink + deltaSeconds) % 1f;

    protected override void OnDraw(IUIRenderer r, in UITransform t)
    {
        var rect = t.Map(LocalRect);
        r.FillRect(rect, t.Fade(Background), 14f * t.Scale);
        if (IsEditing) r.StrokeRect(rect, t.Fade(new Color(1f, 0.875f, 0.047f)), 14f * t.Scale, 4f * t.Scale);
        var empty = Text.Length == 0;
        var shown = empty ? Placeholder : Text;
        var size = FontSize * t.Scale;
        var measured = r.MeasureText(shown, size);
        var at = new Vector2(rect.X + 18f * t.Scale, rect.Y + (rect.H - measured.Y) * 0.5f);
        r.Text(shown, at, size, t.Fade(empty ? TextColor with { A = 0.45f } : TextColor));
        if (IsEditing && _blink < 0.55f)
        {
            var x = empty ? at.X : at.X + measured.X + 3f * t.Scale;
            r.FillRect(new UIRect(x, rect.Y + rect.H * 0.22f, 3f * t.Scale, rect.H * 0.56f), t.Fade(TextColor));
        }
    }
}
