/*
 * Checks KeyMap from both sides: sample raylib codes give the right game key, and the table of
 * pairs leaves no game key out.
 */
using Tovrin.Engine;
using Rl = Raylib_cs;

namespace Tovrin.DesktopTests;

public class KeyMapTests
{
    [Theory]
    [InlineData(Rl.KeyboardKey.Left, Key.Left)]
    [InlineData(Rl.KeyboardKey.A, Key.A)]
    [InlineData(Rl.KeyboardKey.W, Key.W)]
    [InlineData(Rl.KeyboardKey.Escape, Key.Escape)]
    [InlineData(Rl.KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(Rl.KeyboardKey.F12, Key.None)]
    public void Raylib_key_codes_map_to_game_keys(Rl.KeyboardKey raylibKey, Key expected)
    {
        Assert.Equal(expected, KeyMap.FromRaylib((int)raylibKey));
    }

    [Fact]
    public void Every_game_key_can_be_pressed()
    {
        // Several raylib keys may share one game key, so a set suffices. None is left out because
        // it answers for unmapped keys.
        var mapped = KeyMap.Pairs.Select(p => p.Game).ToHashSet();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(key, mapped);
    }
}
