using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// One TrueType file's glyphs in one texture, rasterised at <see cref="RaylibFonts.BaseSize"/> and drawn
/// scaled down through mipmaps. It holds only the letters asked for: the few it starts with, then every
/// letter a frame is about to draw (<see cref="Want"/>, then <see cref="Grow"/> before the frame is drawn),
/// so a language nobody shows costs nothing. Letters known ahead are packed on a worker
/// (<see cref="GrowInBackground"/>) and the atlas swapped in on a later frame (<see cref="Poll"/>).
/// Packing (rasterising, laying the glyphs out, the mipmaps: a box filter made here, since a software GL
/// makes them far more slowly) runs on any thread; only the upload is the main thread's.
/// </summary>
internal sealed unsafe class RaylibGlyphAtlas : IDisposable
{
    private readonly byte[] _file;
    private readonly HashSet<int> _held = new();
    private readonly List<int> _wanted = new();
    private Task<Packed?>? _packing;
    private Font _font;

    private RaylibGlyphAtlas(byte[] file) => _file = file;

    /// <summary>The font to draw with; its glyphs are those held.</summary>
    public Font Font => _font;

    /// <summary>The glyphs of some letters laid out in one picture with its mipmaps, not yet uploaded.</summary>
    public sealed class Packed
    {
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal int[] Codepoints = Array.Empty<int>();
        internal byte[] Pixels = Array.Empty<byte>();
        internal int Width, Height, Levels;
    }

    /// <summary>Rasterises and packs these letters of a font file's bytes, on any thread; null when raylib cannot read the file as a font.</summary>
    public static Packed? Pack(byte[] file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = file)
        fixed (int* c = codepoints)
            glyphs = RL.LoadFontData(d, file.Length, RaylibFonts.BaseSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        int count = codepoints.Length;
        var (width, height, rowHeight) = AtlasSize(glyphs, count);
        var recs = (Rectangle*)RL.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        int levels = MipmapChain.FullLevels(width, height);
        var pixels = new byte[MipmapChain.Bytes(width, height, levels, 2)];
        // Grey and alpha, as raylib's own atlases: white glyphs whose coverage is their alpha, in rows.
        int pad = RaylibFonts.Padding, x = pad, y = pad;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + pad > width) { x = pad; y += rowHeight; }
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            var src = (byte*)image.Data;
            for (int row = 0; row < image.Height && src != null; row++)
                for (int col = 0; col < image.Width; col++)
                {
                    int at = ((y + row) * width + x + col) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = src[row * image.Width + col];
                }
            x += image.Width + 2 * pad;
        }
        MipmapChain.Fill(pixels, width, height, levels, 2);
        return new Packed { Glyphs = glyphs, Recs = recs, Codepoints = codepoints, Pixels = pixels, Width = width, Height = height, Levels = levels };
    }

    // The smallest power-of-two picture, no taller than wide, that the glyphs fill in rows as tall as the
    // tallest glyph (at least the base size) and its padding. NOTE: raylib's own atlas is sized from the
    // glyphs' area, which for a few wide glyphs (the first ideographs a frame draws) leaves the last ones
    // out of it, each then drawn as a slice of the whole texture.
    private static (int Width, int Height, int RowHeight) AtlasSize(GlyphInfo* glyphs, int count)
    {
        int pad = RaylibFonts.Padding, tallest = RaylibFonts.BaseSize;
        for (int i = 0; i < count; i++) tallest = Math.Max(tallest, glyphs[i].Image.Height);
        int rowHeight = tallest + 2 * pad;
        for (int width = 64; ; width *= 2)
        {
            int x = pad, rows = 1;
            bool fits = true;
            for (int i = 0; i < count && fits; i++)
            {
                int w = glyphs[i].Image.Width;
                if (w + 2 * pad > width) fits = false;
                else if (x + w + pad > width) { x = pad; rows++; }
                x += w + 2 * pad;
            }
            int height = 64;
            while (height < rows * rowHeight + pad) height *= 2;
            if (fits && height <= width) return (width, height, rowHeight);
        }
    }

    /// <summary>An atlas of a font file's bytes holding what <paramref name="first"/> packed (or, when null, <paramref name="letters"/>); null when raylib cannot read the file.</summary>
    public static RaylibGlyphAtlas? Open(byte[] file, Packed? first, int[] letters)
    {
        first ??= Pack(file, letters);
        if (first == null) return null;
        var atlas = new RaylibGlyphAtlas(file);
        atlas.Install(first);
        return atlas;
    }

    /// <summary>Asks for a letter; true when the atlas lacks it, and it is added at the next <see cref="Grow"/>. No allocation once held.</summary>
    public bool Want(int codepoint)
    {
        if (_held.Contains(codepoint) || _wanted.Contains(codepoint)) return false;
        _wanted.Add(codepoint);
        return true;
    }

    /// <summary>Adds the letters asked for since the last call, now: the atlas is packed again with them and uploaded.</summary>
    public void Grow()
    {
        if (_wanted.Count == 0) return;
        var all = Letters(_wanted);
        _wanted.Clear();
        if (Pack(_file, all) is { } packed) Install(packed);
    }

    /// <summary>Packs the atlas with these letters too on a worker; <see cref="Poll"/> swaps it in once done.</summary>
    public void GrowInBackground(IEnumerable<int> letters)
    {
        if (_packing != null) return;
        var all = Letters(letters);
        var file = _file;
        _packing = Task.Run(() => Pack(file, all));
    }

    /// <summary>Swaps in an atlas packed in the background, once done. Main thread.</summary>
    public void Poll()
    {
        if (_packing is not { IsCompleted: true } done) return;
        _packing = null;
        if (done.IsCompletedSuccessfully && done.Result is { } packed) Install(packed);
    }

    // The letters held and these, each once.
    private int[] Letters(IEnumerable<int> more)
    {
        var all = new List<int>(_held);
        foreach (var cp in more)
            if (!_held.Contains(cp) && !all.Contains(cp)) all.Add(cp);
        return all.ToArray();
    }

    private void Install(Packed packed)
    {
        Texture2D texture;
        fixed (byte* p = packed.Pixels)
            texture = RL.LoadTextureFromImage(new Image { Data = p, Width = packed.Width, Height = packed.Height, Mipmaps = packed.Levels, Format = PixelFormat.UncompressedGrayAlpha });
        // Mipmaps keep small labels from shimmering when the 64 px glyphs are drawn at 26 px.
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        Unload();
        _font = new Font
        {
            BaseSize = RaylibFonts.BaseSize,
            GlyphCount = packed.Codepoints.Length,
            GlyphPadding = RaylibFonts.Padding,
            Glyphs = packed.Glyphs,
            Recs = packed.Recs,
            Texture = texture,
        };
        // Letters added now while this was packed are asked for again by the next frame that draws them.
        _held.Clear();
        foreach (var cp in packed.Codepoints) _held.Add(cp);
    }

    private void Unload()
    {
        if (_font.Glyphs != null || _font.Texture.Id != 0) RL.UnloadFont(_font);
        _font = default;
    }

    public void Dispose()
    {
        // A packing still running is left to finish; its glyphs go with the process.
        _packing = null;
        Unload();
    }
}
