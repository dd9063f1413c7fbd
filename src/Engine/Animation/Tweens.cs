using System.Numerics;

namespace LittleFixes.Engine.Animation;

/// <summary>
/// The runtime's running tweens. They advance once a frame, at the start of the frame before the
/// components update, by game time (stopped at time scale 0) or real time as each tween asks.
/// A new tween on a node does not stop one already running on it: both write, the newer one last, so
/// it wins while both run. Pass <c>killExisting</c> or call <see cref="Kill"/> to stop the older one.
/// </summary>
public sealed class Tweens
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _joining = new();
    private bool _walking;

    internal Tweens(Runtime runtime)
    {
        Runtime = runtime;
        runtime.EarlyUpdate += Step;
    }

    public Runtime Runtime { get; }

    /// <summary>Tweens alive (playing, paused or kept after finishing).</summary>
    public int Count => _running.Count + _joining.Count;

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
    public int Kill(object target, bool complete = false)
    {
        int n = KillIn(_running, target, null, complete);
        return n + KillIn(_joining, target, null, complete);
    }

    public void KillAll(bool complete = false)
    {
        for (int i = 0; i < _running.Count; i++) _running[i].Kill(complete);
        for (int i = 0; i < _joining.Count; i++) _joining[i].Kill(complete);
    }

    /// <summary>True while a tween on the target is playing.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Target, target) && _running[i].IsPlaying) return true;
        for (int i = 0; i < _joining.Count; i++)
            if (ReferenceEquals(_joining[i].Target, target) && _joining[i].IsPlaying) return true;
        return false;
    }

    private Tween Add(Tween tween, bool killExisting)
    {
        if (killExisting)
        {
            KillIn(_running, tween.Target, tween.Property, false);
            KillIn(_joining, tween.Target, tween.Property, false);
        }
        // A tween made from inside a completion callback joins after the walk.
        if (_walking) _joining.Add(tween);
        else _running.Add(tween);
        return tween;
    }

    private static int KillIn(List<Tween> list, object target, TweenProperty? property, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var tw = list[i];
            if (tw.IsKilled || !ReferenceEquals(tw.Target, target)) continue;
            if (property.HasValue && tw.Property != property.Value) continue;
            tw.Kill(complete);
            n++;
        }
        return n;
    }

    private void Step()
    {
        var time = Runtime.Time;
        float game = time.FrameDeltaTime, real = time.UnscaledDeltaTime;
        _walking = true;
        try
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
        }
        finally { _walking = false; }

        int w = 0;
        for (int r = 0; r < _running.Count; r++)
            if (!_running[r].IsKilled) _running[w++] = _running[r];
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
        if (_joining.Count > 0)
        {
            _running.AddRange(_joining);
            _joining.Clear();
        }
    }
}
