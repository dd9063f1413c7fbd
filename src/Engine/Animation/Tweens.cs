using System.Numerics;

namespace LittleFixes.Engine.Animation;

/// <summary>
/// The runtime's running tweens. They advance once a frame, at the start of the frame after the event
/// system and before the components update, by game time (stopped at time scale 0) or real time as each tween asks.
/// A new tween on a node does not stop one already running on it: both write, the newer one last, so
/// it wins while both run. Pass <c>killExisting</c> or call <see cref="Kill"/> to stop the older one.
/// </summary>
public sealed class Tweens
{
    // A tween made during the step (from a completion callback) joins when the step ends and first moves next frame.
    private readonly DeferredList<Tween> _running = new();

    internal Tweens(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Tweens alive (playing, paused or kept after finishing).</summary>
    public int Count => _running.CountWithJoining;

    /// <summary>Scales a node uniformly: the same value on all three axes.</summary>
    public Tween ScaleTo(Transform target, float scale, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Scale, target, null, new Vector3(scale, scale, scale), duration, ease, keepZ: false), killExisting);

    /// <summary>Scales a node's x and y; its z scale stays.</summary>
    public Tween ScaleTo(Transform target, Vector2 scale, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Scale, target, null, new Vector3(scale, 0), duration, ease, keepZ: true), killExisting);

    /// <summary>Moves a node's local x and y; its depth stays.</summary>
    public Tween MoveTo(Transform target, Vector2 localPosition, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Position, target, null, new Vector3(localPosition, 0), duration, ease, keepZ: true), killExisting);

    /// <summary>Moves a node's local position, depth included.</summary>
    public Tween MoveTo(Transform target, Vector3 localPosition, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Position, target, null, localPosition, duration, ease, keepZ: false), killExisting);

    /// <summary>Turns a node to a local rotation in degrees, the literal way (from 350 to 10 turns back 340).</summary>
    public Tween RotateTo(Transform target, float degrees, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Rotation, target, null, new Vector3(degrees, 0, 0), duration, ease, keepZ: false), killExisting);

    /// <summary>Fades a tinted thing's alpha (0 clear, 1 solid).</summary>
    public Tween FadeTo(ITintable target, float alpha, float duration, Ease ease = Ease.OutQuad, bool killExisting = false) =>
        Add(new Tween(this, TweenProperty.Alpha, null, target, new Vector3(alpha, 0, 0), duration, ease, keepZ: false), killExisting);

    /// <summary>Kills every tween on a target (a transform or a tinted thing); returns how many.</summary>
    public int Kill(object target, bool complete = false) => KillOn(target, null, complete);

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _running.Count; i++) _running[i].Kill(complete);
        for (int i = 0; i < _running.PendingCount; i++)
            if (_running.TryGetPendingAdd(i, out var tw)) tw.Kill(complete);
    }

    /// <summary>True while a tween on the target is playing.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Target, target) && _running[i].IsPlaying) return true;
        for (int i = 0; i < _running.PendingCount; i++)
            if (_running.TryGetPendingAdd(i, out var tw) && ReferenceEquals(tw.Target, target) && tw.IsPlaying) return true;
        return false;
    }

    private Tween Add(Tween tween, bool killExisting)
    {
        if (killExisting) KillOn(tween.Target, tween.Property, false);
        _running.Add(tween);
        return tween;
    }

    // Tweens that joined during this step count too: a kill from a completion callback reaches them.
    private int KillOn(object target, TweenProperty? property, bool complete)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++) n += KillOne(_running[i], target, property, complete);
        for (int i = 0; i < _running.PendingCount; i++)
            if (_running.TryGetPendingAdd(i, out var tw)) n += KillOne(tw, target, property, complete);
        return n;
    }

    private static int KillOne(Tween tw, object target, TweenProperty? property, bool complete)
    {
        if (tw.IsKilled || !ReferenceEquals(tw.Target, target)) return 0;
        if (property.HasValue && tw.Property != property.Value) return 0;
        tw.Kill(complete);
        return 1;
    }

    /// <summary>Moves every tween by this frame's time; the runtime's tick calls it after the event system.</summary>
    internal void Step()
    {
        var time = Runtime.Time;
        float game = time.FrameDeltaTime, real = time.UnscaledDeltaTime;
        using (_running.Walk())
        {
            int n = _running.Count;
            for (int i = 0; i < n; i++)
            {
                var tw = _running[i];
                if (tw.IsKilled) continue;
                if (tw.TargetGone) { tw.Kill(); continue; }
                try { tw.Step(game, real); }
                catch (Exception e) { Runtime.Log.Error($"tween of {tw.Property} failed: {e}"); tw.Kill(); }
            }
            // Queued after the tweens made during the step, so one made and killed within it goes too.
            _running.RemoveWhere(static tw => tw.IsKilled);
        }
    }
}
