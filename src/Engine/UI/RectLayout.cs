using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle: the anchor model of phone toolkits.
///
/// All values are in reference pixels (the canvas's 1080x1920 design space) with y pointing UP, as an
/// interface designer thinks: anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right.
/// The anchors mark a region of the parent; <see cref="sizeDelta"/> is how much bigger than that region
/// the object is, and <see cref="anchoredPosition"/> moves its <see cref="pivot"/> away from the
/// matching point of the region. Equal anchors give a fixed-size object; spread anchors stretch it.
///
/// The transform's local scale (x, y) scales the object and everything in it about its pivot, so a
/// tween on the scale pops a button; its local position is not used.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;

    /// <summary>The rectangle in screen pixels (top-left origin, y down) from the last layout.</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Screen pixels per reference pixel inside this object (canvas scale times the scales above).</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    /// <summary>The parent's rectangle and scale at the last layout, so positions can be solved back.</summary>
    internal RectF ParentRect;
    internal Vector2 ParentScale = Vector2.One;
    internal int LayoutStamp;

    /// <summary>A recycled row view waiting for a row: laid out, drawn and hit by nothing.</summary>
    public bool Parked { get; internal set; }

    /// <summary>The lower-left corner's offset from the anchor region's lower-left corner.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the anchor region's upper-right corner.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Fills the parent, inset by the given reference pixels on each side.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>A fixed-size box anchored at one point of the parent (0..1, y up).</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? new Vector2(0.5f, 0.5f);
        sizeDelta = size;
        anchoredPosition = position;
    }

    /// <summary>
    /// Works out the screen rectangle inside a parent rectangle, where <paramref name="parentScale"/> is
    /// screen pixels per reference pixel of the parent. Returns the scale for the children.
    /// </summary>
    public Vector2 Compute(in RectF parent, Vector2 parentScale, Vector2 localScale, out RectF rect)
    {
        float left = parent.X + anchorMin.X * parent.Width;
        float right = parent.X + anchorMax.X * parent.Width;
        // Screen y runs down: anchor 0 is the parent's bottom edge.
        float bottom = parent.YMax - anchorMin.Y * parent.Height;
        float top = parent.YMax - anchorMax.Y * parent.Height;

        float w = right - left + sizeDelta.X * parentScale.X;
        float h = bottom - top + sizeDelta.Y * parentScale.Y;
        float px = left + (right - left) * pivot.X + anchoredPosition.X * parentScale.X;
        float py = bottom - (bottom - top) * pivot.Y - anchoredPosition.Y * parentScale.Y;

        w *= localScale.X;
        h *= localScale.Y;
        rect = new RectF(px - pivot.X * w, py - (1 - pivot.Y) * h, w, h);
        return parentScale * localScale;
    }

    /// <summary>The pivot's point on the screen at the last layout.</summary>
    public Vector2 ScreenPivot => new(ScreenRect.X + pivot.X * ScreenRect.Width, ScreenRect.Y + (1 - pivot.Y) * ScreenRect.Height);

    /// <summary>
    /// Moves the object under a new parent and keeps it where it is on the screen and the same size,
    /// as a button lifted above a cover must. Both places are where a layout would put them now, so an
    /// object that is hidden, or was never shown (a play screen still behind a loading bar), moves right.
    /// </summary>
    public void SetParentKeepingScreenRect(Transform parent)
    {
        if (!TryCurrentRect(Transform, out var own, out _)) own = ScreenRect;
        var screenPivot = new Vector2(own.X + pivot.X * own.Width, own.Y + (1 - pivot.Y) * own.Height);
        var size = own.Size;
        Transform.SetParent(parent, worldPositionStays: false);
        if (!TryCurrentRect(parent, out var prect, out var pscale) || pscale.X == 0 || pscale.Y == 0) return;
        var ls = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        float regionW = (anchorMax.X - anchorMin.X) * prect.Width;
        float regionH = (anchorMax.Y - anchorMin.Y) * prect.Height;
        if (ls.X != 0) sizeDelta.X = (size.X / ls.X - regionW) / pscale.X;
        if (ls.Y != 0) sizeDelta.Y = (size.Y / ls.Y - regionH) / pscale.Y;
        float left = prect.X + anchorMin.X * prect.Width;
        float bottom = prect.YMax - anchorMin.Y * prect.Height;
        anchoredPosition.X = (screenPivot.X - left - regionW * pivot.X) / pscale.X;
        anchoredPosition.Y = (bottom - regionH * pivot.Y - screenPivot.Y) / pscale.Y;
    }

    /// <summary>
    /// The rectangle an object has (or would have, were it shown) and the scale it gives its children:
    /// from its canvas's latest layout pass where that pass reached it, else worked out from its
    /// ancestors' anchors. False when no canvas is above it.
    /// </summary>
    internal static bool TryCurrentRect(Transform t, out RectF rect, out Vector2 scale)
    {
        rect = default;
        scale = Vector2.Zero;
        var canvas = CanvasAbove(t);
        return canvas != null && TryCurrentRect(t, canvas, out rect, out scale);
    }

    private static Canvas? CanvasAbove(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var canvas = p.GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

    private static bool TryCurrentRect(Transform t, Canvas canvas, out RectF rect, out Vector2 scale)
    {
        if (t == canvas.Transform)
        {
            canvas.Measure(out rect, out float factor);
            scale = new Vector2(factor);
            return true;
        }
        var rl = t.GameObject.GetComponent<RectLayout>();
        if (rl != null && rl.LayoutStamp != 0 && rl.LayoutStamp == canvas.LayoutStamp)
        {
            rect = rl.ScreenRect;
            scale = rl.PixelScale;
            return true;
        }
        rect = default;
        scale = Vector2.Zero;
        if (t.Parent == null || !TryCurrentRect(t.Parent, canvas, out var parentRect, out var parentScale)) return false;
        if (rl == null)
        {
            // Without a layout an object passes its parent's rectangle on, as the canvas's walk does.
            rect = parentRect;
            scale = parentScale;
            return true;
        }
        // NOTE: worked out from the anchors alone; room an element takes from its children (a button's face)
        // counts only where the latest pass laid the object out.
        var ls = t.LocalScale;
        scale = rl.Compute(parentRect, parentScale, new Vector2(ls.X, ls.Y), out rect);
        return true;
    }
}
