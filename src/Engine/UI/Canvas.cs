using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// The root of an interface: it covers the whole screen, lays its subtree out top-down and draws it
/// over the world in hierarchy order (a child over its parent, a later sibling over an earlier one).
/// A <see cref="CanvasScaler"/> on the same object sets how big a reference pixel is; without one a
/// reference pixel is a screen pixel. Only active objects are laid out and drawn; a canvas inside
/// another draws itself. Laying out and drawing allocate nothing once the tree is built.
/// </summary>
public sealed class Canvas : OverlayRenderer
{
    /// <summary>A font file for the interface (a setting); empty for the faces the game ships (<see cref="InterfaceFonts"/>), else the machine's.</summary>
    public string fontFile = "";

    private EventSystem? _events;
    private static int _stamp;

    /// <summary>The whole screen, in screen pixels.</summary>
    public RectF ScreenRect { get; private set; }

    /// <summary>Screen pixels per reference pixel at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The layout is the wide one (see <see cref="CanvasScaler.wideHeight"/>) at the last layout.</summary>
    public bool IsWide { get; private set; }

    /// <summary>
    /// Screen pixels at the bottom that objects marked <see cref="RectLayout.clearOfInset"/> keep clear of:
    /// the strip a banner ad covers while it shows.
    /// </summary>
    public float BottomInset { get; set; }

    /// <summary>The screen's size in reference pixels.</summary>
    public Vector2 ReferenceSize => new(ScreenRect.Width / ScaleFactor, ScreenRect.Height / ScaleFactor);

    protected internal override void OnEnable()
    {
        _events = Runtime.EventSystem;
        _events.AddCanvas(this);
    }

    protected internal override void OnDisable() => _events?.RemoveCanvas(this);

    public override void Render(RenderContext context)
    {
        // The one layout of a frame: what is drawn is what the next frame's presses are tested against.
        Layout(_events?.Collector);
        DrawTree(GameObject, context.Graphics, true);
    }

    /// <summary>Lays the subtree out; the event system passes itself to collect what can be hit.</summary>
    internal void Layout(EventSystem? collect)
    {
        Measure(out var screen, out float scaleFactor, out bool wide);
        ScaleFactor = scaleFactor;
        IsWide = wide;
        ScreenRect = screen;
        int stamp = Interlocked.Increment(ref _stamp);
        if (stamp == 0) stamp = Interlocked.Increment(ref _stamp);
        LayoutStamp = stamp;
        Walk(GameObject, ScreenRect, new Vector2(ScaleFactor), UiElement.NoClip, true, collect, stamp);
    }

    /// <summary>The stamp of the latest layout pass: a layout carrying it was made by that pass.</summary>
    internal int LayoutStamp { get; private set; }

    /// <summary>The screen and the scale as the next layout will find them.</summary>
    internal void Measure(out RectF screen, out float scaleFactor, out bool wide)
    {
        var g = Runtime.Graphics;
        var scaler = GetComponent<CanvasScaler>();
        bool scaled = scaler != null && scaler.IsActiveAndEnabled;
        scaleFactor = scaled ? scaler!.ScaleFor(g.Width, g.Height) : 1f;
        wide = scaled && scaler!.IsWide(g.Width, g.Height);
        screen = new RectF(0, 0, g.Width, g.Height);
    }

    /// <summary>The part of a parent's rectangle an object lays out in: above the bottom inset where it keeps clear of it.</summary>
    internal RectF ParentRectFor(RectLayout layout, in RectF parentRect, bool wide)
    {
        if (BottomInset <= 0 || !layout.ClearsInset(wide)) return parentRect;
        float floor = Runtime.Graphics.Height - BottomInset;
        if (parentRect.YMax <= floor) return parentRect;
        return new RectF(parentRect.X, parentRect.Y, parentRect.Width, MathF.Max(0, floor - parentRect.Y));
    }

    private void Walk(GameObject go, in RectF parentRect, Vector2 parentScale, in RectF clip, bool root, EventSystem? collect, int stamp)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectF rect = parentRect;
        Vector2 scale = parentScale;
        if (!root)
        {
            RectLayout? layout = null;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Canvas) return;
                if (c is RectLayout rl && !rl.IsDestroyed) layout ??= rl;
            }
            if (layout != null)
            {
                if (layout.Parked) return;
                var ls = go.Transform.LocalScale;
                var room = ParentRectFor(layout, parentRect, IsWide);
                layout.ParentRect = room;
                layout.ParentScale = parentScale;
                scale = layout.Compute(room, parentScale, new Vector2(ls.X, ls.Y), IsWide, out rect);
                rect = layout.HugText(rect, scale);
                layout.ScreenRect = rect;
                layout.PixelScale = scale;
                layout.LayoutStamp = stamp;
            }
        }

        int node = collect?.BeginNode(go, rect, clip) ?? -1;
        RectF childRect = rect;
        RectF childClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            e.ScreenRect = rect;
            e.PixelScale = scale.Y;
            e.ClipRect = clip;
            e.Canvas = this;
            try { e.Arrange(ref childRect); }
            catch (Exception ex) { Log.Error($"{e.GetType().Name} on {go.Path} failed to lay out: {ex.Message}"); }
            if (e.ClipsChildren(out var c)) childClip = UiElement.Intersect(childClip, c);
            if (collect != null && e.IsRaycastTarget) collect.AddTarget(e, node);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, childRect, scale, childClip, false, collect, stamp);
        if (node >= 0) collect!.EndNode(node);
    }

    private void DrawTree(GameObject go, IGraphics g, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        if (!root)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Canvas) return;
                if (comps[i] is RectLayout { Parked: true }) return;
            }
        }
        int clips = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            if (!Overlaps(e.ScreenRect, e.ClipRect)) continue;
            e.Draw(g);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.IsActiveAndEnabled) continue;
            if (e.ClipsChildren(out var c)) { g.PushClip(c); clips++; }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i).GameObject, g, false);
        while (clips-- > 0) g.PopClip();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.IsActiveAndEnabled) e.DrawOver(g);
    }

    private static bool Overlaps(in RectF a, in RectF b) => a.X <= b.XMax && a.XMax >= b.X && a.Y <= b.YMax && a.YMax >= b.Y;
}
