/*
 * Checks that a page's selectedFooterButton number decides which footer button is drawn as
 * selected, using a bare page registered with the fixture's templates.
 */
using Tovrin.Engine.UI;
using Tovrin.UI;

namespace Tovrin.GameTests.UI;

public sealed class FooterTests : IDisposable
{
    private readonly ControllerFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Numbers 1 to 4 each belong to one page. The values on either side, 0 and 5, select nothing.
    /// </summary>
    public static TheoryData<int, string?> Selections => new()
    {
        { 1, ScreenNames.CharacterScreen },
        { 2, ScreenNames.HelmScreen },
        { 3, ScreenNames.UpgradesShop },
        { 4, ScreenNames.CoinsShop },
        { 0, null },
        { 5, null },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void A_page_shows_its_own_footer_button_selected_and_locked(int selected, string? expected)
    {
        _ui.Templates.RegisterScreen("Shop", () => new UIBaseScreen("Shop") { FooterPrefab = () => new UIFooterHandler(), selectedFooterButton = selected });
        _ui.Controller.PushScreen("Shop");
        var footer = (UIFooterHandler)_ui.Controller.GetScreenFromCache("Shop")!.Footer!;
        var selectedButtons = footer.Descendants<UIButtonChangeScreen>().Where(b => b.Look == UIButtonLook.Selected).Select(b => b.ScreenNameToOpen);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, selectedButtons);
        // Clicking the page's own number is accepted quietly when a button belongs to it; 0 and 5
        // match none and leave a warning.
        footer.OnButtonClick(selected);
        Assert.Equal(expected == null, _ui.Captured.Warnings.Contains("No button was selected in the footer?"));
    }
}
