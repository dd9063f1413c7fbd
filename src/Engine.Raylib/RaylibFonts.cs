using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The fonts the window draws with: glyph atlases per TrueType file, rasterised at a large size and
/// scaled down with filtering. A file's first page holds the glyphs the game hands over at start (the
/// letters of the languages drawn with the game's first face) that the file has; a letter drawn later
/// that no page holds yet (a Japanese word, once Japanese is shown) is rasterised with the other new
/// letters of the same frame into a page of its own, so a script nobody shows costs nothing. A file that
/// is missing or unreadable is reported once and drawn with raylib's built-in font, so a broken install
/// still shows its words.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    /// <summary>The pixel height glyphs are rasterised at; titles at the 1080x1920 reference are 64 px.</summary>
    public const int BaseSize = 64;

    /// <summary>
    /// Empty pixels around each glyph in the atlas. Small labels draw from the mipmaps, where raylib's own 4
    /// pixels shrink to one: a neighbour's edge then shows as a stray mark before a letter ("Д").
    /// </summary>
    public const int Padding = 16;

    /// <summary>One font file's glyphs: its pages, the page of each letter, and the letters asked for since the last page.</summary>
    internal sealed class Atlas
    {
        public readonly List<Font> Pages = new();
        public readonly Dictionary<int, int> PageOf = new();
        public readonly HashSet<int> Wanted = new();
        public bool BuiltIn;
        public string Path = "";

        /// <summary>The page that draws this letter: its own, else the first (whose fallback glyph stands in).</summary>
        public Font PageFor(int codepoint) =>
            PageOf.TryGetValue(codepoint, out int p) ? Pages[p] : Pages.Count > 0 ? Pages[0] : RL.GetFontDefault();
    }

    private readonly Log? _log;
    private readonly Dictionary<string, Atlas> _byPath = new();
    private readonly Dictionary<FontFace, Atlas> _byFace = new(ReferenceEqualityComparer.Instance);
    private readonly List<Atlas> _growing = new();
    private readonly int[] _codepoints;

    public RaylibFonts(IReadOnlyList<GlyphRange> glyphs, Log? log)
    {
        _log = log;
        _codepoints = GlyphRange.Codepoints(glyphs);
    }


    /// <summary>The atlas for a face: the same file is loaded once whichever faces name it.</summary>
    public Atlas Get(FontFace face)
    {
        if (_byFace.TryGetValue(face, out var atlas)) return atlas;
        atlas = face.Path == null ? BuiltIn("") : Load(face);
        _byFace[face] = atlas;
        return atlas;
    }

    /// <summary>
    /// Notes the letters of a text that the faces drawing them have but no page holds yet;
    /// <see cref="BuildWanted"/> rasterises them. Nothing is kept for a text whose letters are all there.
    /// </summary>
    public void Want(FontFace font, ReadOnlySpan<int> codepoints)
    {
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp <= ' ') continue;
            var face = font.FaceFor(cp);
            var atlas = Get(face);
            if (atlas.BuiltIn || atlas.PageOf.ContainsKey(cp) || !face.HasGlyph(cp)) continue;
            if (atlas.Wanted.Count == 0) _growing.Add(atlas);
            atlas.Wanted.Add(cp);
        }
    }

    /// <summary>Rasterises the letters asked for since the last call, a page per file; true when any page was made.</summary>
    public bool BuildWanted()
    {
        if (_growing.Count == 0) return false;
        foreach (var atlas in _growing)
        {
            var letters = atlas.Wanted.ToArray();
            Array.Sort(letters);
            atlas.Wanted.Clear();
            if (AddPage(atlas, letters))
                _log?.Info($"font {System.IO.Path.GetFileName(atlas.Path)}: {letters.Length} more letters rasterised, page {atlas.Pages.Count}");
            else
                _log?.Error($"font {atlas.Path}: {letters.Length} more letters could not be rasterised; they are drawn as the first page's fallback glyph");
        }
        _growing.Clear();
        return true;
    }

    private Atlas BuiltIn(string path)
    {
        var atlas = new Atlas { BuiltIn = true, Path = path };
        atlas.Pages.Add(RL.GetFontDefault());
        return atlas;
    }

    private Atlas Load(FontFace face)
    {
        var full = System.IO.Path.GetFullPath(face.Path!);
        if (_byPath.TryGetValue(full, out var known)) return known;
        Atlas atlas;
        if (RegularFile.Refusal(full, 64L << 20) is { } refusal)
        {
            _log?.Error($"font {full}: {refusal}; drawing its text with the built-in font");
            atlas = BuiltIn(full);
        }
        else
        {
            atlas = new Atlas { Path = full };
            var first = Array.FindAll(_codepoints, face.HasGlyph);
            if (first.Length > 0 && !AddPage(atlas, first))
            {
                _log?.Error($"font {full}: not a TrueType font raylib can read; drawing its text with the built-in font");
                atlas = BuiltIn(full);
            }
        }
        _byPath[full] = atlas;
        return atlas;
    }

    private bool AddPage(Atlas atlas, int[] letters)
    {
        var font = LoadPadded(atlas.Path, letters);
        // NOTE: raylib answers a file it cannot parse with its built-in font rather than a failure.
        if (!RL.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id) return false;
        // Mipmaps keep small labels from shimmering when the 64 px glyphs are drawn at 26 px.
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        int page = atlas.Pages.Count;
        atlas.Pages.Add(font);
        foreach (var cp in letters) atlas.PageOf.TryAdd(cp, page);
        return true;
    }

    // What raylib's LoadFontEx does, with room enough around each glyph for every mipmap level, and an
    // atlas of its own packing: raylib sizes its atlas from the glyphs' area, which for a few wide glyphs
    // (a page of ideographs) leaves the last ones out of it, drawn as a slice of the whole texture.
    private static Font LoadPadded(string file, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return RL.GetFontDefault(); }
        var font = new Font { BaseSize = BaseSize, GlyphCount = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            font.Glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return RL.GetFontDefault();
        font.GlyphPadding = Padding;
        var (width, height, rowHeight) = AtlasSize(font.Glyphs, font.GlyphCount);
        var recs = (Rectangle*)RL.MemAlloc((uint)(font.GlyphCount * sizeof(Rectangle)));
        // Grey and alpha, as raylib's own atlases: white glyphs whose coverage is their alpha.
        var pixels = new byte[width * height * 2];
        int x = Padding, y = Padding;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            if (x + image.Width + Padding > width) { x = Padding; y += rowHeight; }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            var src = (byte*)image.Data;
            for (int row = 0; row < image.Height && src != null; row++)
                for (int col = 0; col < image.Width; col++)
                {
                    int at = ((y + row) * width + x + col) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = src[row * image.Width + col];
                }
            x += image.Width + 2 * Padding;
        }
        font.Recs = recs;
        fixed (byte* p = pixels)
            font.Texture = RL.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        return font;
    }

    // The smallest power-of-two atlas, no taller than wide, that the glyphs fill in rows as tall as the
    // tallest glyph (at least the base size) and its padding.
    private static (int Width, int Height, int RowHeight) AtlasSize(GlyphInfo* glyphs, int count)
    {
        int tallest = BaseSize;
        for (int i = 0; i < count; i++) tallest = System.Math.Max(tallest, glyphs[i].Image.Height);
        int rowHeight = tallest + 2 * Padding;
        for (int width = 64; ; width *= 2)
        {
            int x = Padding, rows = 1;
            bool fits = true;
            for (int i = 0; i < count && fits; i++)
            {
                int w = glyphs[i].Image.Width;
                if (w + 2 * Padding > width) fits = false;
                else if (x + w + Padding > width) { x = Padding; rows++; }
                x += w + 2 * Padding;
            }
            int height = 64;
            while (height < rows * rowHeight + Padding) height *= 2;
            if (fits && height <= width) return (width, height, rowHeight);
        }
    }

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var atlas in _byPath.Values)
            foreach (var f in atlas.Pages)
                if (f.Texture.Id != defaultId) RL.UnloadFont(f);
        _byPath.Clear();
        _byFace.Clear();
    }
}
