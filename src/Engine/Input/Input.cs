using System.Numerics;

namespace Tovrin.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>A finger (or the mouse as finger 0), in pixels with y up from the bottom of the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the game knows about.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Escape, Enter, Backspace, P, M, H, Tab,
    Digit1, Digit2, Digit3, Digit4, LeftShift, RightShift,
}

/// <summary>What one frame of input looks like; hosts and tests fill it.</summary>
public interface IInputSource
{
    IReadOnlyList<Touch> Touches { get; }
    /// <summary>Keys pressed since the last frame, in the order they came (none are lost, however short).</summary>
    IReadOnlyList<Key> KeysPressed { get; }
    bool IsKeyHeld(Key key);
    Vector2 MousePosition { get; }
    bool IsMouseButtonDown(int button);
    bool WasMouseButtonPressed(int button);
    bool WasMouseButtonReleased(int button);
    /// <summary>Wheel turns since the last frame (positive away from the player).</summary>
    float Wheel => 0f;
    /// <summary>Characters typed since the last frame (text fields).</summary>
    string TypedText => "";
    /// <summary>True where a mouse pointer is on the screen (so it can hover over things).</summary>
    bool HasMouse => false;
}

/// <summary>An input source that is set by hand each frame (headless runs, tests, the desktop host).</summary>
public sealed class ManualInput : IInputSource
{
    public readonly List<Touch> TouchList = new();
    public readonly List<Key> Pressed = new();
    public readonly HashSet<Key> Held = new();
    public readonly bool[] MouseDown = new bool[3];
    public readonly bool[] MousePressed = new bool[3];
    public readonly bool[] MouseReleased = new bool[3];
    public readonly System.Text.StringBuilder Typed = new();

    public IReadOnlyList<Touch> Touches => TouchList;
    public IReadOnlyList<Key> KeysPressed => Pressed;
    public bool IsKeyHeld(Key key) => Held.Contains(key);
    public Vector2 MousePosition { get; set; }
    public bool IsMouseButtonDown(int button) => button is >= 0 and < 3 && MouseDown[button];
    public bool WasMouseButtonPressed(int button) => button is >= 0 and < 3 && MousePressed[button];
    public bool WasMouseButtonReleased(int button) => button is >= 0 and < 3 && MouseReleased[button];
    public float Wheel { get; set; }
    public string TypedText => Typed.ToString();
    public bool HasMouse { get; set; }

    /// <summary>Forgets the one-frame events (presses, releases, ended touches) before the next frame is filled.</summary>
    public void BeginFrame()
    {
        Pressed.Clear();
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        Wheel = 0f;
        Typed.Clear();
        TouchList.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < TouchList.Count; i++)
            if (TouchList[i].Phase == TouchPhase.Began || TouchList[i].Phase == TouchPhase.Moved)
                TouchList[i] = TouchList[i] with { Phase = TouchPhase.Stationary };
    }
}

/// <summary>The running host's input for the current frame (<see cref="HostContext.InputSource"/>).</summary>
public static class Input
{
    public static IInputSource Source
    {
        get => HostContext.Current.InputSource;
        set => HostContext.Current.InputSource = value;
    }

    public static int touchCount => Source.Touches.Count;
    public static Touch GetTouch(int index) => Source.Touches[index];
    public static IReadOnlyList<Key> KeysPressed => Source.KeysPressed;
    public static bool GetKeyDown(Key key) => Source.KeysPressed.Contains(key);
    public static bool GetKey(Key key) => Source.IsKeyHeld(key);
    public static Vector2 mousePosition => Source.MousePosition;
    public static bool GetMouseButton(int button) => Source.IsMouseButtonDown(button);
    public static bool GetMouseButtonDown(int button) => Source.WasMouseButtonPressed(button);
    public static bool GetMouseButtonUp(int button) => Source.WasMouseButtonReleased(button);
}
