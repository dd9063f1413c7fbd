using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// One TrueType file's glyphs in one texture, rasterised at <see cref="RaylibFonts.BaseSize"/> and drawn
/// scaled down through mipmaps. It holds only the letters asked for: the few it starts with, then every
/// letter a frame is about to draw (<see cref="Want"/>, then <see cref="Grow"/> before the frame is drawn),
/// so a language nobody shows costs nothing. Growing rasterises just the new letters and packs the atlas
/// again with the ones it had. The mipmaps are made here, a box filter over the packed glyphs, and
/// uploaded with the atlas: a software GL makes them far more slowly.
/// </summary>
internal sealed unsafe class RaylibGlyphAtlas : IDisposable
{
    private readonly byte[] _file;
    private readonly HashSet<int> _held = new();
    private readonly List<int> _wanted = new();
    private Font _font;

    private RaylibGlyphAtlas(byte[] file) => _file = file;

    /// <summary>The font to draw with; its glyphs are those held.</summary>
    public Font Font => _font;

    /// <summary>An atlas of a font file's bytes holding <paramref name="first"/>; null when raylib cannot read the file as a font.</summary>
    public static RaylibGlyphAtlas? Open(byte[] file, ReadOnlySpan<int> first)
    {
        var atlas = new RaylibGlyphAtlas(file);
        foreach (var cp in first) atlas.Want(cp);
        if (!atlas.Grow() || atlas._font.Texture.Id == 0)
        {
            atlas.Dispose();
            return null;
        }
        return atlas;
    }

    /// <summary>Asks for a letter; true when the atlas lacks it, and it is added at the next <see cref="Grow"/>. No allocation once held.</summary>
    public bool Want(int codepoint)
    {
        if (_held.Contains(codepoint) || _wanted.Contains(codepoint)) return false;
        _wanted.Add(codepoint);
        return true;
    }

    /// <summary>Adds the letters asked for since the last call: rasterises them, packs the atlas again and uploads it. False when raylib refused the file.</summary>
    public bool Grow()
    {
        if (_wanted.Count == 0) return true;
        var added = _wanted.ToArray();
        _wanted.Clear();
        GlyphInfo* fresh;
        fixed (byte* d = _file)
        fixed (int* c = added)
            fresh = RL.LoadFontData(d, _file.Length, RaylibFonts.BaseSize, c, added.Length, FontType.Default);
        if (fresh == null) return false;
        foreach (var cp in added) _held.Add(cp);

        // The glyphs held so far and the new ones in one array of raylib's own, which UnloadFont frees.
        int old = _font.GlyphCount, count = old + added.Length;
        var glyphs = (GlyphInfo*)RL.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        if (old > 0) Buffer.MemoryCopy(_font.Glyphs, glyphs, count * sizeof(GlyphInfo), old * sizeof(GlyphInfo));
        Buffer.MemoryCopy(fresh, glyphs + old, (count - old) * sizeof(GlyphInfo), added.Length * sizeof(GlyphInfo));
        // The glyph images moved into the new array; only the arrays that held them go.
        RL.MemFree(fresh);
        if (old > 0) RL.MemFree(_font.Glyphs);
        if (_font.Recs != null) RL.MemFree(_font.Recs);
        if (_font.Texture.Id != 0) RL.UnloadTexture(_font.Texture);

        Rectangle* recs = null;
        var image = RL.GenImageFontAtlas(glyphs, &recs, count, RaylibFonts.BaseSize, RaylibFonts.Padding, 0);
        _font = new Font
        {
            BaseSize = RaylibFonts.BaseSize,
            GlyphCount = count,
            GlyphPadding = RaylibFonts.Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Upload(image),
        };
        RL.UnloadImage(image);
        return true;
    }

    // The packed atlas (grey and alpha, two bytes a pixel) with every mipmap level below it, in one upload.
    private static Texture2D Upload(Image atlas)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha) return RL.LoadTextureFromImage(atlas);
        int levels = MipmapChain.FullLevels(atlas.Width, atlas.Height);
        var pixels = new byte[MipmapChain.Bytes(atlas.Width, atlas.Height, levels, 2)];
        new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2).CopyTo(pixels);
        MipmapChain.Fill(pixels, atlas.Width, atlas.Height, levels, 2);
        Texture2D texture;
        fixed (byte* p = pixels)
            texture = RL.LoadTextureFromImage(new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha });
        // Mipmaps keep small labels from shimmering when the 64 px glyphs are drawn at 26 px.
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        if (_font.Glyphs != null || _font.Texture.Id != 0) RL.UnloadFont(_font);
        _font = default;
    }
}
