namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private readonly List<Renderer> _renderers = new();
    private DrawItem[] _worldDraw = new DrawItem[64];
    private int _worldCount;
    private readonly List<Renderer> _overlayDraw = new();
    private readonly List<Camera> _cameras = new();
    private RenderContext? _context;
    private int _rendererSequence;

    /// <summary>The camera drawn to the screen: the live one tagged "MainCamera", else the first live one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].GameObject.Tag == "MainCamera") return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    private bool _releaseArt;
    private readonly List<Sprite> _texturesAhead = new();

    /// <summary>
    /// Gets a template's art ready before it is cloned (the next level, while another screen shows): every
    /// picture it can show starts rasterising on workers, and once ready each is made into its texture,
    /// a few a frame, so the clone's first frame draws what is made already.
    /// </summary>
    public void PrepareArtAhead(GameObject template)
    {
        _aheadTemplate = template;
        Rendering.ArtPreparation.Prepare(this, template, _texturesAhead);
    }

    // The template got ready last: its art is kept by a release, as it is about to be shown.
    private GameObject? _aheadTemplate;

    // A slice of each frame for the textures prepared ahead: well inside a frame, so nothing stutters.
    private const double AheadBudgetMs = 2;

    private void MakeTexturesAhead()
    {
        if (_texturesAhead.Count > 0) Rendering.ArtPreparation.MakeTexturesAhead(Graphics, _texturesAhead, AheadBudgetMs);
    }

    /// <summary>
    /// At the end of this frame, every loaded picture no object in the open scenes can show gives back its
    /// texture and its drawing (see <see cref="Rendering.ArtRelease"/>): a level calls it as the next one
    /// replaces it, so a long session holds the art of the level on screen, not of every level played.
    /// </summary>
    public void ReleaseUnusedArt() => _releaseArt = true;

    /// <summary>
    /// The same, and the template a level was cloned from is forgotten with it, as the next one replaces it:
    /// its files and what only they name are read again if it is played again (see
    /// <see cref="AssetDatabase.ForgetTemplates"/>). Pictures stay known, so a release still finds them.
    /// </summary>
    public void ReleaseUnusedArt(string forgetTemplate)
    {
        _forgetTemplates.Add(forgetTemplate);
        _releaseArt = true;
    }

    private readonly List<string> _forgetTemplates = new();

    /// <summary>Pictures given back by the last release (for the tests and the log).</summary>
    public int ArtReleased { get; private set; }

    private void ReleaseArtIfAsked()
    {
        if (!_releaseArt) return;
        _releaseArt = false;
        ArtReleased = Rendering.ArtRelease.Run(this, ScenesInOrder(), _aheadTemplate);
        if (_forgetTemplates.Count > 0)
        {
            ForgetTemplates(_forgetTemplates.ToArray(), _aheadTemplate);
            _forgetTemplates.Clear();
        }
        // What the textures and drawings held in the C heap goes back to the system, not only to the heap.
        if (ArtReleased > 0) NativeHeap.GiveBackSoon();
    }

    // On a worker in a window: looking through the files held takes a millisecond, several the first time.
    // Headless frames are nearly free, so they do it themselves, and the tests see it done.
    // NOTE: a method of its own, so the frames that release nothing do not make its closure.
    private void ForgetTemplates(string[] forget, GameObject? ahead)
    {
        Func<object, bool> keep = asset => asset is Sprite || ReferenceEquals(asset, ahead);
        if (Graphics is NullGraphics) Assets.ForgetTemplates(forget, keep);
        else _ = Task.Run(() => Assets.ForgetTemplates(forget, keep));
    }

    internal void RegisterCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void UnregisterCamera(Camera c) => _cameras.Remove(c);

    private void AddRenderer(Renderer r)
    {
        if (r.InDrawList) return;
        r.InDrawList = true;
        if (r.DrawSequence == 0) r.DrawSequence = ++_rendererSequence;
        _renderers.Add(r);
    }

    private void SweepRenderers() => _renderers.RemoveAll(static r => { if (r.IsLive) return false; r.InDrawList = false; return true; });

    /// <summary>Draws the frame: world renderers in order, then the overlays over them.</summary>
    public void Render()
    {
        MakeTexturesAhead();
        var g = Graphics;
        _context ??= new RenderContext(this);
        _context.BeginFrame(MainCamera);
        NumberHierarchy();

        // Each renderer's sort key is read once (its world depth walks its parents); the sort compares keys.
        _worldCount = 0;
        _overlayDraw.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsLive) continue;
            if (r is OverlayRenderer) { _overlayDraw.Add(r); continue; }
            if (_worldCount == _worldDraw.Length) Array.Resize(ref _worldDraw, _worldCount * 2);
            _worldDraw[_worldCount++] = new DrawItem(r.SortingOrder, r.Transform.Position.Z, r.GameObject.HierarchyOrder, r.DrawSequence, r);
        }
        _worldDraw.AsSpan(0, _worldCount).Sort(DrawItem.Comparison);
        // NOTE: List.Sort with an IComparer wraps it in a new delegate each call; a cached Comparison does not.
        _overlayDraw.Sort(HierarchyOrder.Comparison);

        g.BeginFrame(_context.Camera?.BackgroundColor ?? Color.Black);
        for (int i = 0; i < _worldCount; i++) DrawGuarded(_worldDraw[i].Renderer);
        // Let go of what was drawn, so a destroyed renderer is not held until the list is next that long.
        Array.Clear(_worldDraw, 0, _worldCount);
        _eventSystem?.BeginRenderedLayout();
        for (int i = 0; i < _overlayDraw.Count; i++) DrawGuarded(_overlayDraw[i]);
        g.EndFrame();
        _eventSystem?.RenderedLayout();
    }

    private void DrawGuarded(Renderer r)
    {
        try { r.Render(_context!); }
        catch (Exception e) { Log.Fault($"{r.GetType().Name} on {r.GameObject.Path} failed to draw: {e.Message}"); r.Enabled = false; }
    }

    // Depth-first numbering: persistent objects come after the active scene's, as if loaded later.
    private void NumberHierarchy()
    {
        int n = 0;
        NumberScene(Scenes.Active, ref n);
        NumberScene(Scenes.Persistent, ref n);
    }

    private static void NumberScene(Scene s, ref int n)
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++) NumberTree(roots[i].Transform, ref n);
    }

    private static void NumberTree(Transform t, ref int n)
    {
        t.GameObject.HierarchyOrder = n++;
        for (int i = 0; i < t.ChildCount; i++) NumberTree(t.GetChild(i), ref n);
    }

    /// <summary>A world renderer with its sort key, read once a frame.</summary>
    private readonly struct DrawItem(int sortingOrder, float z, int hierarchy, int sequence, Renderer renderer)
    {
        public readonly int SortingOrder = sortingOrder;
        public readonly float Z = z;
        public readonly int Hierarchy = hierarchy;
        public readonly int Sequence = sequence;
        public readonly Renderer Renderer = renderer;

        public static readonly Comparison<DrawItem> Comparison = Compare;

        private static int Compare(DrawItem a, DrawItem b)
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            // Farther (larger z) first, so nearer things land on top.
            c = b.Z.CompareTo(a.Z);
            if (c != 0) return c;
            c = a.Hierarchy.CompareTo(b.Hierarchy);
            // The sort is not stable: renderers sharing an object keep the order they first appeared in.
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class HierarchyOrder : IComparer<Renderer>
    {
        public static readonly HierarchyOrder Instance = new();
        public static readonly Comparison<Renderer> Comparison = Instance.Compare;
        public int Compare(Renderer? a, Renderer? b)
        {
            int c = a!.GameObject.HierarchyOrder.CompareTo(b!.GameObject.HierarchyOrder);
            return c != 0 ? c : a.DrawSequence.CompareTo(b.DrawSequence);
        }
    }
}
