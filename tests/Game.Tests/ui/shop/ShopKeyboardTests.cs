/*
 * Walks a real shop page with key presses alone and reads the list's scroll offset after each
 * walk. The controller fixture is built first and the shop fixture joins its host, hence newHost:
 * false; disposal runs in the opposite order.
 */
using Tovrin.Engine;
using Tovrin.Engine.UI;
using Tovrin.UI.Shop;

namespace Tovrin.GameTests.UI.Shop;

/// <summary>The arrow keys walk down a shop's list and the list follows the focus, down to its last row and back up.</summary>
public sealed class ShopKeyboardTests : IDisposable
{
    private readonly ControllerFixture _ui = new();
    private readonly ShopFixture _shop;

    public ShopKeyboardTests() => _shop = new ShopFixture(newHost: false);

    public void Dispose()
    {
        _shop.Dispose();
        _ui.Dispose();
    }

    [Fact]
    public void The_list_follows_the_keyboard_focus_to_the_last_row_and_back()
    {
        _ui.Templates.RegisterScreen("RunnersUnderTest", () => new CharacterShopScreen());
        _ui.Controller.PushScreen("RunnersUnderTest");
        _ui.Frame();
        var page = (CharacterShopScreen)_ui.Controller.GetScreenFromCache("RunnersUnderTest")!;
        var list = page.List;

        // The limit of 80 presses ends the walk when the list stops following the focus, so the
        // assertion below fails instead of the test hanging.
        for (var i = 0; i < 80 && list.Offset < list.MaxOffset; i++) _ui.Frame(Key.Down);
        Assert.Equal(list.MaxOffset, list.Offset, 3);
        AssertFocusInView(list);

        for (var i = 0; i < 80 && list.Offset > 0f; i++) _ui.Frame(Key.Up);
        Assert.Equal(0f, list.Offset);
    }

    private void AssertFocusInView(UIScrollList list)
    {
        var focused = _ui.Root.Focused;
        Assert.NotNull(focused);
        Assert.True(focused!.IsInside(list), "the focus is on " + focused + ", outside the list");
        var top = 0f;
        // Sums positions from the focused element up to the content, which gives its top edge in
        // the coordinates Offset uses.
        for (var n = focused; n != null && !ReferenceEquals(n, list.Content); n = n.Parent) top += n.Position.Y;
        Assert.InRange(top, list.Offset, list.Offset + list.Size.Y - focused.Size.Y);
    }
}
