using System.Numerics;

namespace LittleFixes.Engine.Core;

/// <summary>
/// One running game: scenes, time, input, routines, assets, logging and drawing. Everything a component
/// reaches goes through its runtime, so several runtimes can live side by side (tests run in parallel).
///
/// A frame: input, the event system, tweens, the audio mixer, the press hooks of colliders under a fresh
/// press, pending starts, fixed steps, update, routines, animation, late update, destroys, scene switches;
/// <see cref="Tick"/> calls each by name, so the order never depends on which system was made first.
/// Drawing is a separate call. Lists changed while walked are <see cref="DeferredList{T}"/>s.
/// </summary>
public sealed partial class Runtime
{
    // The per-phase lists; a component enabled while one is walked joins it when the walk ends.
    private readonly DeferredList<Component> _update = new();
    private readonly DeferredList<Component> _fixed = new();
    private readonly DeferredList<Component> _late = new();
    private readonly DeferredList<Component> _animate = new();
    private readonly DeferredList<Component> _start = new();
    private readonly DeferredList<GameObject> _destroyObjects = new();
    private readonly DeferredList<Component> _destroyComponents = new();
    // Depth of the walks over the object tree that run hooks (activation, destroying): no object may leave the tree then.
    private int _treeWalks;

    public Runtime(AssetDatabase assets, IGraphics graphics, Log log)
    {
        Assets = assets;
        assets.Attach(this);
        Graphics = graphics;
        Log = log;
        Time = new GameTime();
        Input = new Input();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        // The interface answers "is the pointer over me?" without making an event system where there is no interface.
        PointerOverInterface = p => UI.UiQueries.IsPointerOver(this, p);
        InitSystems();
    }

    public AssetDatabase Assets { get; }
    public IGraphics Graphics { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public Input Input { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }

    /// <summary>Raised when the app gains (true) or loses (false) focus; closing the window is a loss of focus.</summary>
    public event Action<bool>? FocusChanged;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Focus changes so far; each runs the game's handlers.</summary>
    internal int FocusChanges { get; private set; }

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanges++;
        FocusChanged?.Invoke(focused);
    }

    partial void InitSystems();

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/> of real time. A host passes
    /// <paramref name="unchangedSinceRender"/> when it ran no game code since it drew the last frame (it
    /// only fed input), so the interface's layout from that frame is used again instead of being redone.
    /// </summary>
    public void Tick(float realSeconds, bool unchangedSinceRender = false)
    {
        var t = Time;
        t.FrameCount++;
        float capped = System.Math.Clamp(realSeconds, 0f, GameTime.MaxFrameTime);
        t.UnscaledDeltaTime = capped;
        t.RealtimeSinceStartup += realSeconds;
        t.FrameDeltaTime = capped * t.TimeScale;

        Input.BeginFrame(t.FrameCount);
        // The start-of-frame systems, called by name in this order whichever was made first: the event
        // system hands out this frame's presses and clicks, so a tween a click starts already moves this
        // frame; the mixer then hears every sound started so far. Each is made on first use.
        _eventSystem?.Frame(unchangedSinceRender);
        _tweens?.Step();
        _audio?.Frame();
        PressColliders();

        RunStarts();
        // Fixed steps: the accumulated game time is spent in whole steps; none run while time is stopped.
        double frameStart = t.TimeAsDouble;
        t.FixedStepsThisFrame = 0;
        if (t.TimeScale > 0)
        {
            t.FixedAccumulator += capped * t.TimeScale;
            while (t.FixedAccumulator >= GameTime.FixedStep - 1e-7)
            {
                t.FixedAccumulator -= GameTime.FixedStep;
                t.FixedTime += GameTime.FixedStep;
                t.TimeAsDouble = t.FixedTime;
                t.InFixedStep = true;
                t.FixedStepsThisFrame++;
                Walk(_fixed, static c => c.FixedUpdate());
                t.InFixedStep = false;
            }
        }
        t.TimeAsDouble = frameStart + t.FrameDeltaTime;

        RunStarts();
        Walk(_update, static c => c.Update());
        Routines.Resume();
        Walk(_animate, static c => c.Animate());
        Walk(_late, static c => c.LateUpdate());
        FlushDestroys();
        Scenes.EndOfFrame();
        FlushDestroys();
        Sweep();
        ReleaseArtIfAsked();
    }

    private void Walk(DeferredList<Component> list, Action<Component> call)
    {
        using var walk = list.Walk();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.IsLive || !c.Started) continue;
            try { call(c); }
            catch (Exception e) { Log.Fault($"{c.GetType().Name} on {c.GameObject.Path} failed: {e}"); }
        }
    }

    private void RunStarts()
    {
        if (_start.Count == 0) return;
        using (_start.Walk())
        {
            for (int i = 0; i < _start.Count; i++)
            {
                var c = _start[i];
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsLive) continue;
                c.Started = true;
                try { c.Start(); }
                catch (Exception e) { Log.Fault($"{c.GetType().Name}.Start on {c.GameObject.Path} failed: {e}"); }
            }
        }
        // Components enabled by a Start have joined by now and wait for the next pass.
        _start.RemoveWhere(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Called when a component becomes live: it joins the lists of the hooks it overrides.</summary>
    internal void Register(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        if (!c.Started && !c.InStartList) { c.InStartList = true; _start.Add(c); }
        if (hooks.Update && !c.InUpdateList) { c.InUpdateList = true; _update.Add(c); }
        if (hooks.Fixed && !c.InFixedList) { c.InFixedList = true; _fixed.Add(c); }
        if (hooks.Late && !c.InLateList) { c.InLateList = true; _late.Add(c); }
        if (hooks.Animate && !c.InAnimateList) { c.InAnimateList = true; _animate.Add(c); }
        if (c is Renderer r) AddRenderer(r);
    }

    /// <summary>Drops components that are no longer live from the phase lists (kept in order).</summary>
    private void Sweep()
    {
        _update.RemoveWhere(static c => { if (c.IsLive) return false; c.InUpdateList = false; return true; });
        _fixed.RemoveWhere(static c => { if (c.IsLive) return false; c.InFixedList = false; return true; });
        _late.RemoveWhere(static c => { if (c.IsLive) return false; c.InLateList = false; return true; });
        _animate.RemoveWhere(static c => { if (c.IsLive) return false; c.InAnimateList = false; return true; });
        SweepRenderers();
    }

    // ---- creating, cloning and destroying ----

    /// <summary>Creates an empty object at the root of the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        else Scenes.Active.Add(go);
        return go;
    }

    /// <summary>Clones an object or template whole; the clone's root is named with the suffix "(Clone)".</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var clone = ObjectCloner.Clone(template);
        clone.Name = template.Name + "(Clone)";
        Place(clone, parent, worldPositionStays: false);
        Rendering.ArtPreparation.Prepare(this, clone);
        return clone;
    }

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent)
    {
        var clone = ObjectCloner.Clone(template);
        clone.Name = template.Name + "(Clone)";
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        // Position and rotation are given in world space, as when cloning at a spot under a parent.
        Place(clone, parent, worldPositionStays: true);
        Rendering.ArtPreparation.Prepare(this, clone);
        return clone;
    }

    private void Place(GameObject clone, Transform? parent, bool worldPositionStays)
    {
        if (parent != null) clone.Transform.SetParent(parent, worldPositionStays);
        else Scenes.Active.Add(clone);
    }

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Destroys at once. Safe from updates, routines and clicks (their walks skip what is gone); refused
    /// while the engine walks the object tree running hooks (an OnEnable, OnDisable, Awake or OnDestroy),
    /// where pulling an object out would make the walk skip its sibling: then it is reported and done at
    /// the end of the frame, as <see cref="Destroy(GameObject)"/> does.
    /// </summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (_treeWalks > 0)
        {
            Log.Error($"DestroyImmediate({go.Path}) from a hook that runs while objects are activated, deactivated or destroyed; " +
                      "deferred to the end of the frame: use Destroy, which runs at the end of the frame");
            Destroy(go);
            return;
        }
        // Hooks first, while the tree is intact: disable the whole subtree, then destroy depth first.
        var scene = go.Scene;
        go.Transform.DetachRaw();
        scene?.RemoveRoot(go);
        go.Scene = null;
        go.RefreshActive();
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        _treeWalks++;
        try
        {
            var t = go.Transform;
            for (int i = 0; i < t.ChildCount; i++) DestroyTree(t.GetChild(i).GameObject);
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                try { c.RunDestroy(); }
                catch (Exception e) { Log.Fault($"{c.GetType().Name}.OnDestroy on {go.Name} failed: {e}"); }
            }
            go.IsDestroyed = true;
            Scene.SetSceneRecursive(go, null);
        }
        finally { _treeWalks--; }
    }

    /// <summary>Marks a walk over the object tree that runs hooks (see <see cref="DestroyImmediate"/>).</summary>
    internal void BeginTreeWalk() => _treeWalks++;
    internal void EndTreeWalk() => _treeWalks--;

    // Destroys asked for during the flush (an OnDestroy that destroys something else) join when a pass
    // ends and are taken by the next one.
    private void FlushDestroys()
    {
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            // The clear is queued first, so destroys asked for during the pass stay for the next one.
            using (_destroyComponents.Walk())
            {
                _destroyComponents.Clear();
                for (int i = 0; i < _destroyComponents.Count; i++)
                {
                    var c = _destroyComponents[i];
                    if (c.IsDestroyed) continue;
                    try { c.RunDestroy(); }
                    catch (Exception e) { Log.Fault($"{c.GetType().Name}.OnDestroy failed: {e}"); }
                    c.GameObject.RemoveComponent(c);
                }
            }
            using (_destroyObjects.Walk())
            {
                _destroyObjects.Clear();
                for (int i = 0; i < _destroyObjects.Count; i++) DestroyImmediate(_destroyObjects[i]);
            }
        }
    }

    internal void DestroySceneNow(Scene scene)
    {
        var roots = scene.Roots.ToArray();
        foreach (var r in roots) DestroyImmediate(r);
        scene.IsLoaded = false;
    }

    /// <summary>Objects and components that survive scene changes.</summary>
    public void DontDestroyOnLoad(GameObject go) => Scenes.MarkPersistent(go);

    // ---- finding ----

    /// <summary>The first live component of type T in the active and persistent scenes (inactive objects skipped).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectOfType(typeof(T), includeInactive) as T;

    /// <summary>The first live component of a type known at run time, as <see cref="FindObjectOfType{T}"/>.</summary>
    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var scene in ScenesInOrder())
            for (int i = 0; i < scene.Roots.Count; i++)
            {
                var found = scene.Roots[i].GetComponentInChildren(type, includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var scene in ScenesInOrder())
            for (int i = 0; i < scene.Roots.Count; i++)
                scene.Roots[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first object with this name in the active scene, then the persistent one.</summary>
    public GameObject? Find(string name) => Scenes.Active.Find(name) ?? Scenes.Persistent.Find(name);

    private IEnumerable<Scene> ScenesInOrder()
    {
        yield return Scenes.Active;
        yield return Scenes.Persistent;
    }

    // Which hooks a type overrides, worked out once per type so untouched hooks cost nothing per frame.
    private static class HookTable
    {
        internal readonly record struct Hooks(bool Update, bool Fixed, bool Late, bool Animate);
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> Cache = new();

        internal static Hooks For(Type t) => Cache.GetOrAdd(t, static type => new Hooks(
            Overrides(type, nameof(Component.Update)),
            Overrides(type, nameof(Component.FixedUpdate)),
            Overrides(type, nameof(Component.LateUpdate)),
            Overrides(type, nameof(Component.Animate))));

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }
}
