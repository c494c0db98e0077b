/*
 * Checks what the desktop renderers put on the screen by drawing small scenes, overlay lines and
 * UI trees and counting or comparing the resulting pixels. Most tests follow one path: build a
 * scene or UI tree, draw it at a chosen size into a render texture, read the texture back as an
 * array indexed by row and then column, and search it by colour. The window, the current scene and
 * the overlay's item list are static state shared by the tests, so they rely on xunit running a
 * collection's tests one after another and on the clean-up after each case. The window has to be
 * open before a texture, font or renderer is made. Other tests check layout arithmetic alone, the
 * reuse of kept shape pictures, or the whole look against a stored reference picture.
 */
using System.Numerics;
using Tovrin.App;
using Tovrin.Desktop.Platform;
using Tovrin.Engine;
using Tovrin.Platform;
using Tovrin.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.DesktopTests;

/// <summary>
/// Draws small scenes into an off-screen picture in a hidden window and looks at the pixels.
/// All raylib drawing is in this one class: raylib allows one window per process.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RenderTests : IDisposable
{
    /// <summary>
    /// Static because xunit builds a new instance of the class for each test case, while the window
    /// has to outlive them and be opened once.
    /// </summary>
    private static bool _windowOpen;

    /// <summary>
    /// Opens the window on the first call and does nothing afterwards, so a test or helper may call
    /// it as often as it likes. Anything that creates a raylib resource has to come after it.
    /// </summary>
    private static void EnsureWindow()
    {
        if (_windowOpen) return;
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // Raylib reads the configuration flags while it creates the window, so the hidden flag has
        // to be set before InitWindow.
        SetConfigFlags(Rl.ConfigFlags.HiddenWindow);
        // The small size does not limit the pictures drawn into render textures, which have their
        // own size. It does matter to the tests that draw straight into the window.
        InitWindow(64, 64, "Tovrin tests");
        _windowOpen = true;
        // Closing waits for the end of the process because later test cases draw with the same
        // graphics context; closing it in Dispose would leave them without one.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseWindow();
    }

    /// <summary>
    /// Runs after each test case, passed or failed, so that overlay items and scene objects left in
    /// static state do not turn up in the next test's picture.
    /// </summary>
    public void Dispose()
    {
        Overlay.Clear();
        Scene.Current?.Clear();
    }

    /// <summary>
    /// Makes a fresh current scene with only a camera in it. The eye is 30 up and looks at a ground
    /// point 100 further on, so it tilts down by about 17 degrees (30 / 100). With a vertical field
    /// of 60 degrees the horizon therefore stays in the picture, above its middle.
    /// </summary>
    private static Camera MakeScene()
    {
        // The old scene is emptied before a new one takes its place as current, which lets one
        // test call this repeatedly, as the loop over shapes does.
        Scene.Current?.Clear();
        Scene.CreateCurrent("RenderTest");
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = new Tovrin.Engine.Color(0.5f, 0.7f, 0.9f);
        cameraObject.Transform.Position = new Vector3(0, 30, -60);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 40));
        return camera;
    }

    /// <summary>
    /// Adds one shape to the current scene, so MakeScene has to run first. The position is the
    /// shape's centre: a default box of 10 at y = 5 stands on y = 0.
    /// </summary>
    private static MeshRenderer AddBox(string name, Vector3 position, Tovrin.Engine.Color color, MeshShape shape = MeshShape.Box, Vector3? size = null)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size ?? new Vector3(10, 10, 10);
        // Each shape gets its own material, so a test can change one shape's haze or colour
        // without touching the others.
        r.SharedMaterial = new Tovrin.Engine.Material(name, color);
        return r;
    }

    /// <summary>Renders the current scene at the given size and returns the picture, top row first.</summary>
    private static Rl.Color[,] Render(Camera camera, int width, int height, Action<OverlayRenderer, ScreenLayout>? over = null)
    {
        // A render texture needs the graphics context, so the window comes before
        // LoadRenderTexture.
        EnsureWindow();
        var layout = ScreenLayout.For(width, height);
        // The camera is fitted to the layout before drawing, so that scene and overlay are laid
        // out for the same picture size.
        layout.ApplyToCamera();
        var target = LoadRenderTexture(width, height);
        var overlay = new OverlayRenderer();
        try
        {
            BeginTextureMode(target);
            // A new renderer for each picture means nothing gathered or cached for an earlier one
            // can leak in. Scene, overlay and the optional callback are drawn in this order, each
            // over the one before.
            using (var renderer = new SceneRenderer()) renderer.Draw(Scene.Current!, camera, layout);
            overlay.Draw(Overlay.Items, layout);
            over?.Invoke(overlay, layout);
            EndTextureMode();
            // The texture is read only after EndTextureMode, which flushes the drawing calls
            // raylib is still holding in its batch.
            var image = LoadImageFromTexture(target.Texture);
            // OpenGL keeps a render texture's bottom row first; without the flip, row 0 would be
            // the ground instead of the sky.
            ImageFlipVertical(ref image);
            var pixels = new Rl.Color[height, width];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    pixels[y, x] = GetImageColor(image, x, y);
            UnloadImage(image);
            return pixels;
        }
        finally
        {
            // Released in the finally block, so a drawing call or callback that throws does not
            // leave graphics resources behind for the remaining tests.
            overlay.Dispose();
            UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Counts the matching pixels and averages their column, which tells roughly where a coloured
    /// shape lies without knowing its outline.
    /// </summary>
    private static (int Count, double MeanX) Find(Rl.Color[,] pixels, Func<Rl.Color, bool> match)
    {
        int count = 0; double sumX = 0;
        for (var y = 0; y < pixels.GetLength(0); y++)
            for (var x = 0; x < pixels.GetLength(1); x++)
                if (match(pixels[y, x])) { count++; sumX += x; }
        // With no match the mean is NaN. Any less-than or greater-than comparison with NaN is
        // false, so a position check on a missing shape fails instead of passing by chance.
        return (count, count == 0 ? double.NaN : sumX / count);
    }

    /// <summary>
    /// The limits leave room for shading and haze: a pure red face may darken from 255 to just
    /// above 120 and still count. The background of MakeScene, about (128, 178, 230), is ruled out
    /// by its green and blue.
    /// </summary>
    private static bool IsRed(Rl.Color c) => c.R > 120 && c.G < 60 && c.B < 60;
    /// <summary>
    /// The same limits with red and blue exchanged; the background is kept out by its red of about
    /// 128.
    /// </summary>
    private static bool IsBlue(Rl.Color c) => c.B > 120 && c.R < 60 && c.G < 60;

    /// <summary>
    /// Guards against a mirrored picture. In a right-handed view looking along +z, +x falls on the
    /// left, so the renderer has to turn the x axis round for the lane at x = -20 to appear on the
    /// left.
    /// </summary>
    [DisplayFact]
    public void The_left_lane_is_drawn_on_the_left_of_the_screen()
    {
        var camera = MakeScene();
        AddBox("Left", new Vector3(-20, 5, 40), new Tovrin.Engine.Color(1, 0, 0));
        AddBox("Right", new Vector3(20, 5, 40), new Tovrin.Engine.Color(0, 0, 1));
        var pixels = Render(camera, 270, 480);

        var red = Find(pixels, IsRed);
        var blue = Find(pixels, IsBlue);
        Assert.True(red.Count > 50, "the box at x = -20 is missing");
        Assert.True(blue.Count > 50, "the box at x = +20 is missing");
        // 135 is the middle column of the 270-pixel picture. The counts are checked first so that
        // a missing box is reported as missing and not as misplaced.
        Assert.True(red.MeanX < 135 && blue.MeanX > 135, $"red at {red.MeanX:0}, blue at {blue.MeanX:0} of 270");
    }

    /// <summary>
    /// Gathering has to take a copy of all that drawing needs. The test draws a reference picture,
    /// gathers the same scene, moves the camera and a box, and then expects the submitted picture
    /// to equal the reference.
    /// </summary>
    [DisplayFact]
    public void A_gathered_frame_is_drawn_as_the_camera_saw_it_when_it_was_gathered()
    {
        var camera = MakeScene();
        var left = AddBox("Left", new Vector3(-20, 5, 40), new Tovrin.Engine.Color(1, 0, 0));
        AddBox("Right", new Vector3(20, 5, 40), new Tovrin.Engine.Color(0, 0, 1));
        // Drawn by the one-call path before anything moves; it is the picture the split path has
        // to reproduce.
        var expected = Render(camera, 200, 200);

        EnsureWindow();
        var layout = ScreenLayout.For(200, 200);
        layout.ApplyToCamera();
        var target = LoadRenderTexture(200, 200);
        try
        {
            using var renderer = new SceneRenderer();
            renderer.Gather(Scene.Current!, camera, layout);
            // The steps of the next frame run between the gathering and the drawing calls.
            camera.Transform.Position += new Vector3(30, 0, 0);
            // Both moves are large enough to change many pixels, so a renderer that read the live
            // transforms in Submit would be caught by the comparison.
            left.Transform.Position += new Vector3(0, 40, 0);
            BeginTextureMode(target);
            renderer.Submit();
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            var differing = 0;
            for (var y = 0; y < 200; y++)
                for (var x = 0; x < 200; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // Only the colour channels are compared; a difference in alpha does not count.
                    if (c.R != expected[y, x].R || c.G != expected[y, x].G || c.B != expected[y, x].B) differing++;
                }
            UnloadImage(image);
            // The match is exact, with no tolerance, because both pictures come from the same
            // drawing work on the same machine at the same size.
            Assert.Equal(0, differing);
            // Two empty pictures would also be equal, so the reference has to be shown to contain
            // the box.
            Assert.True(Find(expected, IsRed).Count > 50, "the box at x = -20 is missing");

            // Submitted once: a second submit without a gathering shows only the background.
            BeginTextureMode(target);
            renderer.Submit();
            EndTextureMode();
            Assert.Equal(0, PixelsOf(target, IsRed));
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Counts straight from the texture without flipping it, since the number of matching pixels
    /// does not depend on the order of the rows.
    /// </summary>
    private static int PixelsOf(Rl.RenderTexture2D target, Func<Rl.Color, bool> match)
    {
        var image = LoadImageFromTexture(target.Texture);
        var count = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (match(GetImageColor(image, x, y))) count++;
        UnloadImage(image);
        return count;
    }

    /// <summary>
    /// A shape whose triangles are wound the wrong way loses its outside faces to back-face
    /// culling. Each shape is drawn alone and must cover more than 100 of the 40,000 pixels.
    /// </summary>
    [DisplayFact]
    public void Solid_shapes_show_their_outside_faces_in_every_shape()
    {
        foreach (var shape in new[] { MeshShape.Box, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Capsule, MeshShape.Cone })
        {
            var camera = MakeScene();
            AddBox("Shape", new Vector3(0, 5, 40), new Tovrin.Engine.Color(1, 0, 0), shape);
            var red = Find(Render(camera, 200, 200), IsRed);
            Assert.True(red.Count > 100, $"{shape}: only {red.Count} pixels");
        }
    }

    /// <summary>
    /// The eye is at z = -60 looking forwards, so the box at z = -120 is behind it and the one at z
    /// = 2000 is far beyond the clip distance of 300. The blue box, about 103 away, shows that
    /// drawing worked at all.
    /// </summary>
    [DisplayFact]
    public void Shapes_behind_the_camera_or_past_the_far_plane_are_not_drawn()
    {
        var camera = MakeScene();
        camera.FarClip = 300f;
        AddBox("Behind", new Vector3(0, 30, -120), new Tovrin.Engine.Color(1, 0, 0));
        AddBox("TooFar", new Vector3(0, 5, 2000), new Tovrin.Engine.Color(1, 0, 0));
        AddBox("Seen", new Vector3(0, 5, 40), new Tovrin.Engine.Color(0, 0, 1));
        var pixels = Render(camera, 200, 200);
        Assert.Equal(0, Find(pixels, IsRed).Count);
        Assert.True(Find(pixels, IsBlue).Count > 50);
    }

    /// <summary>
    /// The outer lanes must stay visible in a landscape window, in a 9:16 portrait window and in
    /// one narrower than that. The boxes stand at z = 0, nearer than in the other lane test and so
    /// further towards the picture's edges.
    /// </summary>
    [DisplayFact]
    public void A_wide_window_still_shows_all_three_lanes()
    {
        var camera = MakeScene();
        camera.FieldOfView = 43f / ScreenLayout.PortraitAspect; // the game's portrait field of view
        AddBox("Left", new Vector3(-20, 5, 0), new Tovrin.Engine.Color(1, 0, 0));
        AddBox("Right", new Vector3(20, 5, 0), new Tovrin.Engine.Color(0, 0, 1));
        foreach (var (w, h) in new[] { (480, 270), (270, 480), (200, 480) })
        {
            var pixels = Render(camera, w, h);
            Assert.True(Find(pixels, IsRed).Count > 20, $"left lane lost at {w}x{h}");
            Assert.True(Find(pixels, IsBlue).Count > 20, $"right lane lost at {w}x{h}");
        }
    }

    /// <summary>
    /// Overlay items are placed in canvas units and have to land in the centred game column, not at
    /// the window's own corner, when the window is wider than the column.
    /// </summary>
    [DisplayFact]
    public void The_overlay_is_drawn_in_the_game_column_over_the_scene()
    {
        var camera = MakeScene();
        Overlay.Rect(0, 0, 100, 100, new Tovrin.Engine.Color(0, 1, 0)); // canvas units: about 21 pixels here
        Overlay.Text("Score 120", 360, 300, 96, Tovrin.Engine.Color.White, TextAlign.Center);
        var pixels = Render(camera, 480, 270); // wide: the column starts at x = (480 - 152) / 2 = 164
        var layout = ScreenLayout.For(480, 270);
        // Five pixels inside the column's corner is well within the rectangle of about 21 pixels,
        // clear of any blending at its edge.
        var corner = pixels[5, layout.ColumnX + 5];
        Assert.True(corner.G > 200 && corner.R < 50, $"expected green at the column's corner, got {corner.R},{corner.G},{corner.B}");
        // The limit of 240 keeps out the background, whose brightest channel is about 230, so the
        // pixels counted belong to the white text.
        Assert.True(Find(pixels, c => c.R > 240 && c.G > 240 && c.B > 240).Count > 20, "the text is missing");
    }

    /// <summary>
    /// The limits are pixel counts out of 200 x 200 = 40,000. The first coin's front face is 39.5
    /// away, where 60 degrees span about 45.6 units, so its 6 units cover about 26 pixels each way,
    /// or roughly 690. The wall more than fills the view.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, int> ShapesNearTheEye => new()
    {
        // what, where in front of the camera (which looks along +z from the origin), size, fewest and most red pixels
        { "a coin well in front", new Vector3(0, 0, 40), new Vector3(6, 6, 1), 300, 40000 },
        { "a coin right in front of the eye", new Vector3(0, 0, 3), new Vector3(6, 6, 1), 0, 0 },
        { "a coin around the eye", new Vector3(0, 0, 0), new Vector3(6, 6, 1), 0, 0 },
        { "a coin's halo around the eye", new Vector3(0, 0, 0.5f), new Vector3(7, 7, 7), 0, 0 },
        { "a wall the eye is close to", new Vector3(0, 0, 3), new Vector3(200, 200, 1), 39000, 40000 },
    };

    /// <summary>
    /// A small shape close to the eye would flash across the whole picture, so it must vanish,
    /// while a large one must stay and be clipped without holes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesNearTheEye))]
    public void Small_shapes_next_to_the_eye_are_not_drawn_and_large_ones_are_cut_cleanly(string what, Vector3 at, Vector3 size, int fewest, int most)
    {
        var camera = MakeScene();
        // Coin and wall at z = 3 both begin at z = 2.5, beyond this near plane. Near clipping
        // alone therefore cannot account for the coin's zero pixels; the renderer has to tell the
        // two apart by their size.
        camera.NearClip = 1f;
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        var shape = AddBox("Shape", at, new Tovrin.Engine.Color(1, 0, 0), MeshShape.Box, size);
        // Keeps the front face square to the view, which the pixel counts in the data depend on.
        shape.Transform.Rotation = System.Numerics.Quaternion.Identity;
        var red = Find(Render(camera, 200, 200), IsRed).Count;
        Assert.True(red >= fewest && red <= most, $"{what}: {red} red pixels");
    }

    /// <summary>
    /// Haze has to be worked out for each point of a surface. The ground below the eye is about 27
    /// away at the picture's lower edge, while the box's corners are some 1,400 away, past the far
    /// plane; haze blended from the corners would turn all of it white.
    /// </summary>
    [Fact]
    public void A_long_ground_hazes_by_the_distance_of_each_point_not_of_its_corners()
    {
        var camera = MakeScene();
        camera.FarClip = 1200f;
        // A white background over black ground makes the red channel a direct measure of haze: 0
        // is none, 255 is full.
        camera.BackgroundColor = new Tovrin.Engine.Color(1f, 1f, 1f);
        camera.Transform.Position = new Vector3(0, 20, 0);
        camera.Transform.LookAt(new Vector3(0, 0, 60));
        // One box whose corners are all far from the eye (2000 long and wide), seen from above its middle.
        AddBox("Ground", new Vector3(0, -1, 0), new Tovrin.Engine.Color(0f, 0f, 0f), MeshShape.Box, new Vector3(2000, 2, 2000));
        var pixels = Render(camera, 200, 200);
        var near = pixels[199, 100];
        Assert.True(near.R < 40, $"the ground just below the eye should be dark, not hazed: {near.R},{near.G},{near.B}");
        // The eye looks down with a slope of 20 / 60, and half the field has a slope of tan 30
        // degrees, so the horizon lies about 58 rows above the middle row of 100, near row 42. Two
        // more rows step clear of the boundary itself.
        var horizon = (int)MathF.Ceiling(DrawRules.HorizonRow(camera.Transform.Forward, MathF.Tan(30f * Mathf.Deg2Rad), 200)) + 2;
        var far = pixels[horizon, 100];
        Assert.True(far.R > 200, $"the ground at the horizon should be hazed nearly white: {far.R},{far.G},{far.B}");
        // Going down the picture means coming nearer, so the red value may not rise. One level of
        // slack allows for rounding between neighbouring rows.
        for (var y = horizon + 1; y < 200; y++)
            Assert.True(pixels[y, 100].R <= pixels[y - 1, 100].R + 1, $"the haze grows towards the eye at row {y}");
    }

    /// <summary>
    /// The sky darkens upwards from the background colour, and below the horizon the picture must
    /// be exactly that colour, because distant shapes are hazed towards it and would otherwise show
    /// an edge.
    /// </summary>
    [Fact]
    public void The_sky_is_deeper_overhead_than_at_the_horizon()
    {
        var camera = MakeScene(); // looks down a little: the horizon is above the middle
        var pixels = Render(camera, 100, 200);
        var top = pixels[0, 50];
        var horizon = ToPixel(camera.BackgroundColor);
        Assert.True(top.R < horizon.R - 20 && top.B >= horizon.B - 3, $"top {top.R},{top.G},{top.B} against horizon {horizon.R},{horizon.G},{horizon.B}");
        var below = pixels[199, 50];
        Assert.Equal((horizon.R, horizon.G, horizon.B), (below.R, below.G, below.B));
    }

    /// <summary>
    /// Uses the renderer's own conversion, so the exact comparison with a drawn pixel does not fail
    /// over a different rounding.
    /// </summary>
    private static Rl.Color ToPixel(Tovrin.Engine.Color c) => SceneRenderer.ToRaylib(c);

    public static TheoryData<int, int> WindowSizes => new()
    {
        { 540, 960 }, { 1280, 400 }, { 300, 900 }, { 1920, 1080 }, { 180, 320 }, { 1280, 1024 },
    };

    /// <summary>
    /// Measures where each line would be placed without drawing it. The sizes cover wide, narrow
    /// and very small windows, where a line is most likely to run out of its column.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_line_of_the_title_fits_inside_the_window_and_its_column(int width, int height)
    {
        // The overlay renderer needs the graphics context for its font even though nothing is
        // drawn here.
        EnsureWindow();
        Overlay.Clear();
        AddTitleLines(Tovrin.UI.Screens.MainScreen.LastRunLine(123456, 12345.6f, 1001)); // the longest last-run line the title shows
        var layout = ScreenLayout.For(width, height);
        using var overlay = new OverlayRenderer();
        foreach (var item in Overlay.Items.Where(i => i.Text != null))
        {
            var place = overlay.Place(item, layout);
            var where = $"'{item.Text}' at {width}x{height}: x {place.X:0} to {place.X + place.Width:0}, y {place.Y:0} to {place.Y + place.Height:0}";
            // Half a pixel of slack on either side absorbs rounding in the column's position and
            // the measured text width.
            Assert.True(place.X >= layout.ColumnX - 0.5f && place.X + place.Width <= layout.ColumnX + layout.ColumnWidth + 0.5f, where);
            Assert.True(place.Y >= 0f && place.Y + place.Height <= height, where);
            // It scales with the window: the size asked for on the canvas, times the canvas's scale (or less, to fit).
            Assert.True(place.FontSize <= MathF.Max(item.FontSize * layout.CanvasScale, OverlayRenderer.MinimumFontSize) + 0.01f, where);
        }
        Overlay.Clear();
    }

    /// <summary>The longest lines the game puts on the overlay: a title, a last-run line, a prompt and the steering hint.</summary>
    private static void AddTitleLines(string lastRun)
    {
        // The lower lines are placed from this height down: the last-run line at 1044, the prompt
        // at 1096 and the hint at 1164.
        const float w = Overlay.CanvasWidth, band = 1024f;
        Overlay.Text("TOVRIN", w / 2f, 90, 96, Tovrin.Engine.Color.White, TextAlign.Center);
        Overlay.Text("run the rails", w / 2f, 196, 30, Tovrin.Engine.Color.White, TextAlign.Center);
        Overlay.Text(lastRun, w / 2f, band + 20, 28, Tovrin.Engine.Color.White, TextAlign.Center);
        Overlay.Text(Tovrin.UI.Screens.MainScreen.StartPrompt, w / 2f, band + 72, 46, Tovrin.Engine.Color.White, TextAlign.Center);
        Overlay.Text("arrows or WASD to steer, swipe with the mouse", w / 2f, band + 140, 24, Tovrin.Engine.Color.White, TextAlign.Center);
    }

    /// <summary>
    /// Text has to follow the window's size and not stay at a fixed pixel size.
    /// </summary>
    [Fact]
    public void Text_grows_with_the_window()
    {
        EnsureWindow();
        // The same place and size as the prompt in the title lines: half the canvas width, and
        // 1024 + 72 down.
        var prompt = new OverlayItem(360, 1096, 0, 0, Tovrin.UI.Screens.MainScreen.StartPrompt, 46, Tovrin.Engine.Color.White, TextAlign.Center);
        using var overlay = new OverlayRenderer();
        // The three windows have canvas scales of 0.75, 1 and 1.5, so the prompt asks for 34.5, 46
        // and 69 pixels.
        var sizes = new[] { (540, 960), (720, 1280), (1080, 1920) }.Select(s => overlay.Place(prompt, ScreenLayout.For(s.Item1, s.Item2)).FontSize).ToArray();
        Assert.True(sizes[0] < sizes[1] && sizes[1] < sizes[2], string.Join(", ", sizes));
        Assert.Equal(46f, sizes[1], 2); // the canvas at its own size
    }

    /// <summary>
    /// A left-anchored line has the space to its right (1000 - 100 = 900), a right-anchored one the
    /// space to its left (400 - 300 = 100). A centred line grows both ways, so it gets twice the
    /// smaller side: 2 x 100 = 200 at anchor 400, and 2 x 300 = 600 at anchor 700.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 100f, 0f, 1000f, 900f)]
    [InlineData(TextAlign.Right, 400f, 300f, 1000f, 100f)]
    [InlineData(TextAlign.Center, 400f, 300f, 1000f, 200f)]
    [InlineData(TextAlign.Center, 700f, 300f, 1000f, 600f)]
    public void The_room_for_a_line_depends_on_where_it_is_anchored(TextAlign align, float anchor, float left, float right, float expected)
    {
        Assert.Equal(expected, OverlayRenderer.Room(align, anchor, left, right));
    }

    /// <summary>
    /// The size shrinks by room over width, 40 x 300 / 400 = 30, and is never enlarged to fill
    /// spare room. Negative room has to give 0, since a negative font size has no meaning.
    /// </summary>
    [Theory]
    [InlineData(40f, 200f, 300f, 40f)]   // fits: as asked
    [InlineData(40f, 300f, 300f, 40f)]   // just fits
    [InlineData(40f, 400f, 300f, 30f)]   // too wide: smaller in proportion
    [InlineData(40f, 400f, -10f, 0f)]    // no room at all
    public void A_line_too_wide_for_its_room_is_drawn_smaller(float size, float width, float room, float expected)
    {
        Assert.Equal(expected, OverlayRenderer.FitSize(size, width, room), 3);
    }

    // ---- the pages ------------------------------------------------------------------------------

    /// <summary>Draws a UI tree alone (no scene) at the given window size and returns the picture, top row first.</summary>
    private static Rl.Color[,] RenderPages(Tovrin.Engine.UI.UIRoot root, int width, int height)
    {
        EnsureWindow();
        var layout = ScreenLayout.For(width, height);
        var target = LoadRenderTexture(width, height);
        try
        {
            using var ui = new Tovrin.Desktop.UI.RaylibUIRenderer();
            BeginTextureMode(target);
            // Black matches none of the colours the page tests look for, so whatever they find was
            // drawn by the UI.
            ClearBackground(new Rl.Color(0, 0, 0, 255));
            ui.Draw(root, layout);
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref image);
            var pixels = new Rl.Color[height, width];
            for (var y = 0; y < height; y++)
                for (var x = 0; x < width; x++)
                    pixels[y, x] = GetImageColor(image, x, y);
            UnloadImage(image);
            return pixels;
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    /// <summary>The window's picture after each of <paramref name="frames"/> frames of the same UI, drawn straight into the window.</summary>
    private static List<Rl.Color[,]> DrawPagesInWindow(Tovrin.Engine.UI.UIRoot root, int frames, Tovrin.Desktop.UI.RaylibUIRenderer ui)
    {
        EnsureWindow();
        // Takes the size from the open window, since these frames go to the window itself and not
        // to a texture of a chosen size.
        var layout = ScreenLayout.For(GetScreenWidth(), GetScreenHeight());
        var pictures = new List<Rl.Color[,]>();
        for (var f = 0; f < frames; f++)
        {
            BeginDrawing();
            // Pictures are made before this frame's background and shapes are drawn, so making one
            // cannot disturb what is already on the screen.
            ui.MakePictures();
            ClearBackground(new Rl.Color(30, 90, 160, 255));
            ui.Draw(root, layout);
            EndDrawing();
            // Raylib returns a screen capture with its top row first, so unlike a render texture
            // it is not flipped.
            var image = LoadImageFromScreen();
            var pixels = new Rl.Color[image.Height, image.Width];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[y, x] = GetImageColor(image, x, y);
            UnloadImage(image);
            pictures.Add(pixels);
        }
        return pictures;
    }

    /// <summary>
    /// Replacing a run of shapes by a kept picture must not be visible. The first frame, drawn
    /// shape by shape, is compared with the last, drawn from pictures.
    /// </summary>
    [DisplayFact]
    public void A_still_run_of_shapes_is_drawn_from_its_kept_picture_as_it_was_drawn_shape_by_shape()
    {
        EnsureWindow(); // the fonts' textures need it
        var root = new Tovrin.Engine.UI.UIRoot();
        // See-through layers over one another (a shadow), curves and an icon: the rounding of the blending shows.
        root.ScreenAnchor.Add(new Tovrin.Engine.UI.UISprite("button") { Frame = new Tovrin.Engine.UI.UIRect(160, 300, 400, 400), Radius = 200, Color = new Tovrin.Engine.Color(1f, 1f, 1f, 0.9f), ShadowStrength = 0.5f });
        root.ScreenAnchor.Add(Tovrin.Engine.UI.UISprite.IconAt(Tovrin.Engine.UI.UIIcon.Pause, new Vector2(360, 500), 240, new Tovrin.Engine.Color(0.1f, 0.2f, 0.4f)));
        root.ScreenAnchor.Add(Tovrin.Engine.UI.UISprite.IconAt(Tovrin.Engine.UI.UIIcon.Coin, new Vector2(360, 1000), 300, new Tovrin.Engine.Color(1f, 0.77f, 0f)));
        // A line of text ends a run and is drawn as it is.
        root.ScreenAnchor.Add(new Tovrin.Engine.UI.UILabel("score", "0042", 160) { Frame = new Tovrin.Engine.UI.UIRect(0, 20, 720, 200), Color = Tovrin.Engine.Color.White, Outline = 6f });
        using var ui = new Tovrin.Desktop.UI.RaylibUIRenderer { KeepsShapePictures = true };
        var steady = Tovrin.Desktop.UI.UIShapeCache.SteadyFramesForPicture;
        // Enough frames to reach the steady count, plus three in which the pictures are made and
        // used.
        var frames = DrawPagesInWindow(root, steady + 3, ui);
        var cache = ui.ShapePictures;
        // Drawn the same long enough, then made at the start of a frame and drawn from then on.
        Assert.Equal(2, cache.PictureCount); // the button with its icon, the coin
        Assert.True(cache.DrawnFromPictures >= 2, $"{cache.DrawnFromPictures} runs drawn from pictures in the last frames");
        var first = frames[0]; // call by call
        var last = frames[^1]; // from the pictures
        var differing = 0;
        var most = 0;
        for (var y = 0; y < first.GetLength(0); y++)
            for (var x = 0; x < first.GetLength(1); x++)
            {
                var a = first[y, x];
                var b = last[y, x];
                // A pixel's difference is that of its worst channel, so a shift in one colour is
                // not averaged away by the other two.
                var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > 0) differing++;
                most = Math.Max(most, d);
            }
        // Blending see-through layers into a picture and then onto the background rounds at
        // different moments than blending each layer directly, so up to 2 levels out of 255 are
        // accepted.
        Assert.True(most <= 2, $"a pixel differs by {most} between the picture and the shapes it was made of ({differing} differ)");
        // Guards against two blank frames passing as equal.
        Assert.True(Find(first, c => c.R > 200 && c.G > 200 && c.B > 200).Count > 50, "the button and the line of text are missing");
    }

    /// <summary>
    /// A picture pays off only if it is reused. Shapes that differ in every frame must never reach
    /// the steady count, so no picture may be made for them.
    /// </summary>
    [DisplayFact]
    public void Shapes_that_change_every_frame_are_drawn_shape_by_shape()
    {
        EnsureWindow();
        var root = new Tovrin.Engine.UI.UIRoot();
        var moving = new Tovrin.Engine.UI.UISprite("moving") { Frame = new Tovrin.Engine.UI.UIRect(100, 400, 300, 300), Radius = 150, Color = Tovrin.Engine.Color.White };
        root.ScreenAnchor.Add(moving);
        // Keeping pictures is switched on here; with it off, the zero counts at the end would
        // prove nothing.
        using var ui = new Tovrin.Desktop.UI.RaylibUIRenderer { KeepsShapePictures = true };
        EnsureWindow();
        var layout = ScreenLayout.For(GetScreenWidth(), GetScreenHeight());
        for (var f = 0; f < Tovrin.Desktop.UI.UIShapeCache.SteadyFramesForPicture + 4; f++)
        {
            // In a 64 x 64 window the canvas scale is 0.05, so 7.3 units move the shape by only
            // about a third of a pixel.
            moving.Frame = new Tovrin.Engine.UI.UIRect(100 + f * 7.3f, 400, 300, 300); // a fraction of a pixel's move makes another picture
            BeginDrawing();
            ui.MakePictures();
            ui.Draw(root, layout);
            EndDrawing();
        }
        Assert.Equal(0, ui.ShapePictures.PictureCount);
        Assert.Equal(0, ui.ShapePictures.DrawnFromPictures);
    }

    /// <summary>
    /// The UI tree uses the same canvas and column as the overlay: green just inside the column's
    /// left edge, black just outside it.
    /// </summary>
    [DisplayFact]
    public void The_pages_are_drawn_on_the_canvas_scaled_into_the_game_column()
    {
        var root = new Tovrin.Engine.UI.UIRoot();
        root.ScreenAnchor.Add(new Tovrin.Engine.UI.UISprite("corner") { Frame = new Tovrin.Engine.UI.UIRect(0, 0, 100, 100), Color = new Tovrin.Engine.Color(0, 1, 0) });
        root.ScreenAnchor.Add(new Tovrin.Engine.UI.UILabel("text", "PLAY", 120) { Frame = new Tovrin.Engine.UI.UIRect(0, 600, 720, 160), Color = Tovrin.Engine.Color.White });
        var pixels = RenderPages(root, 480, 270); // wide: the column is 152 wide from x = 164
        var layout = ScreenLayout.For(480, 270);
        var inside = pixels[5, layout.ColumnX + 5];
        var outside = pixels[5, layout.ColumnX - 5];
        Assert.True(inside.G > 200 && inside.R < 50, $"expected green at the column's corner, got {inside.R},{inside.G},{inside.B}");
        Assert.True(outside.G < 50, "the canvas spilled out of the column");
        var white = Find(pixels, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(white.Count > 20, "the text is missing");
        // The label spans the whole canvas width, so the mean column of its white pixels has to
        // lie within the column.
        Assert.InRange(white.MeanX, layout.ColumnX, layout.ColumnX + layout.ColumnWidth);
    }

    /// <summary>
    /// Built from the enum, so an icon added later is tested without a change here. None is left
    /// out because it stands for no icon and would leave no pixels to count.
    /// </summary>
    public static TheoryData<Tovrin.Engine.UI.UIIcon> EveryIcon()
    {
        var data = new TheoryData<Tovrin.Engine.UI.UIIcon>();
        foreach (var icon in Enum.GetValues<Tovrin.Engine.UI.UIIcon>())
            if (icon != Tovrin.Engine.UI.UIIcon.None) data.Add(icon);
        return data;
    }

    /// <summary>Every icon leaves a real shape in its tint: a part drawn with its corners the wrong way round would be missing.</summary>
    [Theory]
    [MemberData(nameof(EveryIcon))]
    public void Every_icon_is_drawn_as_a_solid_shape(Tovrin.Engine.UI.UIIcon icon)
    {
        var root = new Tovrin.Engine.UI.UIRoot();
        root.ScreenAnchor.Add(new Tovrin.Engine.UI.UISprite("icon", Tovrin.Engine.UI.UIShape.Icon)
        {
            Icon = icon,
            Color = new Tovrin.Engine.Color(1f, 0.875f, 0.05f),
            Frame = new Tovrin.Engine.UI.UIRect(0, 0, 720, 720),
        });
        // The canvas scale is 90 / 720 = 0.125, which makes the 720-unit frame 90 pixels wide and
        // high.
        var pixels = RenderPages(root, 90, 160); // the icon is 90 pixels across
        var tinted = Find(pixels, c => c.R > 200 && c.G > 150 && c.B < 80).Count;
        // The limit is 8,100 / 12 = 675 pixels, low enough for thin icons but too high for stray
        // fragments.
        Assert.True(tinted > 90 * 90 / 12, $"{icon}: only {tinted} pixels in its colour");
    }

    // ---- the look ------------------------------------------------------------------------

    /// <summary>Every kind of shape the game draws: turned, stretched, mirrored, outlined, see-through, near and far.</summary>
    private static Camera MakeLookScene()
    {
        // The stored reference picture depends on every number in this scene, so changing any of
        // them also calls for a new reference.
        var camera = MakeScene();
        camera.FarClip = 900f;
        var ground = AddBox("Ground", new Vector3(0, 0, 300), new Tovrin.Engine.Color(0.42f, 0.4f, 0.36f), MeshShape.Plane, new Vector3(120, 1, 800));
        ground.SharedMaterial.SetFloat(DrawRules.HazeProperty, 0.8f);
        var train = AddBox("Train", new Vector3(-20, 8, 70), new Tovrin.Engine.Color(0.8f, 0.2f, 0.15f), MeshShape.Box, new Vector3(12, 16, 60));
        train.Outline = true;
        var turned = AddBox("Turned", new Vector3(20, 6, 50), new Tovrin.Engine.Color(0.2f, 0.5f, 0.9f), MeshShape.Box, new Vector3(8, 12, 20));
        turned.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f);
        // A cylinder stands along y, so a quarter turn about x makes the flat disc face the camera
        // like a coin.
        AddBox("Coin", new Vector3(0, 6, 30), new Tovrin.Engine.Color(1f, 0.8f, 0.1f), MeshShape.Cylinder, new Vector3(6, 1, 6))
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        AddBox("Cone", new Vector3(-8, 5, 45), new Tovrin.Engine.Color(0.3f, 0.8f, 0.3f), MeshShape.Cone, new Vector3(8, 10, 8));
        AddBox("Ball", new Vector3(8, 5, 90), new Tovrin.Engine.Color(0.9f, 0.9f, 0.9f), MeshShape.Sphere, new Vector3(10, 10, 10));
        AddBox("Runner", new Vector3(0, 6, 60), new Tovrin.Engine.Color(0.6f, 0.3f, 0.7f), MeshShape.Capsule, new Vector3(5, 12, 5));
        var mirrored = AddBox("Mirrored", new Vector3(-12, 6, 160), new Tovrin.Engine.Color(0.9f, 0.5f, 0.2f), MeshShape.Cone, new Vector3(10, 12, 10));
        // A negative scale on one axis reverses the winding of the triangles; unless the renderer
        // allows for that, culling removes the outside and shows the inside.
        mirrored.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Half see-through, so its result depends on being blended over what lies behind it.
        var glass = AddBox("Glass", new Vector3(12, 10, 40), new Tovrin.Engine.Color(0.4f, 0.9f, 1f, 0.5f), MeshShape.Box, new Vector3(10, 10, 4));
        glass.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        AddBox("Far", new Vector3(0, 40, 600), new Tovrin.Engine.Color(0.2f, 0.3f, 0.2f), MeshShape.Box, new Vector3(200, 80, 20));
        AddBox("Near", new Vector3(2, 28, -42), new Tovrin.Engine.Color(1f, 0f, 0f), MeshShape.Sphere, new Vector3(2, 2, 2)); // fading out
        return camera;
    }

    /// <summary>
    /// Fog for each pixel and instanced drawing are the path expected wherever shaders work.
    /// Checking the flags keeps a quiet fall-back to another path from going unnoticed.
    /// </summary>
    [DisplayFact]
    public void Shapes_are_drawn_from_uploaded_meshes_when_the_driver_has_shaders()
    {
        EnsureWindow();
        using var renderer = new SceneRenderer();
        Assert.True(renderer.FogPerPixel);
        Assert.True(renderer.DrawsInstances);
    }

    /// <summary>
    /// Looked up beside the test binaries, so the picture has to be copied to the output folder
    /// with them.
    /// </summary>
    private static string ReferencePath => Path.Combine(AppContext.BaseDirectory, "reference", "scene-look.png");

    [DisplayFact]
    public void The_scene_looks_as_it_always_has()
    {
        var pixels = Render(MakeLookScene(), 270, 480);
        // When this variable holds a path, the new picture is written there. That happens before
        // any comparison, so it is available even if the reference is missing or the test fails.
        var write = Environment.GetEnvironmentVariable("TOVRIN_WRITE_LOOK");
        if (!string.IsNullOrEmpty(write))
        {
            var image = GenImageColor(270, 480, new Rl.Color(0, 0, 0, 255));
            for (var y = 0; y < 480; y++)
                for (var x = 0; x < 270; x++) ImageDrawPixel(ref image, x, y, pixels[y, x]);
            ExportImage(image, write);
            UnloadImage(image);
        }
        Assert.True(File.Exists(ReferencePath), "the reference picture is missing: " + ReferencePath);
        var reference = LoadImage(ReferencePath);
        try
        {
            // Checked first because the loop below reads fixed coordinates and means nothing for a
            // picture of another size.
            Assert.Equal((270, 480), (reference.Width, reference.Height));
            double sum = 0;
            var far = 0;
            for (var y = 0; y < 480; y++)
                for (var x = 0; x < 270; x++)
                {
                    var a = pixels[y, x];
                    var b = GetImageColor(reference, x, y);
                    var d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    sum += d;
                    if (d > 40) far++;
                }
            var mean = sum / (270 * 480);
            // Shading may round differently on another path; shapes, colours, light and haze stay put.
            Assert.True(mean < 2.5, $"the picture moved away from the reference by {mean:0.00} per pixel on average");
            // The count catches a local change the mean would hide. 1,300 pixels off by 100 raise
            // the mean only to about 1.0, but exceed the 129,600 / 100 = 1,296 allowed here.
            Assert.True(far < 270 * 480 / 100, $"{far} pixels differ strongly from the reference");
        }
        finally { UnloadImage(reference); }
    }

    /// <summary>A simulated video <paramref name="seconds"/> into its run (3 s of countdown, then the cue), drawn over a blue sky.</summary>
    private static Rl.Color[,] RenderVideo(double seconds, int width, int height)
    {
        // The simulated host runs in a new host context; the previous one is remembered and
        // restored in the finally block, so later tests do not inherit a running video.
        var previous = HostContext.Current;
        HostContext.BeginNew();
        try
        {
            var camera = MakeScene();
            Strings.Load(Strings.DefaultLanguage);
            var bridge = new SimulatedHost(() => { });
            bridge.Call("ShowVideo");
            bridge.Advance(seconds);
            // Makes sure the video is still covering the game at this moment, so the picture
            // tested is not that of a plain scene.
            Assert.True(bridge.CoversGame);
            // Passed as the callback, so it runs while the texture is still the target and after
            // scene and overlay, which puts it on top. It borrows the overlay renderer, which
            // Render disposes.
            var pixels = Render(camera, width, height, (overlay, layout) => new VideoOverlayRenderer(overlay).Draw(bridge.Video, layout));
            return pixels;
        }
        finally
        {
            HostContext.Enter(previous);
        }
    }

    /// <summary>
    /// High red together with high green picks out the ring's fill and the cue; the low blue limit
    /// keeps white text out.
    /// </summary>
    private static bool IsYellow(Rl.Color c) => c.R > 220 && c.G > 190 && c.B < 80;
    /// <summary>
    /// The limit on red separates this from yellow, and the limit on blue from the sky.
    /// </summary>
    private static bool IsGreen(Rl.Color c) => c.G > 170 && c.R < 110 && c.B < 130;

    /// <summary>
    /// Samples four points on the ring at three moments of the three-second countdown. Checking
    /// both filled and empty points shows the direction of the fill as well as its amount.
    /// </summary>
    [DisplayFact]
    public void The_video_darkens_the_game_and_its_ring_fills_clockwise_from_the_top_then_turns_green()
    {
        const int w = 270, h = 480;
        var layout = ScreenLayout.For(w, h);
        (int Y, int X) Ring(float degrees)
        {
            // canvas: the circle's centre (360, 640), the ring 8 units inside its radius of 150
            var a = degrees * MathF.PI / 180f;
            // Window y grows downwards, so growing angles run clockwise: 0 is the right side, 90
            // the bottom and 180 the left.
            var p = layout.CanvasToWindow(360f + 142f * MathF.Cos(a), 640f + 142f * MathF.Sin(a));
            return ((int)MathF.Round(p.Y), (int)MathF.Round(p.X));
        }
        var right = Ring(0f); var lowRight = Ring(60f); var lowLeft = Ring(120f); var left = Ring(180f);

        // The fill starts at the top, -90 degrees here, and half a turn brings it to 90. The
        // points at 0 and 60 are therefore filled, those at 120 and 180 not yet.
        var halfway = RenderVideo(1.5, w, h); // half of the three seconds
        var sky = halfway[2, 2];
        Assert.True(sky.R < 90 && sky.G < 90 && sky.B < 110, $"the game behind should be darkened, got {sky.R},{sky.G},{sky.B}");
        Assert.True(IsYellow(halfway[right.Y, right.X]), "the ring's right side is filled after half the countdown");
        Assert.True(IsYellow(halfway[lowRight.Y, lowRight.X]), "the fill has come round towards the bottom");
        Assert.False(IsYellow(halfway[lowLeft.Y, lowLeft.X]), "the fill stops at the bottom after half the countdown");
        Assert.False(IsYellow(halfway[left.Y, left.X]), "the ring's left side is not filled yet");

        // 0.3 of 3 seconds is a tenth of a turn, 36 degrees from the top, which is still short of
        // the right side at 90 degrees from it.
        var early = RenderVideo(0.3, w, h);
        Assert.False(IsYellow(early[right.Y, right.X]), "a tenth of the way, the fill is still near the top");

        // Just past the three seconds, when the countdown has given way to the cue.
        var cue = RenderVideo(3.1, w, h);
        Assert.True(IsGreen(cue[left.Y, left.X]), "after the countdown the whole ring turns green");
        // The ring is green by now, so the yellow pixels have to come from the cue.
        Assert.True(Find(cue, IsYellow).Count > 40, "the reward cue is missing");
    }
}
