using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// An RGBA picture the game draws into and measures: an erasable cover is one, rubbed away a circle at
/// a time. Pixels are straight alpha, rows from the top, pixel (0, 0) at the top left; a pixel's centre
/// is at (x + 0.5, y + 0.5). Every change grows a dirty rectangle of exactly the pixels that changed,
/// and <see cref="Apply"/> uploads only that rectangle, so rubbing never re-sends the whole texture.
/// </summary>
public sealed class PaintableImage
{
    /// <summary>The alpha from which a pixel counts as covered in <see cref="OpaqueCount"/>.</summary>
    public const byte OpaqueAlpha = 128;

    private readonly byte[] _pixels;
    private int _opaque;
    private DirtyRegion _dirty;
    private Texture? _texture;
    private IGraphics? _textureOwner;
    private byte[] _upload = Array.Empty<byte>();

    public PaintableImage(int width, int height, float pixelsPerUnit = Sprite.SvgUnitsPerWorldUnit, Vector2? pivot = null)
        : this(width, height, new byte[checked(width * height * 4)], pixelsPerUnit, pivot) { }

    private PaintableImage(int width, int height, byte[] pixels, float pixelsPerUnit, Vector2? pivot)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"an image needs a positive size, not {width}x{height}");
        if (pixelsPerUnit <= 0) throw new ArgumentException("pixels per unit must be positive", nameof(pixelsPerUnit));
        Width = width;
        Height = height;
        _pixels = pixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        _opaque = CountOpaque(new RectInt(0, 0, width, height), OpaqueAlpha);
        _dirty.Clear();
    }

    /// <summary>An image holding a copy of straight-alpha RGBA rows.</summary>
    public static PaintableImage FromPixels(int width, int height, ReadOnlySpan<byte> rgba, float pixelsPerUnit = Sprite.SvgUnitsPerWorldUnit, Vector2? pivot = null)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgba.Length}");
        return new PaintableImage(width, height, rgba.ToArray(), pixelsPerUnit, pivot);
    }

    /// <summary>An image of a sprite's art at this density, with the sprite's size and pivot.</summary>
    public static PaintableImage FromSprite(Sprite sprite, float pixelsPerUnit)
    {
        var px = sprite.Rasterize(pixelsPerUnit, out int w, out int h);
        return new PaintableImage(w, h, px, w / sprite.Size.X, sprite.Pivot);
    }

    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    /// <summary>The point the image turns about, 0..1 from its bottom-left corner, as for sprites.</summary>
    public Vector2 Pivot { get; }
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public RectF LocalBounds => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The raw pixels. Writing through this marks nothing dirty: call <see cref="MarkDirty"/>.</summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>The pixels changed since the last <see cref="Apply"/>.</summary>
    public RectInt DirtyRect => _dirty.Rect;

    /// <summary>Pixels whose alpha is at least <see cref="OpaqueAlpha"/>, kept up to date by every drawing call.</summary>
    public int OpaqueCount => _opaque;
    public float OpaqueFraction => _opaque / (float)(Width * Height);

    /// <summary>The texture last applied, null before the first <see cref="Apply"/>.</summary>
    public Texture? Texture => _texture;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public byte GetAlpha(int x, int y) => _pixels[Index(x, y) + 3];

    public void SetPixel(int x, int y, Color color)
    {
        Index(x, y);
        Write(x, y, Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A));
    }

    public void Fill(Color color) => FillRect(new RectInt(0, 0, Width, Height), color);

    /// <summary>Sets every pixel of the rectangle (clipped to the image) to the colour.</summary>
    public void FillRect(RectInt rect, Color color)
    {
        byte r = Color.ToByte(color.R), g = Color.ToByte(color.G), b = Color.ToByte(color.B), a = Color.ToByte(color.A);
        int x0 = System.Math.Max(0, rect.X), y0 = System.Math.Max(0, rect.Y);
        int x1 = System.Math.Min(Width, rect.XMax), y1 = System.Math.Min(Height, rect.YMax);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) Write(x, y, r, g, b, a);
    }

    /// <summary>Paints a soft-edged disc over the image (centre and radius in pixels).</summary>
    public void FillCircle(Vector2 center, float radius, Color color) => Stamp(center, center, radius, color, erase: false);

    /// <summary>Rubs out a soft-edged disc: alpha falls to zero inside it.</summary>
    public void ClearCircle(Vector2 center, float radius) => Stamp(center, center, radius, default, erase: true);

    /// <summary>Rubs out everything within <paramref name="radius"/> of the segment, as a brush dragged from a to b in one frame.</summary>
    public void ClearLine(Vector2 a, Vector2 b, float radius) => Stamp(a, b, radius, default, erase: true);

    public void FillLine(Vector2 a, Vector2 b, float radius, Color color) => Stamp(a, b, radius, color, erase: false);

    /// <summary>Counts the pixels of a rectangle (clipped to the image) whose alpha is at least <paramref name="minAlpha"/>.</summary>
    public int CountOpaque(RectInt region, byte minAlpha = OpaqueAlpha)
    {
        int x0 = System.Math.Max(0, region.X), y0 = System.Math.Max(0, region.Y);
        int x1 = System.Math.Min(Width, region.XMax), y1 = System.Math.Min(Height, region.YMax);
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            int i = (y * Width + x0) * 4 + 3;
            for (int x = x0; x < x1; x++, i += 4) if (_pixels[i] >= minAlpha) n++;
        }
        return n;
    }

    /// <summary>Adds a rectangle to the dirty one after writing through <see cref="Pixels"/>; recounts it.</summary>
    public void MarkDirty(RectInt rect)
    {
        int x0 = System.Math.Max(0, rect.X), y0 = System.Math.Max(0, rect.Y);
        int x1 = System.Math.Min(Width, rect.XMax), y1 = System.Math.Min(Height, rect.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        _dirty.Grow(x0, y0, x1, y1);
        _opaque = CountOpaque(new RectInt(0, 0, Width, Height), OpaqueAlpha);
    }

    /// <summary>
    /// Adds a rectangle to the dirty one after writing through <see cref="Pixels"/> when the writer has
    /// kept count of how many pixels crossed <see cref="OpaqueAlpha"/> (positive when more became
    /// opaque), so nothing is recounted: a brush refreshing its own rows stays as cheap as its rows.
    /// </summary>
    public void MarkDirty(RectInt rect, int opaqueChange)
    {
        int x0 = System.Math.Max(0, rect.X), y0 = System.Math.Max(0, rect.Y);
        int x1 = System.Math.Min(Width, rect.XMax), y1 = System.Math.Min(Height, rect.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        _dirty.Grow(x0, y0, x1, y1);
        _opaque += opaqueChange;
    }

    /// <summary>
    /// Sends the changes to the backend: the whole image the first time (or on a new backend), then only
    /// the dirty rectangle. Returns whether anything was uploaded.
    /// </summary>
    public bool Apply(IGraphics graphics)
    {
        if (_texture == null || _textureOwner != graphics)
        {
            if (_texture != null) _textureOwner!.DeleteTexture(_texture);
            _texture = graphics.CreateTexture(Width, Height, _pixels);
            _textureOwner = graphics;
            _dirty.Clear();
            return true;
        }
        var d = DirtyRect;
        if (d.IsEmpty) return false;
        _dirty.Clear();
        int rowBytes = d.Width * 4;
        if (d.Width == Width)
        {
            graphics.UpdateTexture(_texture, d, _pixels.AsSpan(d.Y * rowBytes, d.Height * rowBytes));
            return true;
        }
        int need = rowBytes * d.Height;
        if (_upload.Length < need) _upload = new byte[need];
        for (int y = 0; y < d.Height; y++)
            Buffer.BlockCopy(_pixels, ((d.Y + y) * Width + d.X) * 4, _upload, y * rowBytes, rowBytes);
        graphics.UpdateTexture(_texture, d, _upload.AsSpan(0, need));
        return true;
    }

    /// <summary>Gives the texture back to its backend; the next <see cref="Apply"/> makes a new one.</summary>
    public void Release()
    {
        if (_texture != null) _textureOwner?.DeleteTexture(_texture);
        _texture = null;
        _textureOwner = null;
    }

    // Paints or erases a capsule (a disc when a == b) with a one-pixel soft edge.
    private void Stamp(Vector2 a, Vector2 b, float radius, Color color, bool erase)
    {
        if (radius <= 0f) return;
        float reach = radius + 0.5f;
        int x0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - reach));
        int y0 = System.Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        int x1 = System.Math.Min(Width, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + reach));
        int y1 = System.Math.Min(Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float sa = color.A, sr = color.R * 255f, sg = color.G * 255f, sb = color.B * 255f;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = len2 > 0 ? System.Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float dist = Vector2.Distance(p, a + ab * t);
                float cover = System.Math.Clamp(radius - dist + 0.5f, 0f, 1f);
                if (cover <= 0f) continue;
                int i = (y * Width + x) * 4;
                if (erase)
                {
                    byte na = (byte)(_pixels[i + 3] * (1f - cover) + 0.5f);
                    if (na != _pixels[i + 3]) Write(x, y, _pixels[i], _pixels[i + 1], _pixels[i + 2], na);
                    continue;
                }
                // Straight-alpha "over": the paint's alpha scaled by how much of the pixel the disc covers.
                float s = sa * cover, da = _pixels[i + 3] / 255f;
                float oa = s + da * (1f - s);
                if (oa <= 0f) continue;
                float k = da * (1f - s);
                Write(x, y,
                    (byte)((sr * s + _pixels[i] * k) / oa + 0.5f),
                    (byte)((sg * s + _pixels[i + 1] * k) / oa + 0.5f),
                    (byte)((sb * s + _pixels[i + 2] * k) / oa + 0.5f),
                    (byte)(oa * 255f + 0.5f));
            }
        }
    }

    private void Write(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        if (_pixels[i] == r && _pixels[i + 1] == g && _pixels[i + 2] == b && _pixels[i + 3] == a) return;
        bool was = _pixels[i + 3] >= OpaqueAlpha, now = a >= OpaqueAlpha;
        if (was != now) _opaque += now ? 1 : -1;
        _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        _dirty.Grow(x, y, x + 1, y + 1);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        return (y * Width + x) * 4;
    }
}
