using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// A piece of the interface that a canvas lays out and draws: an image, a label, a button's look.
///
/// Each frame the canvas walks its tree top-down; an element gets its object's rectangle (from the
/// object's <see cref="RectLayout"/>, or the parent's rectangle when there is none), may arrange its
/// children (<see cref="Arrange"/>), and is drawn before its children, so children lie on top.
/// Only active objects and enabled elements take part. Game code can subclass this to draw its own
/// interface pieces (an animated skeleton inside a panel, for one).
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>The element's rectangle in screen pixels at the last layout.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel here (the canvas scale times the scales above).</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>The clip the element is drawn and hit inside (scroll areas above it), in screen pixels.</summary>
    public RectF ClipRect { get; internal set; } = NoClip;

    /// <summary>The canvas that laid the element out last.</summary>
    public Canvas? Canvas { get; internal set; }

    internal static readonly RectF NoClip = new(-1e7f, -1e7f, 2e7f, 2e7f);

    /// <summary>True when the element takes part in finding what is under the pointer.</summary>
    public virtual bool IsRaycastTarget => false;

    /// <summary>Whether a point (screen pixels) hits this element; only asked of raycast targets, inside their clip.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Called during layout after the element got its rectangle and before the children are laid out;
    /// it may move its children or narrow the rectangle they are laid out in.
    /// </summary>
    protected internal virtual void Arrange(ref RectF childRect) { }

    /// <summary>A rectangle the children are clipped to, or false for none.</summary>
    protected internal virtual bool ClipsChildren(out RectF clip)
    {
        clip = default;
        return false;
    }

    /// <summary>Draws the element, under its children.</summary>
    protected internal virtual void Draw(IGraphics g) { }

    /// <summary>Draws over the element's children (a cover's hole outline, a focus caret).</summary>
    protected internal virtual void DrawOver(IGraphics g) { }

    /// <summary>The face labels are measured and drawn with.</summary>
    protected FontFace Font => Runtime.EventSystem.Font;

    internal static RectF Intersect(in RectF a, in RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>Where text or a block of children sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

internal static class TextAnchorMath
{
    /// <summary>0, 0.5 or 1 across (left to right).</summary>
    public static float Horizontal(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0, 0.5 or 1 down (top to bottom).</summary>
    public static float Vertical(this TextAnchor a) => (int)a / 3 * 0.5f;
}
