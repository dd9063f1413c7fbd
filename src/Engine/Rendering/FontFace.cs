using System.Diagnostics;
using System.Text;
using SkiaSharp;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A TrueType face as loaded by a backend; <see cref="Native"/> is the backend's handle.
///
/// The face also measures text, with the font file itself (through Skia), so a headless run lays
/// labels out exactly as the window does. Advances are linear in the size, so one cached advance per
/// code point serves every size. Without a file the widths are a fixed estimate that the backend's
/// built-in font roughly matches.
///
/// Lines of a label are <see cref="LineHeight"/> apart; DrawText's top-left is the top of the em box
/// (pixelSize tall), which the label centres in its line.
///
/// A face may have fallbacks: a code point it lacks is measured and drawn with the first fallback that
/// has it (a second script's face), and one no face has with <see cref="LastResort"/> (the machine's
/// font), asked only then. <see cref="FaceFor"/> says which face draws a code point.
/// </summary>
public sealed class FontFace
{
    /// <summary>Space between the tops of two lines, as a multiple of the pixel size.</summary>
    public const float LineSpacing = 1.2f;
    private const float MeasureSize = 100f;

    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, FontFace> _faceOf = new();
    private readonly FontFace[] _fallbacks = Array.Empty<FontFace>();
    private readonly SKTypeface? _typeface;
    private readonly SKFont? _font;
    private FontFace? _lastResort;
    private bool _lastResortAsked;

    /// <summary>A face whose missing code points come from <paramref name="fallbacks"/>, in order.</summary>
    public FontFace(string? path, IEnumerable<FontFace> fallbacks) : this(path) => _fallbacks = fallbacks.ToArray();

    public FontFace(string? path)
    {
        Path = path;
        if (path == null) return;
        try
        {
            // A font is a regular file; a named pipe or a device in its place would hold or flood the reader.
            if (RegularFile.Refusal(path, MaxFontBytes) != null) return;
            _typeface = SKTypeface.FromFile(path);
            if (_typeface != null) _font = new SKFont(_typeface, MeasureSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
            if (_font != null)
            {
                var m = _font.Metrics;
                float box = (m.Descent - m.Ascent) / MeasureSize;
                if (box > 0.5f && box < 3f)
                {
                    LineBoxPerEm = box;
                    AscentPerEm = -m.Ascent / MeasureSize;
                }
            }
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            _typeface = null;
        }
    }

    /// <summary>The font file, or null for the backend's built-in font.</summary>
    public string? Path { get; }
    public object? Native { get; set; }

    /// <summary>True when widths come from the font file rather than the estimate.</summary>
    public bool MeasuresFromFile => _font != null;

    /// <summary>
    /// The height from ascent to descent per em. Backends that size fonts by that height (raylib does)
    /// draw at pixelSize times this, so text is as wide as it was measured.
    /// </summary>
    public float LineBoxPerEm { get; } = 1f;

    /// <summary>
    /// The height from the top of that box to the baseline, per em. A letter from a fallback face sits on
    /// the first face's baseline: faces of other scripts have boxes of other heights (Noto CJK's is taller
    /// than Comfortaa's), and centring each on the em box would lift the Latin digits of "第28关".
    /// </summary>
    public float AscentPerEm { get; } = 0.8f;

    public static float LineHeight(float pixelSize) => pixelSize * LineSpacing;

    /// <summary>The faces asked, in order, for a code point this one lacks.</summary>
    public IReadOnlyList<FontFace> Fallbacks => _fallbacks;

    /// <summary>Asked once, for the first code point that no face of the chain has: the machine's font, or null.</summary>
    public Func<FontFace?>? LastResort { get; init; }

    /// <summary>True when the font file has a glyph of its own for the code point (the built-in font: Basic Latin only).</summary>
    public bool HasGlyph(int codepoint) => _font != null ? _font.GetGlyph(codepoint) != 0 : codepoint is >= 0x20 and < 0x7F;

    /// <summary>The face that draws this code point: this one, else the first fallback that has it, else the last resort if it has it, else this one.</summary>
    public FontFace FaceFor(int codepoint)
    {
        if (_faceOf.TryGetValue(codepoint, out var face)) return face;
        face = this;
        if (codepoint >= 0x20 && !HasGlyph(codepoint))
        {
            face = Array.Find(_fallbacks, f => f.HasGlyph(codepoint)) ?? this;
            if (face == this && LastResort != null)
            {
                if (!_lastResortAsked) { _lastResortAsked = true; _lastResort = LastResort(); }
                if (_lastResort != null && _lastResort.HasGlyph(codepoint)) face = _lastResort;
            }
        }
        _faceOf[codepoint] = face;
        return face;
    }

    /// <summary>How far the pen moves after this code point at this pixel size, in the face that draws it.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        if (!_advances.TryGetValue(codepoint, out var adv))
        {
            var face = FaceFor(codepoint);
            adv = face == this ? MeasureOne(codepoint) : face.Advance(codepoint, MeasureSize);
            _advances[codepoint] = adv;
        }
        return adv * pixelSize / MeasureSize;
    }

    /// <summary>The width of a run of code points drawn on one line.</summary>
    public float Measure(ReadOnlySpan<int> codepoints, float pixelSize)
    {
        float w = 0;
        for (int i = 0; i < codepoints.Length; i++) w += Advance(codepoints[i], pixelSize);
        return w;
    }

    private float MeasureOne(int cp)
    {
        if (cp == '\n' || cp == '\r') return 0;
        if (_font == null) return EstimateAdvance(cp) * MeasureSize;
        ushort glyph = _font.GetGlyph(cp);
        // NOTE: a code point the face lacks is drawn as the face's fallback glyph; measure that one.
        if (glyph == 0) glyph = _font.GetGlyph('?');
        Span<ushort> glyphs = stackalloc ushort[1] { glyph };
        Span<float> widths = stackalloc float[1];
        _font.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
        return widths[0];
    }

    // Rough proportions of a sans-serif face, in ems.
    private static float EstimateAdvance(int cp)
    {
        if (cp == ' ') return 0.3f;
        if (cp is 'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';') return 0.28f;
        if (cp is 'm' or 'w' or 'M' or 'W') return 0.85f;
        if (cp >= 'A' && cp <= 'Z') return 0.66f;
        if (cp >= '0' && cp <= '9') return 0.6f;
        return 0.56f;
    }

    // ---- finding a face on this machine ----

    /// <summary>
    /// The machine's font that covers Latin, Vietnamese and Cyrillic, or null (nothing is logged): a last
    /// resort for a letter the game's own faces lack. <paramref name="cache"/> as for <see cref="Default"/>.
    /// </summary>
    public static FontFace? Installed(DiskCache? cache = null) => Discovered(cache) is { } path ? new FontFace(path) : null;

    // The machine's answer, asked once per process.
    private static readonly object DiscoveryGate = new();
    private static bool _discovered;
    private static string? _discoveredPath;

    private static string? Discovered(DiskCache? cache)
    {
        lock (DiscoveryGate)
        {
            if (!_discovered)
            {
                _discoveredPath = Discover(cache);
                _discovered = true;
            }
            return _discoveredPath;
        }
    }

    // Families with the rounded look we want, best first; the first one installed wins.
    private static readonly string[] RoundedFamilies =
        { "Nunito", "Varela Round", "M PLUS Rounded 1c", "Quicksand", "Comfortaa", "Baloo 2", "Fredoka" };

    private const string CoverageSample = "AaĐđẫệЖжЯя";

    /// <summary>
    /// A face from a file or the machine, for an interface that ships none of its own (a game's own faces
    /// are listed in its assets, see InterfaceFonts): <paramref name="explicitPath"/> when it names a readable font file, else a
    /// rounded sans-serif covering Latin, Vietnamese and Cyrillic found through fontconfig, else
    /// DejaVu Sans, else the backend's built-in font (reported with one line). <paramref name="cache"/> keeps
    /// what fontconfig found between runs (<see cref="Runtime.Cache"/>; null asks it every run).
    /// </summary>
    public static FontFace Default(Log log, string? explicitPath = null, DiskCache? cache = null)
    {
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            if (File.Exists(explicitPath) && Covers(explicitPath)) return new FontFace(explicitPath);
            log.Error($"font file \"{explicitPath}\" is missing or does not cover Latin, Vietnamese and Cyrillic; looking for an installed font");
        }
        var found = Discovered(cache);
        if (found == null)
        {
            log.Error("no installed font covers Latin, Vietnamese and Cyrillic (fontconfig found none); text uses the built-in font");
            return new FontFace(null);
        }
        return new FontFace(found);
    }

    /// <summary>
    /// The bold face of the same family as a regular one (for titles and big buttons), found beside it or
    /// through fontconfig; the regular face itself when the family has no bold that covers our letters.
    /// </summary>
    public static FontFace BoldOf(FontFace regular, DiskCache? cache = null)
    {
        if (regular.Path == null) return regular;
        var dir = System.IO.Path.GetDirectoryName(regular.Path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(regular.Path);
        var ext = System.IO.Path.GetExtension(regular.Path);
        foreach (var candidate in new[] { name + "-Bold", name.Replace("-Regular", "-Bold", StringComparison.Ordinal), name + "Bold" })
        {
            var file = System.IO.Path.Combine(dir, candidate + ext);
            if (file != regular.Path && File.Exists(file) && Covers(file)) return new FontFace(file);
        }
        string? family = null;
        try
        {
            using var tf = SKTypeface.FromFile(regular.Path);
            family = tf?.FamilyName;
        }
        catch (Exception e) when (e is IOException or ArgumentException) { }
        if (family != null)
        {
            string question = "bold of " + regular.Path;
            if (Remembered(cache, question) is { } known) return known == regular.Path ? regular : new FontFace(known);
            var match = RunFontconfig("fc-match", family + ":bold:lang=vi", "%{file}")?.Trim();
            bool usable = match != null && match != regular.Path && IsFontFile(match) && Covers(match);
            // The answer "no bold" is kept too, as the regular face itself.
            Remember(cache, question, usable ? match : regular.Path);
            if (usable) return new FontFace(match!);
        }
        return regular;
    }

    // The faces found are kept in the cache between runs, so a start need not ask fontconfig (tens of
    // milliseconds): an entry is used only while the font folders are unchanged and the file it names
    // still is a font covering our letters.
    private const string CacheKind = "fonts";

    // The font folders' and fontconfig caches' change times: installing or removing a font changes one.
    private static string FontFoldersStamp()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var sb = new StringBuilder("fonts 1");
        foreach (var dir in new[]
                 {
                     "/usr/share/fonts", "/usr/local/share/fonts", "/etc/fonts", "/var/cache/fontconfig",
                     System.IO.Path.Combine(home, ".fonts"), System.IO.Path.Combine(home, ".local", "share", "fonts"),
                     System.IO.Path.Combine(home, ".cache", "fontconfig"),
                 })
        {
            try
            {
                if (Directory.Exists(dir)) sb.Append('|').Append(dir).Append('=').Append(Directory.GetLastWriteTimeUtc(dir).Ticks);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return sb.ToString();
    }

    // A face found before under this question, if it still stands; else null.
    private static string? Remembered(DiskCache? cache, string question)
    {
        if (cache?.Read(CacheKind, DiskCache.Key(FontFoldersStamp(), question)) is not { } bytes) return null;
        var path = Encoding.UTF8.GetString(bytes);
        return IsFontFile(path) && File.Exists(path) && Covers(path) ? path : null;
    }

    private static void Remember(DiskCache? cache, string question, string? path)
    {
        if (path != null) cache?.Write(CacheKind, DiskCache.Key(FontFoldersStamp(), question), Encoding.UTF8.GetBytes(path));
    }

    private static string? Discover(DiskCache? cache)
    {
        if (Remembered(cache, "regular") is { } known) return known;
        var found = DiscoverNow();
        Remember(cache, "regular", found);
        return found;
    }

    private static string? DiscoverNow()
    {
        // fc-list gives "family|file" lines of every face that covers Vietnamese.
        var listing = RunFontconfig("fc-list", ":lang=vi", "%{family}|%{style}|%{file}\n");
        if (listing != null)
        {
            foreach (var family in RoundedFamilies)
                foreach (var line in listing.Split('\n'))
                {
                    var parts = line.Split('|');
                    if (parts.Length != 3 || !IsFontFile(parts[2])) continue;
                    if (!parts[0].Split(',').Contains(family) || !IsRegular(parts[1])) continue;
                    if (Covers(parts[2])) return parts[2];
                }
        }
        foreach (var dejavu in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf" })
            if (File.Exists(dejavu) && Covers(dejavu)) return dejavu;
        var match = RunFontconfig("fc-match", "sans-serif:lang=vi", "%{file}");
        if (match != null && IsFontFile(match.Trim()) && Covers(match.Trim())) return match.Trim();
        return null;
    }

    private static bool IsRegular(string style) =>
        style.Contains("Regular", StringComparison.OrdinalIgnoreCase) || style.Contains("Book", StringComparison.OrdinalIgnoreCase) || style.Length == 0;

    private static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>The largest font file taken: a face with every CJK glyph is some 20 MiB.</summary>
    private const long MaxFontBytes = 64L << 20;

    private static bool Covers(string path)
    {
        try
        {
            // A font is a regular file; a named pipe or a device in its place would hold or flood the reader.
            if (RegularFile.Refusal(path, MaxFontBytes) != null) return false;
            using var tf = SKTypeface.FromFile(path);
            if (tf == null) return false;
            using var font = new SKFont(tf, MeasureSize);
            return font.ContainsGlyphs(CoverageSample);
        }
        catch (Exception e) when (e is IOException or ArgumentException) { return false; }
    }

    // NOTE: the tool is started directly with an argument list, never through a shell.
    private static string? RunFontconfig(string tool, string pattern, string format)
    {
        try
        {
            var psi = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
