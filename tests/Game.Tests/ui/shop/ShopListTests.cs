/*
 * Builds each shop page without a screen controller and checks its list's row count and scroll
 * limits. A page goes through Init and then RefreshRows before its list is read; the scene and the
 * shop fixture must exist before that.
 */
using Tovrin.Engine;
using Tovrin.UI.Shop;

namespace Tovrin.GameTests.UI.Shop;

/// <summary>The shops' lists hold every row, scroll within their content and bring a focused row into view.</summary>
public sealed class ShopListTests : IDisposable
{
    private readonly ShopFixture _shop = new();

    public ShopListTests() => Scene.CreateCurrent("ShopListTest");

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// Holds factories instead of pages, so each page is made inside the test, after the fixture
    /// has loaded the tables.
    /// </summary>
    public static TheoryData<Func<ShopPage>, int> Pages => new()
    {
        { () => new CharacterShopScreen(), 13 },
        { () => new HelmShopScreen(), 12 },  // one board stays hidden until it is won
        { () => new UpgradesShopScreen(), 8 },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_list_scrolls_no_further_than_its_first_and_last_row(Func<ShopPage> make, int rows)
    {
        var page = make();
        page.Init();
        page.RefreshRows();
        var list = page.List;

        Assert.Equal(rows, list.Content.Children.Count);
        Assert.True(list.MaxOffset > 0f, "the rows are taller than the list, so it scrolls");
        var last = list.Content.Children[^1];
        Assert.Equal(list.ContentHeight, last.Position.Y + last.Size.Y + list.Padding, 3);

        // Offsets beyond either end are clamped: -250 becomes 0, and three times the content
        // height becomes the content height less the visible height.
        list.Offset = -250f;
        Assert.Equal(0f, list.Offset);
        list.Offset = list.ContentHeight * 3f;
        Assert.Equal(list.MaxOffset, list.Offset);
        Assert.Equal(list.ContentHeight - list.Size.Y, list.Offset, 3);

        list.Offset = 0f;
        list.ScrollIntoView(last);
        Assert.Equal(list.MaxOffset, list.Offset, 3);
        list.ScrollIntoView(list.Content.Children[0]);
        Assert.Equal(0f, list.Offset);
    }
}
