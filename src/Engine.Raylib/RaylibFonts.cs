using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The fonts the window draws with: one glyph atlas per TrueType file (<see cref="RaylibGlyphAtlas"/>),
/// holding the letters it starts with and every letter drawn since. A file that is missing or unreadable
/// is reported once and drawn with raylib's built-in font, so a broken install still shows its words.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    /// <summary>The pixel height glyphs are rasterised at; titles at the 1080x1920 reference are 64 px.</summary>
    public const int BaseSize = 64;

    /// <summary>
    /// Empty pixels around each glyph in the atlas. Small labels draw from the mipmaps, where raylib's own 4
    /// pixels shrink to one: a neighbour's edge then shows as a stray mark before a letter ("Д").
    /// </summary>
    public const int Padding = 16;

    private readonly Log? _log;
    private readonly Dictionary<string, RaylibGlyphAtlas?> _byPath = new();
    private readonly Dictionary<FontFace, RaylibGlyphAtlas?> _byFace = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibGlyphAtlas> _growing = new();
    private readonly List<RaylibGlyphAtlas> _all = new();
    private readonly int[] _codepoints;
    private readonly Dictionary<string, FontFace> _measuring = new();
    // Atlases of the first letters packed on workers from the start, by full path, taken when first drawn;
    // the list is made on a worker too, and read by the main thread only once that is done.
    private readonly Task<Dictionary<string, Task<(byte[]? File, RaylibGlyphAtlas.Packed? Packed)>>> _ahead;

    /// <param name="glyphs">The letters every atlas starts with; the rest are added as they are drawn.</param>
    /// <param name="fontFiles">Font files (worked out on a worker) whose first atlases are packed on workers at once, before the window needs them.</param>
    public RaylibFonts(IReadOnlyList<GlyphRange> glyphs, Log? log, Task<IReadOnlyList<string>>? fontFiles = null)
    {
        _log = log;
        _codepoints = GlyphRange.Codepoints(glyphs);
        var letters = _codepoints;
        _ahead = (fontFiles ?? Task.FromResult<IReadOnlyList<string>>(Array.Empty<string>())).ContinueWith(files =>
        {
            var ahead = new Dictionary<string, Task<(byte[]?, RaylibGlyphAtlas.Packed?)>>();
            // A list that could not be made packs nothing ahead: the fonts then open as they are first drawn.
            if (!files.IsCompletedSuccessfully) return ahead;
            foreach (var file in files.Result)
            {
                var full = System.IO.Path.GetFullPath(file);
                if (!ahead.ContainsKey(full)) ahead[full] = Task.Run(() => PackAhead(full, letters));
            }
            return ahead;
        }, TaskScheduler.Default);
    }

    private static (byte[]?, RaylibGlyphAtlas.Packed?) PackAhead(string full, int[] letters)
    {
        if (RegularFile.Refusal(full, 64L << 20) != null) return (null, null);
        try
        {
            var data = File.ReadAllBytes(full);
            return (data, RaylibGlyphAtlas.Pack(data, letters));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, null); }
    }

    private int[] FirstLetters(FontFace face)
    {
        if (!face.MeasuresFromFile) return _codepoints;
        var own = Array.FindAll(_codepoints, face.HasGlyph);
        return own.Length > 0 ? own : new[] { (int)' ' };
    }

    /// <summary>The font for a face: the same file is loaded once whichever faces name it.</summary>
    public Font Get(FontFace face) => Atlas(face)?.Font ?? RL.GetFontDefault();

    /// <summary>Asks the face's atlas for a letter a frame is about to draw; <see cref="Grow"/> adds those it lacks.</summary>
    public void Want(FontFace face, int codepoint)
    {
        if (Atlas(face) is not { } atlas) return;
        if (atlas.Want(codepoint) && !_growing.Contains(atlas)) _growing.Add(atlas);
    }

    /// <summary>Swaps in what was packed in the background, then adds to each atlas the letters asked for since the last call.</summary>
    public void Grow()
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Poll();
        if (_growing.Count == 0) return;
        for (int i = 0; i < _growing.Count; i++) _growing[i].Grow();
        _growing.Clear();
    }

    /// <summary>
    /// Opens a file's atlas if it is not open yet and packs these letters into it on a worker, swapped in on
    /// a later frame. Only the letters the file has are packed, and a file with none of them is left
    /// unopened: the Japanese letters go to the Japanese face, not to Comfortaa's atlas as boxes.
    /// </summary>
    public void Hold(string path, IReadOnlyList<GlyphRange> letters)
    {
        var face = MeasuringFace(path);
        var own = Array.FindAll(GlyphRange.Codepoints(letters), cp => cp > ' ' && face.HasGlyph(cp));
        if (own.Length > 0) Load(path, face)?.GrowInBackground(own);
    }

    // A face read by Skia only to ask which letters a file has, one per file.
    private FontFace MeasuringFace(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (!_measuring.TryGetValue(full, out var face)) _measuring[full] = face = new FontFace(full);
        return face;
    }

    private RaylibGlyphAtlas? Atlas(FontFace face)
    {
        if (_byFace.TryGetValue(face, out var atlas)) return atlas;
        atlas = face.Path == null ? null : Load(face.Path, face);
        _byFace[face] = atlas;
        return atlas;
    }

    // The atlas of a file; a new one starts with the first letters the file has (a face of another script
    // has none of Basic Latin, and starts with the space alone rather than with boxes).
    private RaylibGlyphAtlas? Load(string path, FontFace face)
    {
        var full = System.IO.Path.GetFullPath(path);
        if (_byPath.TryGetValue(full, out var known)) return known;
        RaylibGlyphAtlas? atlas = null;
        if (_ahead.Result.Remove(full, out var ahead))
        {
            // Packed from the start; waited for if it is still being packed, read again if it could not be.
            var (data, packed) = ahead.Result;
            if (data != null && (atlas = RaylibGlyphAtlas.Open(data, packed, _codepoints)) != null)
            {
                _byPath[full] = atlas;
                _all.Add(atlas);
                return atlas;
            }
        }
        if (RegularFile.Refusal(full, 64L << 20) is { } refusal)
            _log?.Error($"font {full}: {refusal}; drawing its text with the built-in font");
        else
        {
            byte[]? data = null;
            try { data = File.ReadAllBytes(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log?.Error($"font {full}: {e.Message}; drawing its text with the built-in font"); }
            // NOTE: raylib answers a file it cannot parse with no glyphs rather than a failure.
            if (data != null && (atlas = RaylibGlyphAtlas.Open(data, null, FirstLetters(face))) == null)
                _log?.Error($"font {full}: not a TrueType font raylib can read; drawing its text with the built-in font");
        }
        _byPath[full] = atlas;
        if (atlas != null) _all.Add(atlas);
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _byPath.Values) atlas?.Dispose();
        _byPath.Clear();
        _byFace.Clear();
        _all.Clear();
    }
}
