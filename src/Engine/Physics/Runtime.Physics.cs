using System.Numerics;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private Physics2D? _physics;

    /// <summary>The 2D physics world: the live colliders and the queries over them.</summary>
    public Physics2D Physics => _physics ??= new Physics2D(this);

    /// <summary>
    /// Whether a screen position lies over the interface; set by the interface toolkit. A press over the
    /// interface never reaches the colliders of the world beneath it.
    /// </summary>
    public Func<Vector2, bool>? PointerOverInterface { get; set; }

    /// <summary>True when the pointer is over the interface this frame (false when nothing answers).</summary>
    public bool IsPointerOverInterface()
    {
        var test = PointerOverInterface;
        return test != null && test(Input.PointerPosition);
    }

    // The components a press is handed to, copied so a hook that adds or removes components changes nothing this press.
    private readonly DeferredList<Component> _pressed = new();

    // A fresh press over a collider calls the press hook of every live component of its object, those
    // it had when the press came; one added by a hook hears the next press.
    private void PressColliders()
    {
        if (!Input.PointerPressed || _physics == null || _physics.ColliderCount == 0) return;
        if (IsPointerOverInterface()) return;
        var hit = _physics.PickAtScreen(Input.PointerPosition);
        if (hit == null) return;
        // Pending starts run first, so a press on an object made last frame finds it started.
        RunStarts();
        var go = hit.GameObject;
        var comps = go.Components;
        _pressed.Clear();
        for (int i = 0; i < comps.Count; i++) _pressed.Add(comps[i]);
        using (_pressed.Walk())
        {
            for (int i = 0; i < _pressed.Count; i++)
            {
                var c = _pressed[i];
                if (!c.IsLive) continue;
                try { c.OnPointerDown(); }
                catch (Exception e) { Log.Fault($"{c.GetType().Name}.OnPointerDown on {go.Path} failed: {e}"); }
            }
            _pressed.Clear();
        }
    }
}
