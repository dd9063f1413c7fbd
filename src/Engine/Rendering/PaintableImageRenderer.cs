using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// Shows a <see cref="PaintableImage"/> in the world, pivot on the object's origin, and converts world
/// points to its pixels so a brush under the pointer can rub it. The image is made from
/// <see cref="Source"/> at <see cref="PixelsPerUnit"/> (the screen's density when 0) the first time it
/// is asked for, or given whole with <see cref="SetImage"/>. Each clone gets its own image.
/// </summary>
internal sealed class PaintableImageRenderer : Renderer
{
    public Sprite? Source;
    /// <summary>Pixels per world unit of the image made from <see cref="Source"/>; 0 takes the main camera's.</summary>
    public float PixelsPerUnit;
    public Color Color = Color.White;

    private PaintableImage? _image;

    /// <summary>The image, made from <see cref="Source"/> on first use; null with neither.</summary>
    public PaintableImage? Image
    {
        get
        {
            if (_image == null && Source != null)
            {
                float ppu = PixelsPerUnit > 0 ? PixelsPerUnit : Runtime.MainCamera?.PixelsPerUnit ?? Sprite.SvgUnitsPerWorldUnit;
                _image = PaintableImage.FromSprite(Source, ppu);
            }
            return _image;
        }
    }

    public void SetImage(PaintableImage? image)
    {
        if (_image != null && _image != image) _image.Release();
        _image = image;
    }

    /// <summary>The image pixel under a world point (may lie outside the image).</summary>
    public Vector2 WorldToPixel(Vector2 world)
    {
        var img = Image;
        if (img == null) return Vector2.Zero;
        var local = Transform.InverseTransformPoint(world);
        var b = img.LocalBounds;
        return new Vector2((local.X - b.X) * img.PixelsPerUnit, (b.YMax - local.Y) * img.PixelsPerUnit);
    }

    /// <summary>A world length in image pixels, through the object's scale.</summary>
    public float WorldToPixelLength(float world)
    {
        var img = Image;
        if (img == null) return 0;
        var s = Transform.LossyScale;
        float scale = 0.5f * (MathF.Abs(s.X) + MathF.Abs(s.Y));
        return scale <= 0 ? 0 : world / scale * img.PixelsPerUnit;
    }

    /// <summary>Rubs out a disc given in world units.</summary>
    public void ClearCircleWorld(Vector2 center, float radius) =>
        Image?.ClearCircle(WorldToPixel(center), WorldToPixelLength(radius));

    /// <summary>Rubs out a brush stroke between two world points.</summary>
    public void ClearLineWorld(Vector2 from, Vector2 to, float radius) =>
        Image?.ClearLine(WorldToPixel(from), WorldToPixel(to), WorldToPixelLength(radius));

    public override void Render(RenderContext context)
    {
        var img = Image;
        if (img == null) return;
        img.Apply(context.Graphics);
        if (Color.A <= 0f) return;
        context.DrawTexture(img.Texture, img.LocalBounds, Transform.LocalToWorld, Color);
    }

    protected internal override void OnDestroy() => _image?.Release();
}
