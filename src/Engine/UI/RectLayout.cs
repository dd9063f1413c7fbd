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

    /// <summary>
    /// Where the object sits instead on a wide screen (one at least as wide as tall, when the canvas lays
    /// out for it): a landscape window groups its buttons near the play area and centres its panels.
    /// </summary>
    public RectPlacement? wide;

    /// <summary>
    /// Shrinks the object, and everything in it, just enough that it fits inside its parent with
    /// <see cref="fitMargin"/> reference pixels to spare on each side; it never grows.
    /// </summary>
    public bool fitInside;
    public float fitMargin = 32;

    /// <summary>
    /// Lays out in its parent's rectangle less the part under the canvas's <see cref="Canvas.BottomInset"/>:
    /// the strip a banner covers. A wide placement says so for itself.
    /// </summary>
    public bool clearOfInset;

    /// <summary>Narrows a laid-out rectangle about its pivot to what its label's text needs, where the placement in use says so.</summary>
    internal RectF HugText(in RectF rect, Vector2 scale)
    {
        if (!_placedWide || !wide!.hugText) return rect;
        var label = GetComponent<Label>();
        if (label == null) return rect;
        float w = MathF.Min(rect.Width, label.NaturalWidth(scale.Y) + 2 * HugSlack * scale.Y);
        float x = rect.X + (rect.Width - w) * wide.pivot.X;
        return new RectF(x, rect.Y, w, rect.Height);
    }

    // Room left either side of a hugged text so its letters never touch the box's rounded ends.
    private const float HugSlack = 8f;

    /// <summary>Whether the object keeps clear of the bottom inset on a screen of this kind.</summary>
    public bool ClearsInset(bool wideScreen) => wideScreen && wide != null ? wide.clearOfInset : clearOfInset;

    // Whether the last layout used the wide placement.
    private bool _placedWide;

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
    /// screen pixels per reference pixel of the parent; <paramref name="wideScreen"/> picks the
    /// <see cref="wide"/> placement where there is one. Returns the scale for the children.
    /// </summary>
    public Vector2 Compute(in RectF parent, Vector2 parentScale, Vector2 localScale, bool wideScreen, out RectF rect)
    {
        var p = wideScreen && wide != null ? wide : null;
        _placedWide = p != null;
        var aMin = p?.anchorMin ?? anchorMin;
        var aMax = p?.anchorMax ?? anchorMax;
        var piv = p?.pivot ?? pivot;
        var size = p?.sizeDelta ?? sizeDelta;
        var pos = p?.anchoredPosition ?? anchoredPosition;

        float left = parent.X + aMin.X * parent.Width;
        float right = parent.X + aMax.X * parent.Width;
        // Screen y runs down: anchor 0 is the parent's bottom edge.
        float bottom = parent.YMax - aMin.Y * parent.Height;
        float top = parent.YMax - aMax.Y * parent.Height;

        float w = right - left + size.X * parentScale.X;
        float h = bottom - top + size.Y * parentScale.Y;
        float px = left + (right - left) * piv.X + pos.X * parentScale.X;
        float py = bottom - (bottom - top) * piv.Y - pos.Y * parentScale.Y;

        float fit = 1f;
        if (fitInside && w > 0 && h > 0)
        {
            float roomW = parent.Width - 2 * fitMargin * parentScale.X, roomH = parent.Height - 2 * fitMargin * parentScale.Y;
            fit = MathF.Max(0, MathF.Min(1f, MathF.Min(roomW / w, roomH / h)));
            w *= fit;
            h *= fit;
        }

        w *= localScale.X;
        h *= localScale.Y;
        rect = new RectF(px - piv.X * w, py - (1 - piv.Y) * h, w, h);
        return parentScale * localScale * fit;
    }

    /// <summary>The pivot in use at the last layout (the wide placement's on a wide screen).</summary>
    private Vector2 PivotInUse => _placedWide ? wide!.pivot : pivot;

    /// <summary>The pivot's point on the screen at the last layout.</summary>
    public Vector2 ScreenPivot
    {
        get
        {
            var piv = PivotInUse;
            return new(ScreenRect.X + piv.X * ScreenRect.Width, ScreenRect.Y + (1 - piv.Y) * ScreenRect.Height);
        }
    }

    /// <summary>
    /// Moves the object under a new parent and keeps it where it is on the screen and the same size,
    /// as a button lifted above a cover must. Both places are where a layout would put them now, so an
    /// object that is hidden, or was never shown (a play screen still behind a loading bar), moves right.
    /// </summary>
    public void SetParentKeepingScreenRect(Transform parent)
    {
        if (!TryCurrentRect(Transform, out var own, out _)) own = ScreenRect;
        var piv = PivotInUse;
        var screenPivot = new Vector2(own.X + piv.X * own.Width, own.Y + (1 - piv.Y) * own.Height);
        var size = own.Size;
        Transform.SetParent(parent, worldPositionStays: false);
        if (!TryCurrentRect(parent, out var prect, out var pscale) || pscale.X == 0 || pscale.Y == 0) return;
        // The placement the new parent's canvas lays the object out by is the one solved.
        bool wideNow = wide != null && (CanvasAbove(parent)?.IsWide ?? false);
        var aMin = wideNow ? wide!.anchorMin : anchorMin;
        var aMax = wideNow ? wide!.anchorMax : anchorMax;
        piv = wideNow ? wide!.pivot : pivot;
        var newSize = wideNow ? wide!.sizeDelta : sizeDelta;
        var ls = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        float regionW = (aMax.X - aMin.X) * prect.Width;
        float regionH = (aMax.Y - aMin.Y) * prect.Height;
        if (ls.X != 0) newSize.X = (size.X / ls.X - regionW) / pscale.X;
        if (ls.Y != 0) newSize.Y = (size.Y / ls.Y - regionH) / pscale.Y;
        float left = prect.X + aMin.X * prect.Width;
        float bottom = prect.YMax - aMin.Y * prect.Height;
        var newPos = new Vector2((screenPivot.X - left - regionW * piv.X) / pscale.X, (bottom - regionH * piv.Y - screenPivot.Y) / pscale.Y);
        if (wideNow)
        {
            wide!.sizeDelta = newSize;
            wide.anchoredPosition = newPos;
        }
        else
        {
            sizeDelta = newSize;
            anchoredPosition = newPos;
        }
    }

    /// <summary>
    /// The rectangle this object has now, or would have were it shown (see the static form), and the
    /// scale it gives its children. False when no canvas is above it.
    /// </summary>
    public bool TryGetCurrentRect(out RectF rect, out Vector2 scale) => TryCurrentRect(Transform, out rect, out scale);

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
            canvas.Measure(out rect, out float factor, out _);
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
        canvas.Measure(out _, out _, out bool wideScreen);
        scale = rl.Compute(canvas.ParentRectFor(rl, parentRect, wideScreen), parentScale, new Vector2(ls.X, ls.Y), wideScreen, out rect);
        rect = rl.HugText(rect, scale);
        return true;
    }
}

/// <summary>A placement of an interface object in its parent (the fields of <see cref="RectLayout"/>), used on a wide screen.</summary>
public sealed class RectPlacement
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;
    /// <summary>As <see cref="RectLayout.clearOfInset"/>, on a wide screen.</summary>
    public bool clearOfInset;
    /// <summary>
    /// The box is only as wide as the text of its label needs at the label's size (and never wider than
    /// the placement says), so a short instruction is a short banner.
    /// </summary>
    public bool hugText;
}
