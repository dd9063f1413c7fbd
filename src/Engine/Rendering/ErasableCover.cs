using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A cover picture the player rubs away: the picture, a <see cref="CoverageImage"/> saying how much of
/// each texel is gone, and the image actually drawn (the picture with its alpha taken down by the
/// coverage). The picture is laid on the coverage grid once; <see cref="Refresh"/> then rewrites only
/// the texels the coverage changed, and the drawn image uploads only that rectangle.
/// </summary>
public sealed class ErasableCover
{
    private readonly byte[] _coverAlpha;

    /// <param name="rgba">The cover picture, straight-alpha RGBA rows at its full size.</param>
    /// <param name="divisor">How many picture pixels make one coverage texel along each axis (1, 2 or 4).</param>
    /// <param name="pixelsPerUnit">The picture's pixels per world unit, which sets its size in the world.</param>
    /// <param name="cutOff">Leave the see-through parts of the picture out of the erased fraction.</param>
    public ErasableCover(ReadOnlySpan<byte> rgba, int width, int height, int divisor, float pixelsPerUnit, Vector2 pivot, bool cutOff)
    {
        if (divisor < 1) throw new ArgumentException($"the coverage divisor must be at least 1, not {divisor}", nameof(divisor));
        ImageSize = new Vector2(width, height);
        Divisor = divisor;
        int cw = System.Math.Max(1, width / divisor), ch = System.Math.Max(1, height / divisor);
        var px = PixelResample.Rgba(rgba, width, height, cw, ch);
        _coverAlpha = new byte[cw * ch];
        for (int i = 0; i < _coverAlpha.Length; i++) _coverAlpha[i] = px[i * 4 + 3];
        Coverage = new CoverageImage(cw, ch);
        if (cutOff) Coverage.SetCounted(_coverAlpha, PaintableImage.OpaqueAlpha);
        // The drawn image covers the same world rectangle as the full picture, at the coverage's density.
        Display = PaintableImage.FromPixels(cw, ch, px, pixelsPerUnit * cw / width, pivot);
    }

    /// <summary>A cover from a sprite's art rasterised at <paramref name="pixelsPerUnit"/>.</summary>
    public static ErasableCover FromSprite(Sprite sprite, int divisor, bool cutOff, float pixelsPerUnit = Sprite.SvgUnitsPerWorldUnit)
    {
        var px = sprite.Rasterize(pixelsPerUnit, out int w, out int h);
        return new ErasableCover(px, w, h, divisor, w / sprite.Size.X, sprite.Pivot, cutOff);
    }

    /// <summary>The picture's size in its own pixels, the space stamps are positioned in.</summary>
    public Vector2 ImageSize { get; }
    public int Divisor { get; }
    public CoverageImage Coverage { get; }
    /// <summary>What is drawn: the picture with the erased texels see-through.</summary>
    public PaintableImage Display { get; }
    /// <summary>The cover's rectangle in its object's local units, pivot at the origin.</summary>
    public RectF LocalBounds => Display.LocalBounds;

    /// <summary>A picture pixel (rows from the top) under a point in the cover's local units.</summary>
    public Vector2 LocalToImage(Vector2 local)
    {
        var b = LocalBounds;
        return new Vector2((local.X - b.X) / b.Width * ImageSize.X, (b.YMax - local.Y) / b.Height * ImageSize.Y);
    }

    /// <summary>A picture pixel under a screen point for a cover drawn into a screen rectangle.</summary>
    public Vector2 ScreenToImage(Vector2 screen, RectF screenRect) =>
        new((screen.X - screenRect.X) / screenRect.Width * ImageSize.X, (screen.Y - screenRect.Y) / screenRect.Height * ImageSize.Y);

    /// <summary>A point in picture pixels as a point in coverage texels.</summary>
    public Vector2 ImageToCoverage(Vector2 image) => image / Divisor;

    /// <summary>
    /// Brings the drawn image up to date with the coverage, touching only the texels changed since the
    /// last refresh. Called once a frame before the image is applied.
    /// </summary>
    public void Refresh()
    {
        var d = Coverage.TakeDirty();
        if (d.IsEmpty) return;
        var px = Display.Pixels;
        var cov = Coverage.Texels;
        int w = Coverage.Width, opaqueChange = 0;
        for (int y = d.Y; y < d.YMax; y++)
        {
            int row = y * w;
            for (int x = d.X; x < d.XMax; x++)
            {
                int i = row + x;
                // Alpha left = the picture's alpha times the share still covered, rounded.
                int a = (_coverAlpha[i] * (255 - cov[i]) + 127) / 255;
                ref byte da = ref px[i * 4 + 3];
                if (da == a) continue;
                bool was = da >= PaintableImage.OpaqueAlpha, now = a >= PaintableImage.OpaqueAlpha;
                if (was != now) opaqueChange += now ? 1 : -1;
                da = (byte)a;
            }
        }
        Display.MarkDirty(d, opaqueChange);
    }

    /// <summary>Refreshes the drawn image and sends what changed to the backend; returns whether anything was uploaded.</summary>
    public bool Apply(IGraphics graphics)
    {
        Refresh();
        return Display.Apply(graphics);
    }

    public void Release() => Display.Release();

    // Puts a cover into whatever shows one: the cover it replaces is released there, since nothing
    // else draws it once it is off screen.
    internal static void Show(ref ErasableCover? shown, ErasableCover? value)
    {
        if (shown != null && shown != value) shown.Release();
        shown = value;
    }
}

/// <summary>Shows an <see cref="ErasableCover"/> in the world, pivot on the object's origin.</summary>
public sealed class ErasableCoverRenderer : Renderer
{
    public Color Color = Color.White;

    private ErasableCover? _cover;

    /// <summary>The cover drawn; set by whatever owns the coverage. Null draws nothing.</summary>
    public ErasableCover? Cover
    {
        get => _cover;
        set => ErasableCover.Show(ref _cover, value);
    }

    /// <summary>A picture pixel of the cover under a world point (may lie outside the picture).</summary>
    public Vector2 WorldToImage(Vector2 world) =>
        _cover == null ? Vector2.Zero : _cover.LocalToImage(Transform.InverseTransformPoint(world));

    public override void Render(RenderContext context)
    {
        if (_cover == null) return;
        _cover.Apply(context.Graphics);
        if (Color.A <= 0f) return;
        context.DrawTexture(_cover.Display.Texture, _cover.LocalBounds, Transform.LocalToWorld, Color);
    }

    protected internal override void OnDestroy() => _cover?.Release();
}
