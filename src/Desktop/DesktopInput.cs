using System.Numerics;
using Tovrin.App;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop;

/// <summary>
/// Reads raylib's keyboard, mouse and gamepad into the game's <see cref="ManualInput"/> once a frame.
/// Key presses come from raylib's queue, so a tap shorter than a frame is not lost. A drag with the
/// left mouse button is finger 0, in the game column's pixels with y up. The first gamepad's d-pad and
/// left stick act as the arrow keys.
/// </summary>
internal sealed class DesktopInput
{
    private const float StickPress = 0.5f;
    private const float StickRelease = 0.3f;

    private static readonly (Rl.MouseButton Button, int Index)[] MouseButtons =
    {
        (Rl.MouseButton.Left, 0), (Rl.MouseButton.Right, 1), (Rl.MouseButton.Middle, 2),
    };

    private static readonly (Rl.GamepadButton Button, Key Key)[] PadButtons =
    {
        (Rl.GamepadButton.LeftFaceLeft, Key.Left), (Rl.GamepadButton.LeftFaceRight, Key.Right),
        (Rl.GamepadButton.LeftFaceUp, Key.Up), (Rl.GamepadButton.LeftFaceDown, Key.Down),
        // Confirm and pause, so menus work from the pad as well.
        (Rl.GamepadButton.RightFaceDown, Key.Enter), (Rl.GamepadButton.MiddleRight, Key.Escape),
        // B is back, as on every console menu.
        (Rl.GamepadButton.RightFaceRight, Key.Escape),
        // Y fires a hoverboard in a run, as Space does.
        (Rl.GamepadButton.RightFaceUp, Key.Space),
    };

    private readonly HashSet<Key> _stickHeld = new();
    private bool _releaseTouchNextFrame;

    public ScreenLayout Layout { get; set; }

    public void Fill(ManualInput input)
    {
        ReadKeyboard(input);
        ReadGamepad(input);
        ReadMouse(input);
    }

    private static void ReadKeyboard(ManualInput input)
    {
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 32) input.Typed.Append(char.ConvertFromUtf32(c));
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(code);
            if (key != Key.None) input.Pressed.Add(key);
        }
        input.Held.Clear();
        foreach (var (raylibKey, key) in KeyMap.Pairs)
            if (IsKeyDown(raylibKey)) input.Held.Add(key);
    }

    private void ReadGamepad(ManualInput input)
    {
        if (!IsGamepadAvailable(0))
        {
            _stickHeld.Clear();
            return;
        }
        foreach (var (button, key) in PadButtons)
        {
            if (IsGamepadButtonPressed(0, button)) input.Pressed.Add(key);
            if (IsGamepadButtonDown(0, button)) input.Held.Add(key);
        }
        var x = GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX);
        var y = GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY); // raylib: negative is up
        Stick(input, Key.Left, -x);
        Stick(input, Key.Right, x);
        Stick(input, Key.Up, -y);
        Stick(input, Key.Down, y);
    }

    /// <summary>A stick direction presses its key once when pushed past half way, and releases it near the centre.</summary>
    private void Stick(ManualInput input, Key key, float amount)
    {
        if (_stickHeld.Contains(key))
        {
            if (amount < StickRelease) _stickHeld.Remove(key);
        }
        else if (amount > StickPress)
        {
            _stickHeld.Add(key);
            input.Pressed.Add(key);
        }
        if (_stickHeld.Contains(key)) input.Held.Add(key);
    }

    private void ReadMouse(ManualInput input)
    {
        var window = GetMousePosition();
        var position = Layout.ToGamePixel(window.X, window.Y);
        input.MousePosition = position;
        input.HasMouse = IsCursorOnScreen();
        input.Wheel += GetMouseWheelMove();
        foreach (var (button, index) in MouseButtons)
        {
            input.MouseDown[index] = IsMouseButtonDown(button);
            input.MousePressed[index] = IsMouseButtonPressed(button);
            input.MouseReleased[index] = IsMouseButtonReleased(button);
        }

        var touch = input.TouchList.FindIndex(t => t.FingerId == 0);
        if (_releaseTouchNextFrame && touch >= 0)
        {
            // A click shorter than a frame: it began last frame and ends now.
            input.TouchList[touch] = new Touch(0, position, TouchPhase.Ended);
            _releaseTouchNextFrame = false;
            return;
        }
        _releaseTouchNextFrame = false;

        if (input.MousePressed[0])
        {
            if (touch >= 0) input.TouchList.RemoveAt(touch);
            input.TouchList.Add(new Touch(0, position, TouchPhase.Began));
            _releaseTouchNextFrame = !input.MouseDown[0];
        }
        else if (touch >= 0 && input.MouseDown[0])
        {
            var moved = Vector2.DistanceSquared(input.TouchList[touch].Position, position) > 0.01f;
            input.TouchList[touch] = new Touch(0, position, moved ? TouchPhase.Moved : TouchPhase.Stationary);
        }
        else if (touch >= 0)
        {
            input.TouchList[touch] = new Touch(0, position, TouchPhase.Ended);
        }
    }
}
