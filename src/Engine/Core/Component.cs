using System.Collections;
using System.Numerics;

namespace LittleFixes.Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// Life cycle, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, the first time the object is active in a scene (or when added to one that is).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, before the component's first fixed update or update.</item>
/// <item><see cref="FixedUpdate"/> every fixed step, <see cref="Update"/> every frame, then routines,
/// <see cref="Animate"/> and <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: each time it stops being active and enabled.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it, or its object, was destroyed.</item>
/// </list>
/// A component added while the frame walks its lists joins those lists at the next frame.
/// Hooks never run for objects outside a scene (templates).
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public GameTime Time => Runtime.Time;
    public Input Input => Runtime.Input;
    public Log Log => Runtime.Log;
    public string Name => GameObject.Name;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool IsLive { get; private set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    // Membership flags of the runtime's per-phase lists; entries that stop being live are swept at frame end.
    internal bool InUpdateList, InFixedList, InLateList, InAnimateList, InStartList;

    /// <summary>Whether the component wants its hooks. Changing it runs OnEnable / OnDisable when the object is active.</summary>
    [Serialized]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject == null) return;
            if (value && _gameObject.ActiveInHierarchy) Activate();
            else if (!value) Deactivate();
        }
    }

    /// <summary>True while the object is active in a scene and the component is enabled.</summary>
    public bool IsActiveAndEnabled => IsLive;

    internal void Bind(GameObject go) => _gameObject = go;

    internal void Activate()
    {
        if (IsDestroyed || _gameObject == null || !_gameObject.ActiveInHierarchy) return;
        if (!Awoken)
        {
            Awoken = true;
            try { Awake(); }
            catch (Exception e) { ReportHookFault(nameof(Awake), e); }
            if (IsDestroyed || !_gameObject.ActiveInHierarchy) return;
        }
        if (!_enabled || IsLive) return;
        IsLive = true;
        Runtime.Register(this);
        try { OnEnable(); }
        catch (Exception e) { ReportHookFault(nameof(OnEnable), e); }
    }

    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        try { OnDisable(); }
        catch (Exception e) { ReportHookFault(nameof(OnDisable), e); }
    }

    // A hook that throws is reported and the frame goes on, as it does for Update.
    private void ReportHookFault(string hook, Exception e) =>
        Runtime.Log.Fault($"{GetType().Name}.{hook} on {GameObject.Path} failed: {e}");

    internal void RunDestroy()
    {
        // NOTE: a farewell that throws must still leave the component destroyed, its routines stopped.
        try
        {
            Deactivate();
            if (Awoken) OnDestroy();
        }
        finally
        {
            IsDestroyed = true;
            Runtime.Routines.StopAll(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    /// <summary>Animation systems (skeletons, animators, tweens) advance here, after routines and before LateUpdate.</summary>
    protected internal virtual void Animate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on every component of an object when the primary pointer is pressed over its collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.Routines.Stop(routine); }
    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent) =>
        Runtime.Instantiate(template, position, rotation, parent);
    public void Destroy(GameObject go) => Runtime.Destroy(go);
    public void Destroy(Component c) => Runtime.Destroy(c);
}

/// <summary>Marks a non-public field or a property as part of a component's saved values (scene files, cloning).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute { }

/// <summary>Keeps a public field out of scene files and clones.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotSerializedAttribute : Attribute { }

public static class LifeExtensions
{
    /// <summary>True for a component or object that exists and has not been destroyed.</summary>
    public static bool Alive(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
    public static bool Alive(this GameObject? go) => go != null && !go.IsDestroyed;
}
