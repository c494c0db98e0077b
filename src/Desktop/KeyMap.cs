/*
 * Translates raylib key codes into the game's keys: one table of pairs is the source, and a
 * dictionary built from it once answers lookups by code.
 */
using Tovrin.Engine;
using Rl = Raylib_cs;

namespace Tovrin.Desktop;

/// <summary>The keyboard keys the game knows, by their raylib key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// A game key may stand in several pairs (Enter and KpEnter both give Key.Enter), but a raylib
    /// key in only one, since it becomes the dictionary's key.
    /// </summary>
    public static readonly (Rl.KeyboardKey Raylib, Key Game)[] Pairs =
    {
        (Rl.KeyboardKey.Left, Key.Left), (Rl.KeyboardKey.Right, Key.Right),
        (Rl.KeyboardKey.Up, Key.Up), (Rl.KeyboardKey.Down, Key.Down),
        (Rl.KeyboardKey.A, Key.A), (Rl.KeyboardKey.D, Key.D), (Rl.KeyboardKey.W, Key.W), (Rl.KeyboardKey.S, Key.S),
        (Rl.KeyboardKey.Space, Key.Space), (Rl.KeyboardKey.Escape, Key.Escape), (Rl.KeyboardKey.Enter, Key.Enter),
        (Rl.KeyboardKey.KpEnter, Key.Enter), (Rl.KeyboardKey.Backspace, Key.Backspace),
        (Rl.KeyboardKey.P, Key.P), (Rl.KeyboardKey.M, Key.M), (Rl.KeyboardKey.H, Key.H), (Rl.KeyboardKey.Tab, Key.Tab),
        (Rl.KeyboardKey.One, Key.Digit1), (Rl.KeyboardKey.Two, Key.Digit2),
        (Rl.KeyboardKey.Three, Key.Digit3), (Rl.KeyboardKey.Four, Key.Digit4),
        (Rl.KeyboardKey.LeftShift, Key.LeftShift), (Rl.KeyboardKey.RightShift, Key.RightShift),
    };

    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order, so above it Pairs would
    /// still be null. A raylib key listed twice makes ToDictionary throw, and the class then fails
    /// to initialise.
    /// </summary>
    private static readonly Dictionary<int, Key> ByCode = Pairs.ToDictionary(p => (int)p.Raylib, p => p.Game);

    /// <summary>
    /// A code without a pair gives Key.None rather than an exception.
    /// </summary>
    public static Key FromRaylib(int keyCode) => ByCode.TryGetValue(keyCode, out var key) ? key : Key.None;
}
