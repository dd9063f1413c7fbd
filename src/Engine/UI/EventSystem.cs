using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// The interface's pointer routing, one per runtime. At the start of every frame (before the
/// tweens, the components and the colliders hear of a press) it lays out every live canvas, finds the topmost
/// element under the pointer that catches it, and hands presses, releases, clicks, drags and wheel
/// turns to the pressable or draggable element above it. It also answers whether the pointer is
/// over the interface, so a press there never reaches the world.
///
/// A click needs a press and a release on the same interactable target. A press that moves more
/// than <see cref="DragThreshold"/> pixels inside a scroll area becomes a drag, and then no click.
/// </summary>
public sealed class EventSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Node> _nodes = new();
    private readonly List<Target> _targets = new();
    private FontFace? _font;
    private FontFace? _boldFont;
    private int _layoutFrame = -1;

    private IPressable? _pressed;
    private IDraggable? _dragTarget;
    private IPressable? _under;
    private bool _dragging;
    private Vector2 _pressPosition;

    /// <summary>The name the event system goes by in log lines ("Clicked on the UI" and the like).</summary>
    public string Name => "EventSystem";

    /// <summary>Screen pixels a press may move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    internal EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        PointerOverQuery = IsPointerOverInterface;
    }

    /// <summary>True when the pointer was over an element that catches it at the start of this frame.</summary>
    public bool PointerOverInterface { get; private set; }

    /// <summary>The pointer-over-interface test as a function, for the runtime's input routing.</summary>
    public Func<Vector2, bool> PointerOverQuery { get; }

    /// <summary>The topmost element under the pointer at the start of this frame.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>The input field taking typed text, if any.</summary>
    public InputField? Focused { get; private set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The labels that share one size, by group.</summary>
    internal TextLayoutGroups TextGroups { get; } = new();

    /// <summary>
    /// The interface's face: the first canvas's font file if it names one, else the faces the game ships
    /// (<see cref="InterfaceFonts"/>), else the machine's.
    /// </summary>
    public FontFace Font
    {
        get
        {
            if (_font != null) return _font;
            string? file = null;
            for (int i = 0; i < _canvases.Count; i++)
                if (!string.IsNullOrWhiteSpace(_canvases[i].fontFile)) { file = _canvases[i].fontFile; break; }
            if (file == null && InterfaceFonts.Load(_runtime.Assets, _runtime.Log, _runtime.Cache) is var (regular, bold))
            {
                _boldFont ??= bold;
                return _font = regular;
            }
            _font = FontFace.Default(_runtime.Log, file, _runtime.Cache);
            return _font;
        }
        set
        {
            _font = value;
            _boldFont = null;
        }
    }

    /// <summary>The bold face the game ships, else that of <see cref="Font"/>'s family, else that font.</summary>
    public FontFace BoldFont
    {
        get
        {
            if (_boldFont != null) return _boldFont;
            var regular = Font;
            return _boldFont ??= FontFace.BoldOf(regular, _runtime.Cache);
        }
        set => _boldFont = value;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    // ---- layout and hit finding ----

    private struct Node
    {
        public GameObject GameObject;
        public RectF Rect;
        public RectF Clip;
        public int SubtreeEnd;
    }

    private readonly struct Target(UiElement element, int node)
    {
        public readonly UiElement Element = element;
        public readonly int Node = node;
    }

    internal int BeginNode(GameObject go, in RectF rect, in RectF clip)
    {
        _nodes.Add(new Node { GameObject = go, Rect = rect, Clip = clip, SubtreeEnd = _nodes.Count });
        return _nodes.Count - 1;
    }

    internal void EndNode(int node)
    {
        var n = _nodes[node];
        n.SubtreeEnd = _nodes.Count - 1;
        _nodes[node] = n;
    }

    internal void AddTarget(UiElement e, int node) => _targets.Add(new Target(e, node));

    // The render pass lays every live canvas out, in drawing order, and records what can be hit as it goes.
    private bool _collecting;
    private int _renderedFrame = -1, _renderedWidth, _renderedHeight;

    /// <summary>Where canvases drawn now record what can be hit; null outside the render pass.</summary>
    internal EventSystem? Collector => _collecting ? this : null;

    internal void BeginRenderedLayout()
    {
        _nodes.Clear();
        _targets.Clear();
        _collecting = true;
    }

    internal void RenderedLayout()
    {
        if (!_collecting) return;
        _collecting = false;
        _layoutFrame = _renderedFrame = _runtime.Time.FrameCount;
        _renderedWidth = _runtime.Graphics.Width;
        _renderedHeight = _runtime.Graphics.Height;
    }

    /// <summary>Lays out every live canvas now, in drawing order, and records what can be hit.</summary>
    public void RefreshLayout()
    {
        _collecting = false;
        _nodes.Clear();
        _targets.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.Layout(this);
        }
        _layoutFrame = _runtime.Time.FrameCount;
    }

    private void EnsureLayout()
    {
        if (_layoutFrame != _runtime.Time.FrameCount) RefreshLayout();
    }

    /// <summary>The topmost element that catches the pointer at a screen point, or null.</summary>
    public UiElement? Raycast(Vector2 screen)
    {
        EnsureLayout();
        int t = RaycastIndex(screen);
        return t < 0 ? null : _targets[t].Element;
    }

    /// <summary>Whether an element that catches the pointer lies under this screen point.</summary>
    public bool IsPointerOverInterface(Vector2 screen)
    {
        EnsureLayout();
        return RaycastIndex(screen) >= 0;
    }

    private int RaycastIndex(Vector2 p)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var e = _targets[i].Element;
            if (e.IsDestroyed || !e.IsActiveAndEnabled) continue;
            if (!e.ClipRect.Contains(p)) continue;
            if (e.HitTest(p)) return i;
        }
        return -1;
    }

    // ---- routing ----

    /// <summary>
    /// Routes this frame's pointer; the runtime's tick calls it first, before the tweens and the colliders.
    /// <paramref name="unchangedSinceRender"/>: the host ran no game code since the last frame was drawn,
    /// so the layout that frame was drawn with still stands and is what the player sees and presses.
    /// </summary>
    internal void Frame(bool unchangedSinceRender)
    {
        var g = _runtime.Graphics;
        if (unchangedSinceRender && _renderedFrame == _runtime.Time.FrameCount - 1 && _layoutFrame == _renderedFrame
            && g.Width == _renderedWidth && g.Height == _renderedHeight)
            _layoutFrame = _runtime.Time.FrameCount;
        else RefreshLayout();
        var input = _runtime.Input;
        var p = input.PointerPosition;
        int hit = RaycastIndex(p);
        var hitElement = hit >= 0 ? _targets[hit].Element : null;
        Hovered = hitElement;
        PointerOverInterface = hitElement != null;
        _under = hitElement != null ? FindUp<IPressable>(hitElement.GameObject) : null;

        if (input.PointerPressed)
        {
            _pressPosition = p;
            _dragging = false;
            _pressed = _under is { Interactable: true } ? _under : null;
            _dragTarget = hitElement != null ? FindUp<IDraggable>(hitElement.GameObject) : null;
            if (Focused != null && !ReferenceEquals(Focused, _pressed)) ClearFocus();
            if (_pressed != null) Guard(_pressed, static t => t.PointerDown());
        }
        else if (input.PointerHeld && _dragTarget != null && IsLive(_dragTarget))
        {
            if (!_dragging && Vector2.Distance(p, _pressPosition) >= DragThreshold)
            {
                _dragging = true;
                _dragTarget.BeginDrag(p);
            }
            if (_dragging) _dragTarget.Drag(input.PointerDelta);
        }

        if (input.PointerReleased)
        {
            if (_dragging && _dragTarget != null && IsLive(_dragTarget)) _dragTarget.EndDrag();
            var pressed = _pressed;
            bool dragged = _dragging;
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
            if (pressed != null && IsLive(pressed))
            {
                Guard(pressed, static t => t.PointerUp());
                if (!dragged && ReferenceEquals(_under, pressed) && pressed.Interactable) Guard(pressed, static t => t.Click());
            }
        }

        if (input.ScrollDelta != 0 && hitElement != null)
            FindUp<IDraggable>(hitElement.GameObject)?.Scroll(input.ScrollDelta);
    }

    private void Guard(IPressable target, Action<IPressable> call)
    {
        try { call(target); }
        catch (Exception e)
        {
            var name = target is Component c ? c.GameObject.Path : target.GetType().Name;
            _runtime.Log.Error($"interface press on {name} failed: {e}");
        }
    }

    private static bool IsLive(object target) => target is not Component c || (c.IsActiveAndEnabled && !c.IsDestroyed);

    /// <summary>True while this target is held down with the pointer still on it (its pressed look).</summary>
    public bool ShowsPressed(IPressable target) =>
        ReferenceEquals(_pressed, target) && !_dragging && ReferenceEquals(_under, target) && _runtime.Input.PointerHeld;

    /// <summary>True when a drag is scrolling something now.</summary>
    public bool IsDragging => _dragging;

    private static T? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T found && comps[i].IsActiveAndEnabled) return found;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    internal void Focus(InputField field)
    {
        if (Focused == field) return;
        ClearFocus();
        Focused = field;
    }

    internal void ClearFocus()
    {
        var f = Focused;
        Focused = null;
        if (f != null && !f.IsDestroyed) f.NotifyEndEdit();
    }

    // ---- shown elements, for the runner's clicks ----

    /// <summary>
    /// True when an object is laid out on screen now and not hidden under something drawn above it
    /// (a cover, a popup): the topmost element at its centre is itself, something inside it, or
    /// something beneath it.
    /// </summary>
    public bool IsShown(GameObject go, out RectF screenRect)
    {
        EnsureLayout();
        screenRect = default;
        int node = NodeOf(go);
        if (node < 0) return false;
        return NodeShown(node, out screenRect);
    }

    private int NodeOf(GameObject go)
    {
        for (int i = 0; i < _nodes.Count; i++) if (_nodes[i].GameObject == go) return i;
        return -1;
    }

    private bool NodeShown(int node, out RectF rect)
    {
        var n = _nodes[node];
        rect = n.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var c = rect.Center;
        var screen = new RectF(0, 0, _runtime.Graphics.Width, _runtime.Graphics.Height);
        if (!screen.Contains(c) || !n.Clip.Contains(c)) return false;
        int hit = RaycastIndex(c);
        return hit < 0 || _targets[hit].Node <= n.SubtreeEnd;
    }

    internal int NodeCount => _nodes.Count;
    internal GameObject NodeObject(int i) => _nodes[i].GameObject;
    internal bool NodeIsShown(int i, out RectF rect) => NodeShown(i, out rect);

    // Canvases draw in hierarchy order; keep them so (few canvases, so an insertion sort).
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && CompareHierarchy(_canvases[j].Transform, c.Transform) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    // Depth-first order across the active scene then the persistent one, as the runtime draws.
    private int CompareHierarchy(Transform a, Transform b)
    {
        int sa = a.GameObject.Scene == _runtime.Scenes.Persistent ? 1 : 0;
        int sb = b.GameObject.Scene == _runtime.Scenes.Persistent ? 1 : 0;
        if (sa != sb) return sa.CompareTo(sb);
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a).CompareTo(Depth(b));
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
