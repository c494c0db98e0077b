using Tovrin.Engine;

namespace Tovrin.UI.Screens;

/// <summary>
/// A screen or popup of the game loop: shown and hidden by <see cref="LoopScreens"/>, stepped every frame
/// while it is active, drawn on the overlay, and answering clicks on its buttons, Enter (its main
/// action) and Escape (its back action).
/// </summary>
public abstract class LoopScreen
{
    public abstract string Name { get; }
    public virtual bool IsPopup => false;
    /// <summary>Hides the 3D world (every page but the menu and the HUD).</summary>
    public virtual bool HasBackground => false;
    public bool isActive { get; private set; }
    public LoopScreens Controller { get; internal set; } = null!;
    public readonly List<ScreenButton> Buttons = new();

    public virtual void Init() { }
    public virtual void Show() => isActive = true;
    public virtual void Hide() => isActive = false;
    public virtual void Tick() { }
    public virtual void Draw() { foreach (var b in Buttons) b.Draw(); }
    /// <summary>Enter: the main action. False when the screen has none.</summary>
    public virtual bool Confirm() => false;
    /// <summary>Escape: the back action. False when the screen has none.</summary>
    public virtual bool Back() => false;

    protected ScreenButton Button(string label, float x, float y, float w, float h, Action onClick, ScreenButton.Look look = ScreenButton.Look.Primary)
    {
        var b = new ScreenButton(label, x, y, w, h, onClick) { Style = look };
        Buttons.Add(b);
        return b;
    }

    /// <summary>A click at a point of the canvas; true when a button took it.</summary>
    public bool Click(float x, float y)
    {
        for (var i = Buttons.Count - 1; i >= 0; i--)
        {
            var b = Buttons[i];
            if (!b.Visible || !b.Enabled || !b.Contains(x, y)) continue;
            Log.Info($"UI: '{b.Label}' pressed on {Name}.");
            b.OnClick();
            return true;
        }
        return false;
    }
}
