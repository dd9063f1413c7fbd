using System.Numerics;

namespace LittleFixes.Engine.Animation;

/// <summary>What a tween moves.</summary>
public enum TweenProperty { Position, Scale, Rotation, Alpha }

/// <summary>How a tween with several loops goes round: from the start again, or back and forth.</summary>
public enum LoopType { Restart, Yoyo }

/// <summary>
/// One motion of one value of a node over time, run by the runtime's <see cref="Tweens"/>. A tween plays
/// as soon as it is made; the start value is read when it first moves (after its delay), so tweens made
/// in the same frame chain naturally. Settings return the tween so they can be written one after another:
/// <c>Tweens.ScaleTo(t, 1.08f, 0.07f, Ease.OutElastic).SetLoops(2, LoopType.Yoyo)</c>.
/// </summary>
public sealed class Tween
{
    private readonly Tweens _owner;
    private readonly Transform? _transform;
    private readonly ITintable? _tintable;
    private readonly bool _keepZ;
    private Vector3 _to, _from, _start, _end;
    private bool _hasFrom, _captured;
    private double _elapsed;
    private Action? _onComplete;

    internal Tween(Tweens owner, TweenProperty property, Transform? transform, ITintable? tintable, Vector3 to, float duration, Ease ease, bool keepZ)
    {
        _owner = owner;
        Property = property;
        _transform = transform;
        _tintable = tintable;
        _to = to;
        _keepZ = keepZ;
        Duration = duration;
        Ease = ease;
        IsPlaying = true;
    }

    public TweenProperty Property { get; }
    /// <summary>The node (a <see cref="Transform"/>) or the tinted thing (an <see cref="ITintable"/>) that moves.</summary>
    public object Target => (object?)_transform ?? _tintable!;
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; }
    /// <summary>Cycles to play; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>True when it runs on real time, so it moves while game time is stopped (an overlay over a paused game).</summary>
    public bool RealTime { get; private set; }
    public bool Relative { get; private set; }
    /// <summary>When true (the default) a finished tween is dropped; a kept one can be rewound and played again.</summary>
    public bool AutoKill { get; private set; } = true;

    public bool IsPlaying { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Seconds since it was played from its start, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : System.Math.Max(1, loops);
        LoopType = type;
        return this;
    }
    public Tween SetUpdate(bool realTime) { RealTime = realTime; return this; }
    /// <summary>Makes the end value an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { Relative = relative; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    /// <summary>Starts from this value instead of the node's current one.</summary>
    public Tween From(Vector3 from) { _from = from; _hasFrom = true; return this; }
    public Tween From(float from) => From(new Vector3(from, from, from));
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Plays on from where it stands; a finished tween plays again from its start.</summary>
    public void Play()
    {
        if (IsKilled) return;
        if (IsComplete) { _elapsed = 0; IsComplete = false; }
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Back to the start value, stopped.</summary>
    public void Rewind()
    {
        if (IsKilled) return;
        if (_captured) Write(_start);
        _elapsed = 0;
        IsComplete = false;
        IsPlaying = false;
    }

    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>Jumps to the end value and finishes (its completion callback runs).</summary>
    public void Complete()
    {
        if (IsKilled || IsComplete) return;
        Capture();
        Write(FinalValue());
        Finish();
    }

    /// <summary>Stops for good, where it stands, or at its end value when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete)
        {
            Capture();
            Write(FinalValue());
            IsComplete = true;
            IsPlaying = false;
            RunOnComplete();
        }
        IsKilled = true;
        IsPlaying = false;
    }

    internal bool TargetGone =>
        _transform != null ? _transform.GameObject.IsDestroyed : _tintable is Component c && (c.IsDestroyed || c.GameObject.IsDestroyed);

    internal void Step(float gameDelta, float realDelta)
    {
        if (!IsPlaying || IsKilled) return;
        _elapsed += RealTime ? realDelta : gameDelta;
        if (_elapsed < Delay) return;
        Capture();
        double t = _elapsed - Delay;
        if (Duration <= 0f)
        {
            Write(FinalValue());
            Finish();
            return;
        }
        long cycle = (long)(t / Duration);
        if (Loops >= 0 && cycle >= Loops)
        {
            Write(FinalValue());
            Finish();
            return;
        }
        float local = (float)((t - cycle * (double)Duration) / Duration);
        // NOTE: a yoyo runs its way back as the way out played backwards, so an out-back lands softly on both ends.
        bool back = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        Write(ValueAt(back ? 1f - local : local));
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        RunOnComplete();
        if (AutoKill) IsKilled = true;
    }

    private void RunOnComplete()
    {
        if (_onComplete == null) return;
        try { _onComplete(); }
        catch (Exception e) { _owner.Runtime.Log.Error($"tween on {DescribeTarget()} failed in its completion: {e}"); }
    }

    private string DescribeTarget() =>
        _transform != null ? _transform.GameObject.Path : _tintable is Component c ? c.GameObject.Path : _tintable!.GetType().Name;

    private Vector3 FinalValue() =>
        LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? _start : _end;

    private Vector3 ValueAt(float progress)
    {
        float e = Easing.Evaluate(Ease, progress);
        return _start + (_end - _start) * e;
    }

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        var current = Read();
        _start = _hasFrom ? _from : current;
        _end = Relative ? _start + _to : _to;
        if (_keepZ) { _start.Z = current.Z; _end.Z = current.Z; }
    }

    private Vector3 Read()
    {
        switch (Property)
        {
            case TweenProperty.Position: return _transform!.LocalPosition;
            case TweenProperty.Scale: return _transform!.LocalScale;
            case TweenProperty.Rotation: return new Vector3(_transform!.LocalRotation, 0, 0);
            default: return new Vector3(_tintable!.Tint.A, 0, 0);
        }
    }

    private void Write(Vector3 v)
    {
        switch (Property)
        {
            case TweenProperty.Position: _transform!.LocalPosition = v; break;
            case TweenProperty.Scale: _transform!.LocalScale = v; break;
            case TweenProperty.Rotation: _transform!.LocalRotation = v.X; break;
            default: _tintable!.Tint = _tintable.Tint.WithAlpha(System.Math.Clamp(v.X, 0f, 1f)); break;
        }
    }
}
