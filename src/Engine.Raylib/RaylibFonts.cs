using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The fonts the window draws with: one glyph atlas per TrueType file, rasterised once at a large size
/// for the glyph ranges the game hands over (those of the languages it is translated into), then
/// scaled down with filtering. A file that is missing or unreadable is reported once and drawn with
/// raylib's built-in font, so a broken install still shows its words.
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

    private readonly Log? _log;
    private readonly Dictionary<string, Font> _byPath = new();
    private readonly Dictionary<FontFace, Font> _byFace = new(ReferenceEqualityComparer.Instance);
    private readonly int[] _codepoints;

    public RaylibFonts(IReadOnlyList<GlyphRange> glyphs, Log? log)
    {
        _log = log;
        _codepoints = GlyphRange.Codepoints(glyphs);
    }

    /// <summary>The atlas for a face: the same file is loaded once whichever faces name it.</summary>
    public Font Get(FontFace face)
    {
        if (_byFace.TryGetValue(face, out var font)) return font;
        font = face.Path == null ? RL.GetFontDefault() : Load(face.Path);
        _byFace[face] = font;
        return font;
    }

    private Font Load(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (_byPath.TryGetValue(full, out var known)) return known;
        Font font;
        if (RegularFile.Refusal(full, 64L << 20) is { } refusal)
        {
            _log?.Error($"font {full}: {refusal}; drawing its text with the built-in font");
            font = RL.GetFontDefault();
        }
        else
        {
            font = LoadPadded(full);
            // NOTE: raylib answers a file it cannot parse with its built-in font rather than a failure.
            if (!RL.IsFontValid(font) || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
            {
                _log?.Error($"font {full}: not a TrueType font raylib can read; drawing its text with the built-in font");
                font = RL.GetFontDefault();
            }
            else
            {
                // Mipmaps keep small labels from shimmering when the 64 px glyphs are drawn at 26 px.
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
        }
        _byPath[full] = font;
        return font;
    }

    // What raylib's LoadFontEx does, with room enough around each glyph for every mipmap level.
    private Font LoadPadded(string file)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return RL.GetFontDefault(); }
        var font = new Font { BaseSize = BaseSize, GlyphCount = _codepoints.Length };
        fixed (byte* d = data)
        fixed (int* c = _codepoints)
            font.Glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, _codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return RL.GetFontDefault();
        font.GlyphPadding = Padding;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, BaseSize, Padding, 0);
        font.Recs = recs;
        font.Texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        return font;
    }

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var f in _byPath.Values)
            if (f.Texture.Id != defaultId) RL.UnloadFont(f);
        _byPath.Clear();
        _byFace.Clear();
    }
}
