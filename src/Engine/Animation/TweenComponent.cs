using System.Numerics;

namespace LittleFixes.Engine.Animation;

/// <summary>What a <see cref="TweenComponent"/> moves.</summary>
public enum TweenKind { Move, Scale, Rotate, Fade }

/// <summary>
/// A tween set up in a scene file, such as a button's nudge to draw the eye. Values by kind: move takes
/// <see cref="to"/> as a local x, y (depth kept); scale as x, y scale; rotate and fade read only
/// <c>to[0]</c> (degrees, alpha). With <see cref="relative"/> the value is an offset from the start.
/// The start is the node's own value the first time it plays (or <see cref="from"/> with
/// <see cref="useFrom"/>), and <see cref="Rewind"/> puts the node back there, stopped.
/// Hiding the object pauses the motion where it is.
/// </summary>
public sealed class TweenComponent : Component
{
    public TweenKind kind = TweenKind.Scale;
    public Vector2 to = Vector2.One;
    public bool useFrom;
    public Vector2 from;
    public bool relative;
    public float duration = 0.25f;
    public Ease ease = Ease.OutQuad;
    public float delay;
    /// <summary>Cycles to play; -1 plays forever.</summary>
    public int loops = 1;
    /// <summary>Every second cycle runs back to the start.</summary>
    public bool yoyo;
    public bool playOnEnable = true;
    /// <summary>Runs on real time, so it moves while game time is stopped.</summary>
    public bool realTime;
    /// <summary>The node to move; empty means this component's own object.</summary>
    public Transform? target;
    /// <summary>Operations run each time the whole motion finishes.</summary>
    public ActionList onComplete = new();

    private Tween? _tween;
    private bool _resumeOnEnable;
    private bool _reportedNoTint;

    public bool IsPlaying => _tween is { IsPlaying: true };
    public bool IsComplete => _tween is { IsComplete: true };
    /// <summary>The running tween, once the component has played.</summary>
    public Tween? Tween => _tween;

    /// <summary>Plays on from where it stands; a finished motion plays again from its start.</summary>
    public void Play()
    {
        var tw = Ensure();
        tw?.Play();
    }

    public void Pause()
    {
        _tween?.Pause();
        _resumeOnEnable = false;
    }

    /// <summary>Back to the start, stopped.</summary>
    public void Rewind()
    {
        _tween?.Rewind();
        _resumeOnEnable = false;
    }

    public void Restart()
    {
        var tw = Ensure();
        tw?.Restart();
    }

    /// <summary>Jumps to the end value.</summary>
    public void Complete() => Ensure()?.Complete();

    protected internal override void OnEnable()
    {
        if (playOnEnable) Restart();
        else if (_resumeOnEnable) _tween?.Play();
        _resumeOnEnable = false;
    }

    protected internal override void OnDisable()
    {
        if (_tween is { IsPlaying: true })
        {
            _tween.Pause();
            _resumeOnEnable = true;
        }
    }

    protected internal override void OnDestroy()
    {
        _tween?.Kill();
        _tween = null;
    }

    private Tween? Ensure()
    {
        if (_tween is { IsKilled: false }) return _tween;
        var node = target ?? Transform;
        var tweens = Runtime.Tweens;
        Tween tw;
        switch (kind)
        {
            case TweenKind.Move:
                tw = tweens.MoveTo(node, to, duration, ease);
                if (useFrom) tw.From(new Vector3(from, node.LocalPosition.Z));
                break;
            case TweenKind.Scale:
                tw = tweens.ScaleTo(node, to, duration, ease);
                if (useFrom) tw.From(new Vector3(from, node.LocalScale.Z));
                break;
            case TweenKind.Rotate:
                tw = tweens.RotateTo(node, to.X, duration, ease);
                if (useFrom) tw.From(new Vector3(from.X, 0, 0));
                break;
            default:
                var tint = node.GameObject.GetComponent<ITintable>();
                if (tint == null)
                {
                    if (_reportedNoTint) return null;
                    _reportedNoTint = true;
                    Log.Error($"TweenComponent on {GameObject.Path}: a fade needs something tinted on {node.GameObject.Path}");
                    return null;
                }
                tw = tweens.FadeTo(tint, to.X, duration, ease);
                if (useFrom) tw.From(new Vector3(from.X, 0, 0));
                break;
        }
        tw.Pause();
        tw.SetDelay(delay).SetLoops(loops, yoyo ? LoopType.Yoyo : LoopType.Restart).SetUpdate(realTime)
          .SetRelative(relative).SetAutoKill(false).OnComplete(RunOnComplete);
        _tween = tw;
        return tw;
    }

    private void RunOnComplete() => onComplete.Invoke(Runtime);
}
