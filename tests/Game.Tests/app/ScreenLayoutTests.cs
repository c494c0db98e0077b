using Tovrin.App;

namespace Tovrin.GameTests.App;

public class ScreenLayoutTests
{
    [Theory]
    // window w, h -> column x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // wide: a portrait column in the middle
    [InlineData(400, 1000, 0, 144, 400, 711)]     // taller than 9:16: the column is centred vertically
    [InlineData(0, 0, 0, 0, 1, 1)]                // a minimised window does not divide by zero
    public void The_game_column_is_the_largest_centred_portrait_rectangle(int w, int h, int x, int y, int cw, int ch)
    {
        var layout = ScreenLayout.For(w, h);
        Assert.Equal((x, y, cw, ch), (layout.ColumnX, layout.ColumnY, layout.ColumnWidth, layout.ColumnHeight));
    }

    [Theory]
    [InlineData(540, 960, 76.0, 76.0)]
    [InlineData(1920, 1080, 76.0, 76.0)]      // wider: same vertical view, more at the sides
    [InlineData(400, 1000, 60.0, 78.15)]      // taller: more above and below, the sides stay
    public void The_window_view_keeps_the_columns_view_inside_it(int w, int h, double fov, double expected)
    {
        Assert.Equal(expected, ScreenLayout.For(w, h).WindowFieldOfView((float)fov), 1);
    }

    [Fact]
    public void Window_pixels_become_column_pixels_with_y_up()
    {
        var layout = ScreenLayout.For(1920, 1080);
        var p = layout.ToGamePixel(656, 1080); // bottom-left corner of the column
        Assert.Equal(0, p.X, 3);
        Assert.Equal(0, p.Y, 3);
        p = layout.ToGamePixel(656 + 608, 0);  // top-right corner
        Assert.Equal(608, p.X, 3);
        Assert.Equal(1080, p.Y, 3);
    }

    [Fact]
    public void The_camera_is_told_the_columns_size()
    {
        ScreenLayout.For(1920, 1080).ApplyToCamera();
        Assert.Equal(608, Tovrin.Engine.Camera.ScreenWidth);
        Assert.Equal(1080, Tovrin.Engine.Camera.ScreenHeight);
        Assert.Equal(608f / 1080f, Tovrin.Engine.Camera.ScreenAspect, 4);
        ScreenLayout.For(540, 960).ApplyToCamera();
    }
}
