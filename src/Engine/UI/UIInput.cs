using System.Numerics;

namespace Tovrin.Engine.UI;

/// <summary>The menu keys: arrows or the d-pad, Enter or A, Escape or B, Backspace, Tab.</summary>
public enum UIKey { Up, Down, Left, Right, Confirm, Back, Erase, Next }

/// <summary>
/// One frame of input as the UI sees it: the pointer on the canvas (the mouse, or finger 0), whether
/// it went down, is held or came up, the wheel, the menu keys pressed in order and the text typed.
/// </summary>
public readonly record struct UIInput(
    Vector2 Pointer, bool HasPointer, bool PointerDown, bool PointerPressed, bool PointerReleased,
    float Wheel, IReadOnlyList<UIKey> Keys, string Typed)
{
    public static readonly UIInput None = new(Vector2.Zero, false, false, false, false, 0f, Array.Empty<UIKey>(), "");

    public bool Has(UIKey key)
    {
        for (var i = 0; i < Keys.Count; i++) // by index: a foreach over the interface would box its enumerator
            if (Keys[i] == key) return true;
        return false;
    }

    /// <summary>The menu meaning of a game key, if it has one.</summary>
    public static UIKey? KeyOf(Key key) => key switch
    {
        Key.Up => UIKey.Up,
        Key.Down => UIKey.Down,
        Key.Left => UIKey.Left,
        Key.Right => UIKey.Right,
        Key.Enter or Key.Space => UIKey.Confirm,
        Key.Escape => UIKey.Back,
        Key.Backspace => UIKey.Erase,
        Key.Tab => UIKey.Next,
        _ => null,
    };

    /// <summary>
    /// The UI's view of a host's input: finger 0 (or else the mouse), from the game column's pixels (y
    /// up) to the canvas (y down); <paramref name="columnWidth"/> by <paramref name="columnHeight"/> is
    /// the size of the picture the canvas fills.
    /// </summary>
    public static UIInput From(IInputSource source, int columnWidth, int columnHeight) =>
        From(source, columnWidth, columnHeight, null);

    /// <summary>
    /// <see cref="From(IInputSource, int, int)"/>, with the menu keys put into <paramref name="keysBuffer"/>
    /// (cleared first) when one is given: a caller that reads its input once a frame keeps one list for
    /// it, and the input allocates nothing.
    /// </summary>
    public static UIInput From(IInputSource source, int columnWidth, int columnHeight, List<UIKey>? keysBuffer)
    {
        var scale = MathF.Min(columnWidth / UIRoot.CanvasSize.X, columnHeight / UIRoot.CanvasSize.Y);
        if (!(scale > 0f)) scale = 1f;
        Vector2 ToCanvas(Vector2 p) => new(p.X / scale, (columnHeight - p.Y) / scale);

        keysBuffer?.Clear();
        IReadOnlyList<UIKey> keys = Array.Empty<UIKey>();
        var pressed = source.KeysPressed;
        for (var i = 0; i < pressed.Count; i++)
            if (KeyOf(pressed[i]) is { } uiKey)
            {
                if (keys.Count == 0) keys = keysBuffer ?? new List<UIKey>();
                ((List<UIKey>)keys).Add(uiKey);
            }

        Touch? finger = null;
        var touches = source.Touches;
        for (var i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == 0) { finger = touches[i]; break; }

        if (finger is { } touch)
        {
            var began = touch.Phase == TouchPhase.Began;
            var ended = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new UIInput(ToCanvas(touch.Position), true, !ended, began, ended, source.Wheel, keys, source.TypedText);
        }
        return new UIInput(ToCanvas(source.MousePosition), source.HasMouse, source.IsMouseButtonDown(0),
            source.WasMouseButtonPressed(0), source.WasMouseButtonReleased(0), source.Wheel, keys, source.TypedText);
    }
}
