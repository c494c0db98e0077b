using System.Numerics;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.UI;

/// <summary>
/// Keeps the pictures of the UI's runs of shapes (a button's shadow, body and icon: the calls between two
/// lines of text) that stay the same from frame to frame, and draws such a run as one picture instead of
/// its many small triangles. The software driver spends far more on the triangles of rounded
/// corners and circles (binning and setting up each of them) than on the few pixels they cover; a still
/// HUD is most of the UI's cost in a run. A run is wanted as a picture once it was drawn the same in
/// <see cref="SteadyFramesForPicture"/> frames in a row, at the same place or moved by whole pixels (even
/// ones), and the picture is made at the start of the next frame (<see cref="MakeWantedPictures"/>), when
/// the driver has nothing else in hand to wait for; one that changes (a tween) is drawn call by call as before. The picture is drawn with its
/// colours multiplied by their coverage and divided again after, so putting it over the frame gives what
/// drawing the calls there gives (up to a unit of rounding in a channel where see-through layers overlap).
/// </summary>
internal sealed unsafe class UIShapeCache : IDisposable
{
    /// <summary>Runs remembered at once; the one seen longest ago makes room.</summary>
    private const int Capacity = 64;
    /// <summary>A run's picture may cover this many pixels at most: a large one costs more to lay over the frame than its few triangles.</summary>
    private const int LargestPixels = 160 * 1024;
    /// <summary>
    /// Frames in a row a run is drawn the same before it gets a picture: making one waits for the driver, so a
    /// run that settles for a moment between changes is not worth one.
    /// </summary>
    internal const int SteadyFramesForPicture = 30;
    /// <summary>Pixels around a run's box, for the edges of its shapes.</summary>
    private const int Margin = 2;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private sealed class Entry
    {
        public UIShapeCall[] Calls = new UIShapeCall[16];
        public int Count;
        public int Hash;
        public int Width, Height;
        public long LastSeen = long.MinValue;
        public int SteadyFrames;
        public Rl.Texture2D Picture;
        public bool HasPicture, Wanted;
    }

    private readonly List<UIShapeCall> _pending = new(64);
    private readonly Entry[] _entries = new Entry[Capacity];
    private long _frame;
    private int _pictures;

    public UIShapeCache()
    {
        for (var i = 0; i < _entries.Length; i++) _entries[i] = new Entry();
    }

    /// <summary>Runs drawn from a kept picture since the counters were last read (for the bench and tests).</summary>
    public int DrawnFromPictures { get; private set; }

    /// <summary>Pictures made since the counters were last read.</summary>
    public int PicturesMade { get; private set; }

    /// <summary>How many runs have a picture now.</summary>
    public int PictureCount => _pictures;

    public void ResetCounters() => DrawnFromPictures = PicturesMade = 0;

    private int _windowHeight;

    /// <summary>A new frame of the UI begins, in a window this many pixels high.</summary>
    public void BeginFrame(int windowHeight)
    {
        _frame++;
        _windowHeight = windowHeight;
    }

    /// <summary>
    /// Queues a shape of the current run. A shape clear of the run's box starts a run of its own (the next
    /// button), so each run stays small; the runs are drawn in turn, so the order of the shapes holds.
    /// </summary>
    public void Add(in UIShapeCall call, bool keep)
    {
        var (l, t, r, b) = call.Extent();
        if (_pending.Count > 0 && (l > _right + Margin || r < _left - Margin || t > _bottom + Margin || b < _top - Margin))
            EndRun(keep);
        if (_pending.Count == 0)
        {
            (_left, _top, _right, _bottom) = (l, t, r, b);
            _curved = false;
        }
        else
        {
            _left = MathF.Min(_left, l); _top = MathF.Min(_top, t); _right = MathF.Max(_right, r); _bottom = MathF.Max(_bottom, b);
        }
        _curved |= call.IsCurved;
        _pending.Add(call);
    }

    // The pending run's box and whether it has curves.
    private float _left, _top, _right, _bottom;
    private bool _curved;

    /// <summary>
    /// Draws the run queued since the last call and starts a new one: from its kept picture, by making the
    /// picture, or call by call (<paramref name="keep"/> false draws it call by call, as inside a clip).
    /// </summary>
    public void EndRun(bool keep)
    {
        if (_pending.Count == 0) return;
        try
        {
            if (!keep || !DrawKept()) DrawCalls(_pending, 0f, 0f);
        }
        finally
        {
            _pending.Clear();
        }
    }

    private static void DrawCalls(List<UIShapeCall> calls, float dx, float dy)
    {
        for (var i = 0; i < calls.Count; i++)
            if (dx == 0f && dy == 0f) calls[i].Draw();
            else calls[i].Moved(dx, dy).Draw();
    }

    /// <summary>Draws the pending run from a picture when it has one or earns one now; false when it is to be drawn call by call.</summary>
    private bool DrawKept()
    {
        // A few plain rectangles cost nothing to draw.
        if (!_curved || !float.IsFinite(_left + _top + _right + _bottom)) return false;
        // The driver shades pixels in 2x2 blocks: the picture's corner falls on even pixels and its height keeps
        // the window's parity (a render texture's rows run bottom up), so its blocks are the window's.
        var x = ((int)MathF.Floor(_left) - Margin) & ~1;
        var y = ((int)MathF.Floor(_top) - Margin) & ~1;
        var width = (int)MathF.Ceiling(_right) + Margin - x;
        var height = (int)MathF.Ceiling(_bottom) + Margin - y;
        if (((height ^ _windowHeight) & 1) != 0) height++;
        if (width <= 0 || height <= 0 || (long)width * height > LargestPixels) return false;

        // The run as seen from its box's corner, so that the same run moved by whole pixels matches.
        var hash = width * 31 + height;
        for (var i = 0; i < _pending.Count; i++) hash = hash * 31 + _pending[i].Moved(-x, -y).GetHashCode();
        var entry = Find(hash, width, height, x, y);
        if (entry == null)
        {
            Remember(hash, width, height, x, y);
            return false;
        }
        if (entry.LastSeen == _frame - 1) entry.SteadyFrames++;
        else if (entry.LastSeen < _frame - 1) entry.SteadyFrames = 0;
        entry.LastSeen = _frame;
        if (!entry.HasPicture)
        {
            entry.Wanted |= entry.SteadyFrames >= SteadyFramesForPicture;
            return false;
        }
        DrawTextureRec(entry.Picture, new Rl.Rectangle(0, 0, width, height), new Vector2(x, y), Rl.Color.White);
        DrawnFromPictures++;
        return true;
    }

    private Entry? Find(int hash, int width, int height, int x, int y)
    {
        foreach (var e in _entries)
        {
            if (e.Hash != hash || e.Count != _pending.Count || e.Width != width || e.Height != height || e.LastSeen == long.MinValue) continue;
            var same = true;
            for (var i = 0; i < e.Count && same; i++) same = e.Calls[i].Equals(_pending[i].Moved(-x, -y));
            if (same) return e;
        }
        return null;
    }

    private void Remember(int hash, int width, int height, int x, int y)
    {
        var oldest = _entries[0];
        foreach (var e in _entries)
            if (e.LastSeen < oldest.LastSeen) oldest = e;
        Forget(oldest);
        if (oldest.Calls.Length < _pending.Count) oldest.Calls = new UIShapeCall[Math.Max(_pending.Count, oldest.Calls.Length * 2)];
        for (var i = 0; i < _pending.Count; i++) oldest.Calls[i] = _pending[i].Moved(-x, -y);
        oldest.Count = _pending.Count;
        oldest.Hash = hash;
        oldest.Width = width;
        oldest.Height = height;
        oldest.LastSeen = _frame;
        oldest.SteadyFrames = 0;
    }

    private void Forget(Entry e)
    {
        if (e.HasPicture)
        {
            UnloadTexture(e.Picture);
            e.HasPicture = false;
            _pictures--;
        }
        e.LastSeen = long.MinValue;
        e.Count = 0;
        e.Wanted = false;
    }

    /// <summary>
    /// Makes the pictures of the runs that earned one in the last frame drawn. Call before anything of the frame
    /// is drawn: reading a picture back waits for everything the driver was given.
    /// </summary>
    public void MakeWantedPictures()
    {
        foreach (var e in _entries)
        {
            if (!e.Wanted) continue;
            e.Wanted = false;
            if (!e.HasPicture && e.LastSeen == _frame) MakePicture(e);
        }
    }

    /// <summary>Draws the run into a picture of its own: colours times coverage, coverage in the alpha.</summary>
    private void MakePicture(Entry e)
    {
        var target = LoadRenderTexture(e.Width, e.Height);
        BeginTextureMode(target);
        ClearBackground(new Rl.Color(0, 0, 0, 0));
        Raylib_cs.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(Rl.BlendMode.CustomSeparate);
        for (var i = 0; i < e.Count; i++) e.Calls[i].Draw();
        EndBlendMode();
        EndTextureMode();
        // A plain texture from then on: the driver waits for a render target's pending work whenever one is drawn from.
        var image = LoadImageFromTexture(target.Texture);
        UnloadRenderTexture(target);
        ImageFlipVertical(ref image);
        Unpremultiply(image);
        e.Picture = LoadTextureFromImage(image);
        UnloadImage(image);
        e.HasPicture = true;
        _pictures++;
        PicturesMade++;
    }

    /// <summary>
    /// Divides the colours by their coverage again, so that the picture goes over the frame with the usual
    /// blending (no change of blend mode, which would cut raylib's batch, per picture).
    /// </summary>
    private static void Unpremultiply(Rl.Image image)
    {
        if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) return;
        var p = (byte*)image.Data;
        var n = image.Width * image.Height;
        for (var i = 0; i < n; i++, p += 4)
        {
            int a = p[3];
            if (a is 0 or 255) continue;
            p[0] = (byte)Math.Min(255, (p[0] * 255 + a / 2) / a);
            p[1] = (byte)Math.Min(255, (p[1] * 255 + a / 2) / a);
            p[2] = (byte)Math.Min(255, (p[2] * 255 + a / 2) / a);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries) Forget(e);
    }
}
