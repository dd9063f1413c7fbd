using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// A picture or a flat rounded shape filling its rectangle. Without a sprite it draws a rounded
/// rectangle of its colour; with <see cref="edge"/> it gets the game's button look, a darker strip
/// along the bottom that the button presses into. It catches the pointer when
/// <see cref="raycastTarget"/> is set.
/// </summary>
public class Image : UiElement, Animation.ITintable, IHoldsArt
{
    void IHoldsArt.CollectArt(HashSet<Sprite> into)
    {
        if (sprite != null) into.Add(sprite);
    }

    Color Animation.ITintable.Tint { get => color; set => color = value; }

    public Sprite? sprite;
    public Color color = Color.White;
    public bool raycastTarget = true;
    /// <summary>Corner radius in reference pixels; negative means a quarter of the height.</summary>
    public float cornerRadius;
    /// <summary>Height of the darker bottom edge in reference pixels; 0 for a flat shape.</summary>
    public float edge;
    /// <summary>Keeps the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>
    /// Covers the whole rectangle at the sprite's own proportions, cutting off the middle part that fits
    /// (a background on a screen of another shape: nothing is squashed, the edges go).
    /// </summary>
    public bool cover;
    /// <summary>How much of the width is drawn, from the left (a loading bar).</summary>
    public float fillAmount = 1f;

    // Set by a button on the same object each layout.
    internal Color StateTint = Color.White;
    internal float Greyed;
    internal float PressDepth;

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>The colour drawn now: the image's colour with the button state applied (greyed when not interactable).</summary>
    public Color DisplayColor
    {
        get
        {
            var c = color;
            if (Greyed > 0)
            {
                float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
                c = Color.Lerp(c, new Color(l, l, l, c.A), Greyed);
            }
            return c * StateTint;
        }
    }

    /// <summary>The bottom edge and the sunk depth of a press in screen pixels.</summary>
    internal float EdgePixels => edge * PixelScale;
    internal float PressDrop => EdgePixels * PressDepth * (2f / 3f);

    /// <summary>The part of the shape above the edge, where a button's content sits.</summary>
    public RectF FaceRect
    {
        get
        {
            var r = ScreenRect;
            float e = EdgePixels;
            if (e <= 0 || sprite != null) return r;
            float drop = PressDrop;
            return new RectF(r.X, r.Y + drop, r.Width, MathF.Max(0, r.Height - e));
        }
    }

    protected internal override void Draw(IGraphics g)
    {
        var r = ScreenRect;
        if (fillAmount < 1f) r = r with { Width = r.Width * MathUtil.Clamp01(fillAmount) };
        if (r.Width <= 0 || r.Height <= 0) return;
        var c = DisplayColor;
        if (c.A <= 0) return;
        if (sprite != null)
        {
            DrawSprite(g, r, c);
            return;
        }
        float radius = cornerRadius < 0 ? ScreenRect.Height * 0.25f : cornerRadius * PixelScale;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        float e = EdgePixels;
        if (e > 0)
        {
            float drop = PressDrop;
            var below = new RectF(r.X, r.Y + drop, r.Width, r.Height - drop);
            g.DrawRect(below, Darker(c), radius);
            g.DrawRect(new RectF(r.X, r.Y + drop, r.Width, MathF.Max(0, r.Height - e)), c, radius);
        }
        else g.DrawRect(r, c, radius);
    }

    private void DrawSprite(IGraphics g, RectF r, Color c)
    {
        var size = sprite!.Size;
        if (cover && size.X > 0 && size.Y > 0)
        {
            DrawCovering(g, r, c, size);
            return;
        }
        if (preserveAspect && size.X > 0 && size.Y > 0)
        {
            float s = MathF.Min(r.Width / size.X, r.Height / size.Y);
            float w = size.X * s, h = size.Y * s;
            r = new RectF(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        float ppu = size.Y > 0 ? r.Height / size.Y : 1f;
        var tex = sprite.GetTexture(g, ppu);
        float u1 = fillAmount < 1f && !preserveAspect ? MathUtil.Clamp01(fillAmount) : 1f;
        var q = Quad.Of(r, Vector2.Zero, new Vector2(u1, 1));
        g.DrawQuad(tex, q, c);
    }

    private void DrawCovering(IGraphics g, RectF r, Color c, Vector2 size)
    {
        float s = MathF.Max(r.Width / size.X, r.Height / size.Y);
        // The part of the sprite that shows, as a fraction of it, centred.
        float fx = r.Width / (size.X * s), fy = r.Height / (size.Y * s);
        var tex = sprite!.GetTexture(g, s);
        var q = Quad.Of(r, new Vector2((1 - fx) * 0.5f, (1 - fy) * 0.5f), new Vector2((1 + fx) * 0.5f, (1 + fy) * 0.5f));
        g.DrawQuad(tex, q, c);
    }

    private static Color Darker(Color c) => new(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A);
}

/// <summary>A rounded background panel: an image that by default catches the pointer so nothing behind it is pressed.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        color = Color.FromHex("#FFFDF8");
        cornerRadius = 40;
    }
}
