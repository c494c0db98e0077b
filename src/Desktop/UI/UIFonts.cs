using System.Diagnostics;
using Tovrin.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tovrin.Desktop.UI;

/// <summary>
/// The UI's font: a bold TrueType font from the system (the usual places first, then whatever
/// fontconfig names for a bold sans), loaded at a few sizes with a smooth filter so text is crisp
/// from small print to titles. Without one it falls back to raylib's small built-in font and says so once.
/// </summary>
internal sealed class UIFonts : IDisposable
{
    private static readonly int[] BaseSizes = { 32, 64, 128 };

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private readonly List<(int Size, Rl.Font Font)> _fonts = new();

    public UIFonts() : this(Prepare()) { }

    /// <summary>Makes the textures of glyphs rasterized ahead (<see cref="PrepareAhead"/>); on the window's thread.</summary>
    public UIFonts(Prepared prepared)
    {
        var path = prepared.Path;
        foreach (var (size, glyphFont, atlas) in prepared.Sizes)
        {
            var font = glyphFont;
            font.Texture = LoadTextureFromImage(atlas);
            UnloadImage(atlas);
            if (!IsFontValid(font) || font.GlyphCount == 0)
            {
                UnloadFont(font);
                continue;
            }
            if (font.Texture.Mipmaps <= 1) GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
            _fonts.Add((size, font));
        }
        if (_fonts.Count == 0)
            Log.Warning(path == null
                ? "No TrueType font was found on this system; the menus use the small built-in font."
                : $"The font {path} could not be loaded; the menus use the small built-in font.");
        FilePath = _fonts.Count > 0 ? path : null;
    }

    /// <summary>The font file and, for each size, its glyphs and their atlas image: everything but the textures.</summary>
    internal sealed class Prepared
    {
        public string? Path;
        public readonly List<(int Size, Rl.Font Font, Rl.Image Atlas)> Sizes = new();
    }

    /// <summary>
    /// Finds the font file and rasterizes its glyphs at every size on a worker thread (no graphics calls), so
    /// the window can open meanwhile; <see cref="UIFonts(Prepared)"/> then only uploads the atlases.
    /// </summary>
    public static Task<Prepared> PrepareAhead() => Task.Run(Prepare);

    private static unsafe Prepared Prepare()
    {
        var prepared = new Prepared { Path = FindFontFile() };
        if (prepared.Path == null) return prepared;
        byte[] data;
        try { data = File.ReadAllBytes(prepared.Path); }
        catch (IOException) { return prepared; }
        var codepoints = Codepoints();
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            foreach (var size in BaseSizes)
            {
                // What raylib's own TrueType loading does, less the texture.
                var glyphs = LoadFontData(file, data.Length, size, wanted, codepoints.Length, Rl.FontType.Default);
                if (glyphs == null) continue;
                Rl.Rectangle* recs = null;
                var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
                for (var i = 0; i < codepoints.Length; i++)
                {
                    UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = ImageFromImage(atlas, recs[i]);
                }
                ImageMipmaps(&atlas); // made here rather than by the graphics driver on the window's thread
                var font = new Rl.Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Recs = recs, Glyphs = glyphs };
                prepared.Sizes.Add((size, font, atlas));
            }
        }
        return prepared;
    }

    /// <summary>The padding raylib puts around each TrueType glyph in its atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FilePath { get; }

    public bool IsBuiltIn => _fonts.Count == 0;

    /// <summary>The loaded size that draws <paramref name="pixels"/>-high text best.</summary>
    public Rl.Font For(float pixels)
    {
        if (_fonts.Count == 0) return GetFontDefault();
        foreach (var (size, font) in _fonts)
            if (size >= pixels * 0.9f) return font;
        return _fonts[^1].Font;
    }

    public float Spacing(float pixels) => IsBuiltIn ? pixels / 10f : 0f;

    private static string? FindFontFile()
    {
        foreach (var path in KnownPaths)
            if (File.Exists(path)) return path;
        return AskFontconfig("sans:bold") ?? AskFontconfig("sans");
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var file = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            return file.Length > 0 && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>Latin letters with accents, the usual typographic marks and the arrows.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var (_, font) in _fonts) UnloadFont(font);
        _fonts.Clear();
    }
}
