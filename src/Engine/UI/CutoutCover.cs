using System.Numerics;

namespace LittleFixes.Engine.UI;

public enum CutoutShape { Rect, Rounded, Ellipse }

/// <summary>
/// A darkening cover over its rectangle (normally the whole screen) with a see-through hole in the
/// shape of another element, so one button stays visible and tappable while the rest of the screen
/// is dimmed, as a tutorial does. Presses inside the hole pass through to whatever lies under
/// it; presses anywhere else stop at the cover.
///
/// The hole is cut by drawing the cover around it: whole rectangles beside a plain or rounded hole's
/// straight sides, thin bands along curves.
/// </summary>
public class CutoutCover : UiElement
{
    public Color color = new(0.1f, 0.07f, 0.05f, 0.7f);
    /// <summary>The element whose shape is cut out; no hole when empty or not shown.</summary>
    public GameObject? target;
    public CutoutShape shape = CutoutShape.Rounded;
    /// <summary>Extra room around the target, in reference pixels.</summary>
    public float padding = 12;
    /// <summary>Corner radius of a rounded hole in reference pixels; negative means a quarter of its height.</summary>
    public float cornerRadius = -1;
    public bool raycastTarget = true;

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>The hole in screen pixels, or false when there is none.</summary>
    public bool TryGetHole(out RectF hole)
    {
        hole = default;
        if (!target.Alive() || !target!.ActiveInHierarchy) return false;
        RectF r;
        var rl = target.GetComponent<RectLayout>();
        if (rl != null && rl.LayoutStamp != 0) r = rl.ScreenRect;
        else
        {
            var e = target.GetComponent<UiElement>();
            if (e == null) return false;
            r = e.ScreenRect;
        }
        float p = padding * PixelScale;
        hole = new RectF(r.X - p, r.Y - p, r.Width + 2 * p, r.Height + 2 * p);
        return hole.Width > 0 && hole.Height > 0;
    }

    public override bool HitTest(Vector2 screenPoint) =>
        ScreenRect.Contains(screenPoint) && !(TryGetHole(out var hole) && InHole(hole, screenPoint));

    /// <summary>True when a screen point lies in the see-through hole.</summary>
    public bool IsInHole(Vector2 screenPoint) => TryGetHole(out var hole) && InHole(hole, screenPoint);

    private bool InHole(in RectF hole, Vector2 p)
    {
        if (!hole.Contains(p)) return false;
        float y = p.Y;
        HoleSpan(hole, y, out float x0, out float x1);
        return p.X >= x0 && p.X <= x1;
    }

    private float Radius(in RectF hole)
    {
        float rad = cornerRadius < 0 ? hole.Height * 0.25f : cornerRadius * PixelScale;
        return MathF.Min(rad, MathF.Min(hole.Width, hole.Height) * 0.5f);
    }

    // The hole's extent across at height y (inside the hole's bounds).
    private void HoleSpan(in RectF hole, float y, out float x0, out float x1)
    {
        x0 = hole.X;
        x1 = hole.XMax;
        if (shape == CutoutShape.Rect) return;
        if (shape == CutoutShape.Ellipse)
        {
            float ry = hole.Height * 0.5f, rx = hole.Width * 0.5f;
            float dy = (y - hole.Center.Y) / ry;
            float half = rx * MathF.Sqrt(MathF.Max(0, 1 - dy * dy));
            x0 = hole.Center.X - half;
            x1 = hole.Center.X + half;
            return;
        }
        float rad = Radius(hole);
        float d = y < hole.Y + rad ? hole.Y + rad - y : y > hole.YMax - rad ? y - (hole.YMax - rad) : 0;
        if (d <= 0) return;
        float inset = rad - MathF.Sqrt(MathF.Max(0, rad * rad - d * d));
        x0 += inset;
        x1 -= inset;
    }

    protected internal override void Draw(IGraphics g)
    {
        var r = ScreenRect;
        if (color.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (!TryGetHole(out var hole))
        {
            g.DrawRect(r, color);
            return;
        }
        var h = UiElement.Intersect(hole, r);
        if (h.Width <= 0 || h.Height <= 0)
        {
            g.DrawRect(r, color);
            return;
        }
        Fill(g, new RectF(r.X, r.Y, r.Width, h.Y - r.Y));
        Fill(g, new RectF(r.X, h.YMax, r.Width, r.YMax - h.YMax));

        // Beside the hole: straight parts in one piece, curved parts in bands a few pixels tall.
        float band = MathF.Max(2f, 3f * PixelScale);
        float curve = shape switch
        {
            CutoutShape.Rect => 0,
            CutoutShape.Ellipse => hole.Height * 0.5f,
            _ => Radius(hole),
        };
        float straightTop = hole.Y + curve, straightBottom = hole.YMax - curve;
        float y = h.Y;
        while (y < h.YMax)
        {
            float next;
            if (y >= straightTop && y < straightBottom) next = MathF.Min(straightBottom, h.YMax);
            else if (y < straightTop) next = MathF.Min(MathF.Min(y + band, straightTop), h.YMax);
            else next = MathF.Min(y + band, h.YMax);
            if (next <= y) next = h.YMax;
            // The widest point of the band decides, so no cover strays into the hole.
            float mid = y < straightTop ? next : y >= straightBottom ? y : (y + next) * 0.5f;
            HoleSpan(hole, System.Math.Clamp(mid, hole.Y, hole.YMax), out float x0, out float x1);
            x0 = MathF.Max(x0, r.X);
            x1 = MathF.Min(x1, r.XMax);
            Fill(g, new RectF(r.X, y, x0 - r.X, next - y));
            Fill(g, new RectF(x1, y, r.XMax - x1, next - y));
            y = next;
        }
    }

    private void Fill(IGraphics g, RectF rect)
    {
        if (rect.Width > 0 && rect.Height > 0) g.DrawRect(rect, color);
    }
}
