using System.Numerics;
using System.Xml;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A picture to draw in the world: an SVG under Assets/Art (or raw pixels), its size in world units and
/// its pivot. SVG art is authored at 100 SVG units per world unit and rasterised when first drawn at the
/// screen's own pixels per world unit, so it stays crisp at any window size.
/// An SVG may set its pivot on the root element: data-pivot="0.5 0" (x, y from the bottom left, 0..1).
///
/// The file is read once and its picture kept. Rasterised pixels go through the runtime's disk cache,
/// keyed by the file's bytes and the size, so art drawn once is read back on later runs (and new or
/// changed art simply misses). <see cref="Prepare"/> rasterises on a worker thread ahead of drawing; the
/// texture is still made on the main thread, where the graphics backend lives. An SVG that is just one
/// plain rectangle of colour over its whole area becomes a 1-pixel texture stretched over the quad.
/// </summary>
public sealed class Sprite : IAsset<Sprite>
{
    public const float SvgUnitsPerWorldUnit = 100f;

    /// <summary>Changes whenever rasterising gives other pixels, so pixels kept on disk by an older build are not used.</summary>
    private const string RasterVersion = "raster 2";
    private const string CacheKind = "art";

    private readonly string? _svgFile;
    private readonly byte[]? _pixels;
    private readonly int _pixelWidth, _pixelHeight;
    private readonly DiskCache? _cache;
    private Lazy<SvgPicture>? _picture;
    private readonly Lazy<string?>? _fileKey;
    private Texture? _texture;
    private float _texturePpu;
    private IGraphics? _textureOwner;
    // A rasterising started by Prepare: its density and pixel size, and the pixels when done.
    // The main thread runs it itself when no worker has picked it up yet, rather than wait its turn.
    private (float Ppu, int Width, int Height, Lazy<byte[]> Pixels)? _prepared;

    private Sprite(string name, string? svgFile, byte[]? pixels, int pw, int ph, Vector2 size, Vector2 pivot, Color? flat = null, DiskCache? cache = null)
    {
        Name = name;
        _svgFile = svgFile;
        _pixels = pixels;
        _pixelWidth = pw;
        _pixelHeight = ph;
        Size = size;
        Pivot = pivot;
        FlatColor = flat;
        _cache = cache;
        if (svgFile != null)
        {
            _picture = NewPicture(svgFile);
            _fileKey = new Lazy<string?>(() => DiskCache.FileKey(svgFile, RasterVersion), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    private static Lazy<SvgPicture> NewPicture(string svgFile) =>
        new(() => SvgRasterizer.Parse(svgFile), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Gives back the texture, a rasterising started ahead and the drawing read from the SVG file; all are
    /// made again when the sprite is next drawn. True when it held any of them.
    /// </summary>
    public bool Release()
    {
        bool held = _texture != null || _prepared != null || _picture?.IsValueCreated == true;
        if (_texture != null) _textureOwner?.DeleteTexture(_texture);
        _texture = null;
        _textureOwner = null;
        _texturePpu = 0;
        _prepared = null;
        if (_svgFile != null && _picture!.IsValueCreated)
        {
            var old = Interlocked.Exchange(ref _picture, NewPicture(_svgFile));
            // NOTE: a worker still rasterising from the old drawing keeps it until it is done, so it is never
            // disposed under it: the collector frees it then. Workers starting later read the new one. Freeing
            // a level's drawings takes milliseconds, so a worker does it, off the frame that lets them go.
            if (Volatile.Read(ref _rasterising) == 0) NativeHeap.FreeSoon(old.Value);
        }
        return held;
    }

    // Rasterisings running now, on any thread: the drawing they read is not disposed under them.
    private int _rasterising;

    /// <summary>The colour of an SVG that is one plain rectangle over its whole area, drawn as a stretched pixel; null otherwise.</summary>
    public Color? FlatColor { get; }

    public string Name { get; }
    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; }
    /// <summary>The point the sprite turns about, 0..1 from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The local rectangle the sprite covers, its pivot at the origin.</summary>
    public RectF LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, float pixelsPerUnit, Vector2 pivot) =>
        new(name, null, rgba, width, height, new Vector2(width / pixelsPerUnit, height / pixelsPerUnit), pivot);

    public static Sprite? LoadAsset(AssetDatabase assets, string path)
    {
        var file = assets.ResolveFile(path, ".svg");
        if (file == null)
        {
            assets.Runtime.Log.Error($"sprite \"{path}\": no file {path}.svg under {assets.Root}");
            return null;
        }
        var (size, pivot, flat) = ReadSvgHeader(file);
        return new Sprite(path, file, null, 0, 0, size / SvgUnitsPerWorldUnit, pivot, flat, assets.Runtime.Cache);
    }

    /// <summary>
    /// Reads the SVG's drawing now, on any thread, unless it is read already: on a first launch, when no pixels
    /// are kept on disk yet, the first draw then only rasterises it.
    /// </summary>
    public void ReadDrawing() => _ = _picture?.Value;

    /// <summary>The texture for drawing at this many screen pixels per world unit, rasterised again when it grows.</summary>
    public Texture? GetTexture(IGraphics graphics, float pixelsPerUnit)
    {
        if (_texture != null && _textureOwner == graphics && (_pixels != null || pixelsPerUnit <= _texturePpu * 1.25f)) return _texture;
        if (_texture != null && _textureOwner != null) _textureOwner.DeleteTexture(_texture);
        _textureOwner = graphics;
        if (_pixels != null)
        {
            _texture = graphics.CreateTexture(_pixelWidth, _pixelHeight, _pixels);
            return _texture;
        }
        var (w, h) = PixelSizeAt(pixelsPerUnit);
        _texturePpu = pixelsPerUnit;
        // NOTE: a headless screen draws nothing, so it gets a texture of the right size without the pixels.
        if (graphics is NullGraphics)
        {
            _texture = graphics.CreateTexture(w, h, ReadOnlySpan<byte>.Empty);
            return _texture;
        }
        if (FlatColor is { } flat)
        {
            var (r, g, b, a) = ((byte)MathF.Round(flat.R * 255), (byte)MathF.Round(flat.G * 255), (byte)MathF.Round(flat.B * 255), (byte)MathF.Round(flat.A * 255));
            _texture = graphics.CreateTexture(1, 1, stackalloc byte[] { r, g, b, a });
            // One pixel of one colour serves every size.
            _texturePpu = float.MaxValue;
            return _texture;
        }
        byte[] pixels;
        if (_prepared is { } job && job.Ppu * 1.25f >= pixelsPerUnit)
        {
            // Rasterised ahead on a worker (waited for while it runs, run here if it has not started): the texture takes its size.
            pixels = job.Pixels.Value;
            (w, h) = (job.Width, job.Height);
            _texturePpu = System.Math.Max(job.Ppu, pixelsPerUnit);
        }
        else pixels = PixelsAt(w, h);
        _prepared = null;
        _texture = graphics.CreateTexture(w, h, pixels);
        return _texture;
    }

    /// <summary>Frees the texture made for drawing (made again at the next draw): for pictures made at run time and let go.</summary>
    public void ReleaseTexture()
    {
        if (_texture != null && _textureOwner != null) _textureOwner.DeleteTexture(_texture);
        _texture = null;
        _textureOwner = null;
    }

    /// <summary>
    /// Starts rasterising on a worker thread for drawing at this density, so the first draw only makes the
    /// texture. Nothing happens when the texture or an earlier preparation is already big enough, on a
    /// headless screen, or for raw pixels and flat colours.
    /// </summary>
    public void Prepare(IGraphics graphics, float pixelsPerUnit)
    {
        if (_svgFile == null || FlatColor != null || graphics is NullGraphics || !(pixelsPerUnit > 0)) return;
        if (_texture != null && _textureOwner == graphics && pixelsPerUnit <= _texturePpu * 1.25f) return;
        if (_prepared is { } job && job.Ppu >= pixelsPerUnit) return;
        var (w, h) = PixelSizeAt(pixelsPerUnit);
        var pixels = new Lazy<byte[]>(() => PixelsAt(w, h), LazyThreadSafetyMode.ExecutionAndPublication);
        _prepared = (pixelsPerUnit, w, h, pixels);
        // A fault is kept by the Lazy and met again where the sprite is drawn, as without preparing.
        BackgroundWork.Run(() => _ = pixels.Value);
    }

    /// <summary>
    /// Makes the texture from a preparation whose pixels are ready, ahead of the first draw; false when
    /// there is none, it is still being rasterised, or the texture is made already.
    /// </summary>
    public bool MakePreparedTexture(IGraphics graphics)
    {
        if (_prepared is not { } job || !job.Pixels.IsValueCreated) return false;
        GetTexture(graphics, job.Ppu);
        return true;
    }

    /// <summary>The drawing read from the SVG file, when it has been read (for the tests).</summary>
    internal SvgPicture? Drawing => _picture is { IsValueCreated: true } p ? p.Value : null;

    /// <summary>A texture is made and held for drawing.</summary>
    public bool HoldsTexture => _texture != null;

    /// <summary>True while a preparation has been started and its texture not yet made.</summary>
    public bool IsPrepared => _prepared != null;

    // The SVG's pixels at a size: from the disk cache when they were kept, else rasterised and kept. Any thread.
    private byte[] PixelsAt(int w, int h)
    {
        string? key = null;
        if (_cache != null && _fileKey!.Value is { } fileKey)
        {
            key = DiskCache.Key(fileKey, w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (_cache.Read(CacheKind, key) is { } kept && kept.Length == w * h * 4) return kept;
        }
        byte[] pixels;
        Interlocked.Increment(ref _rasterising);
        try { pixels = SvgRasterizer.Rasterize(Volatile.Read(ref _picture)!.Value, w, h); }
        finally { Interlocked.Decrement(ref _rasterising); }
        if (key != null) _cache!.Write(CacheKind, key, pixels);
        return pixels;
    }

    /// <summary>
    /// The sprite's own pixels (straight-alpha RGBA, rows from the top): SVG art rasterised at this many
    /// pixels per world unit, or a copy of raw pixels at their own size.
    /// </summary>
    public byte[] Rasterize(float pixelsPerUnit, out int width, out int height)
    {
        if (_pixels != null)
        {
            width = _pixelWidth;
            height = _pixelHeight;
            return (byte[])_pixels.Clone();
        }
        (width, height) = PixelSizeAt(pixelsPerUnit);
        // A fresh array every time (read from the disk cache or rasterised): callers may paint on it.
        return PixelsAt(width, height);
    }

    /// <summary>The texture's pixel size at a density: the sprite's size at it, rounded up, 1 to 4096 a side.</summary>
    public (int Width, int Height) PixelSizeAt(float pixelsPerUnit) =>
        (System.Math.Clamp((int)MathF.Ceiling(Size.X * pixelsPerUnit), 1, 4096),
         System.Math.Clamp((int)MathF.Ceiling(Size.Y * pixelsPerUnit), 1, 4096));

    private static (Vector2 size, Vector2 pivot, Color? flat) ReadSvgHeader(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreWhitespace = true });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg") continue;
            float w = ParseLength(reader.GetAttribute("width")), h = ParseLength(reader.GetAttribute("height"));
            var vb = reader.GetAttribute("viewBox");
            string[]? box = vb?.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
            if ((w <= 0 || h <= 0) && box is { Length: 4 }) { w = ParseLength(box[2]); h = ParseLength(box[3]); }
            if (w <= 0 || h <= 0) throw new FormatException($"{file}: the svg element needs width and height or a viewBox");
            var pivot = new Vector2(0.5f, 0.5f);
            var p = reader.GetAttribute("data-pivot");
            if (p != null)
            {
                var parts = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2) throw new FormatException($"{file}: data-pivot must be two numbers");
                pivot = new Vector2(ParseLength(parts[0]), ParseLength(parts[1]));
            }
            return (new Vector2(w, h), pivot, FlatFill(reader, w, h, box));
        }
        throw new FormatException($"{file}: no svg element");
    }

    // With the reader on the svg element: the colour when all it holds is one plain rectangle filling the
    // whole view box (no stroke, corners, transform or style), else null. Anything unexpected is not flat.
    private static Color? FlatFill(XmlReader reader, float w, float h, string[]? box)
    {
        if (box != null)
        {
            if (box.Length != 4 || ParseLength(box[0]) != 0 || ParseLength(box[1]) != 0) return null;
            w = ParseLength(box[2]);
            h = ParseLength(box[3]);
        }
        if (!OnlyAttributes(reader, "xmlns", "xmlns:xlink", "version", "width", "height", "viewBox", "data-pivot", "id")) return null;
        if (reader.IsEmptyElement) return null;
        int depth = reader.Depth;
        Color? flat = null;
        bool seen = false;
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth) return flat;
                if (reader.NodeType is XmlNodeType.XmlDeclaration or XmlNodeType.ProcessingInstruction) continue;
                if (seen || reader.NodeType != XmlNodeType.Element || reader.LocalName != "rect" || !reader.IsEmptyElement) return null;
                seen = true;
                if (!OnlyAttributes(reader, "x", "y", "width", "height", "rx", "ry", "fill", "stroke", "opacity", "fill-opacity", "id")) return null;
                if (ParseLength(reader.GetAttribute("x")) != 0 || ParseLength(reader.GetAttribute("y")) != 0) return null;
                if (ParseLength(reader.GetAttribute("rx")) != 0 || ParseLength(reader.GetAttribute("ry")) != 0) return null;
                if (!Covers(reader.GetAttribute("width"), w) || !Covers(reader.GetAttribute("height"), h)) return null;
                if (reader.GetAttribute("stroke") is { } stroke && stroke != "none") return null;
                var fill = reader.GetAttribute("fill");
                if (fill == null || !fill.StartsWith('#') || fill.Length is not (4 or 7) || !Color.TryParseHex(fill, out var c)) return null;
                float alpha = Opacity(reader.GetAttribute("opacity")) * Opacity(reader.GetAttribute("fill-opacity"));
                if (alpha < 0) return null;
                flat = c with { A = c.A * alpha };
            }
        }
        catch (XmlException) { return null; }
        return null;
    }

    private static bool OnlyAttributes(XmlReader reader, params string[] allowed)
    {
        for (int i = 0; i < reader.AttributeCount; i++)
        {
            reader.MoveToAttribute(i);
            if (Array.IndexOf(allowed, reader.Name) < 0) { reader.MoveToElement(); return false; }
        }
        reader.MoveToElement();
        return true;
    }

    private static bool Covers(string? length, float full) =>
        length == "100%" || (length != null && ParseLength(length) >= full);

    // An opacity of 0..1, 1 when absent, -1 when it is not a plain number.
    private static float Opacity(string? s)
    {
        if (s == null) return 1f;
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v is >= 0 and <= 1 ? v : -1f;
    }

    private static float ParseLength(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
