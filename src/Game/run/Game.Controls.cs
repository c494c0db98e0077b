using System.Numerics;
using Tovrin.Engine;
using Tovrin.Engine.UI;

namespace Tovrin.Run;

/// <summary>
/// Player input during a run. Swipes, steering keys and double taps all pass the same checks: nothing
/// while paused or while input is locked, and only the current state decides what they mean.
/// </summary>
public sealed partial class Game
{
    /// <summary>The longest gap and the farthest apart two taps may be to make a double tap.</summary>
    public const float DoubleTapSeconds = 0.3f, DoubleTapPixels = 40f;
    private float lastTapTime = float.NegativeInfinity;
    private Vector3 lastTapPosition;

    /// <summary>Called once a frame by the current state's routine.</summary>
    public void HandleControls()
    {
        if (_paused || _unHandlable) return;

        var pressed = Input.KeysPressed;
        for (var i = 0; i < pressed.Count; i++) // by index: a foreach over the interface would box its enumerator
        {
            var key = pressed[i];
            var dir = SwipeDirOfKey(key);
            if (dir != SwipeDir.None) characterState?.HandleSwipe(dir);
            else if (key == Key.Space) characterState?.HandleDoubleTap();
        }

        if (Input.touchCount == 0) return;
        // A press that began on a button, a list or a popup belongs to the UI: it is not a swipe.
        if (UIRoot.Of(GameObject.Scene) is { PointerCapturedByUI: true })
        {
            currentSwipe = null;
            return;
        }
        var touch = Input.GetTouch(0);
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (touch.Phase == TouchPhase.Began)
        {
            // Two quick taps (or clicks) close together are the double tap that fires a hoverboard.
            if (Time.time - lastTapTime <= DoubleTapSeconds && Vector3.Distance(position, lastTapPosition) <= DoubleTapPixels)
            {
                lastTapTime = float.NegativeInfinity;
                characterState?.HandleDoubleTap();
            }
            else
            {
                lastTapTime = Time.time;
                lastTapPosition = position;
            }
            currentSwipe = new Swipe { start = position, startTime = Time.time };
        }
        else if ((touch.Phase is TouchPhase.Moved or TouchPhase.Ended or TouchPhase.Canceled) && currentSwipe != null)
        {
            currentSwipe.endTime = Time.time;
            currentSwipe.end = position;
            var direction = AnalyzeSwipe(currentSwipe);
            if (direction != SwipeDir.None)
            {
                characterState?.HandleSwipe(direction);
                currentSwipe = null;
            }
        }
    }

    /// <summary>The steering meaning of a key: arrows and W/A/S/D.</summary>
    public static SwipeDir SwipeDirOfKey(Key key) => key switch
    {
        Key.Up or Key.W => SwipeDir.Up,
        Key.Down or Key.S => SwipeDir.Down,
        Key.Left or Key.A => SwipeDir.Left,
        Key.Right or Key.D => SwipeDir.Right,
        _ => SwipeDir.None,
    };

    /// <summary>The direction of a swipe, or None while it is shorter than the minimum.</summary>
    public SwipeDir AnalyzeSwipe(Swipe s)
    {
        var cam = MainCamera;
        if (cam != null)
        {
            var a = cam.ScreenToWorldPoint(new Vector3(s.start.X, s.start.Y, 2f));
            var b = cam.ScreenToWorldPoint(new Vector3(s.end.X, s.end.Y, 2f));
            if (Vector3.Distance(a, b) < swipe.distanceMin) return SwipeDir.None;
        }
        return DirectionOf(s.end - s.start);
    }

    /// <summary>The axis with the largest strictly positive share, tested Up, Down, Left, Right.</summary>
    public static SwipeDir DirectionOf(Vector3 d)
    {
        var best = 0f;
        var result = SwipeDir.None;
        Consider(Vector3.Dot(d, Vector3.UnitY), SwipeDir.Up);
        Consider(Vector3.Dot(d, -Vector3.UnitY), SwipeDir.Down);
        Consider(Vector3.Dot(d, -Vector3.UnitX), SwipeDir.Left);
        Consider(Vector3.Dot(d, Vector3.UnitX), SwipeDir.Right);
        return result;

        void Consider(float value, SwipeDir dir)
        {
            if (value > best)
            {
                best = value;
                result = dir;
            }
        }
    }
}
