using System.Numerics;
using System.Xml;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A picture to draw in the world: an SVG under Assets/Art (or raw pixels), its size in world units and
/// its pivot. SVG art is authored at 100 SVG units per world unit and rasterised when first drawn at the
/// screen's own pixels per world unit, so it stays crisp at any window size.
/// An SVG may set its pivot on the root element: data-pivot="0.5 0" (x, y from the bottom left, 0..1).
/// </summary>
public sealed class Sprite : IAsset<Sprite>
{
    public const float SvgUnitsPerWorldUnit = 100f;

    private readonly string? _svgFile;
    private readonly byte[]? _pixels;
    private readonly int _pixelWidth, _pixelHeight;
    private Texture? _texture;
    private float _texturePpu;
    private IGraphics? _textureOwner;

    private Sprite(string name, string? svgFile, byte[]? pixels, int pw, int ph, Vector2 size, Vector2 pivot)
    {
        Name = name;
        _svgFile = svgFile;
        _pixels = pixels;
        _pixelWidth = pw;
        _pixelHeight = ph;
        Size = size;
        Pivot = pivot;
    }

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
        var (size, pivot) = ReadSvgHeader(file);
        return new Sprite(path, file, null, 0, 0, size / SvgUnitsPerWorldUnit, pivot);
    }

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
        _texture = graphics is NullGraphics ? new Texture(w, h) : graphics.CreateTexture(w, h, SvgRasterizer.Rasterize(_svgFile!, w, h));
        return _texture;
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
        return SvgRasterizer.Rasterize(_svgFile!, width, height);
    }

    private (int w, int h) PixelSizeAt(float pixelsPerUnit) =>
        (System.Math.Clamp((int)MathF.Ceiling(Size.X * pixelsPerUnit), 1, 4096),
         System.Math.Clamp((int)MathF.Ceiling(Size.Y * pixelsPerUnit), 1, 4096));

    private static (Vector2 size, Vector2 pivot) ReadSvgHeader(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null });
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg") continue;
            float w = ParseLength(reader.GetAttribute("width")), h = ParseLength(reader.GetAttribute("height"));
            var vb = reader.GetAttribute("viewBox");
            if ((w <= 0 || h <= 0) && vb != null)
            {
                var parts = vb.Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length == 4) { w = ParseLength(parts[2]); h = ParseLength(parts[3]); }
            }
            if (w <= 0 || h <= 0) throw new FormatException($"{file}: the svg element needs width and height or a viewBox");
            var pivot = new Vector2(0.5f, 0.5f);
            var p = reader.GetAttribute("data-pivot");
            if (p != null)
            {
                var parts = p.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length != 2) throw new FormatException($"{file}: data-pivot must be two numbers");
                pivot = new Vector2(ParseLength(parts[0]), ParseLength(parts[1]));
            }
            return (new Vector2(w, h), pivot);
        }
        throw new FormatException($"{file}: no svg element");
    }

    private static float ParseLength(string? s)
    {
        if (string.IsNullOrEmpty(s)) return 0;
        s = s.Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
