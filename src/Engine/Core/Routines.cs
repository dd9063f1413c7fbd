using System.Collections;

namespace LittleFixes.Engine.Core;

/// <summary>Wait this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while the condition holds; checked once a frame.</summary>
internal sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running iterator started on a component. Yield null for one frame, a wait object, another routine or a nested iterator.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component Owner;
    internal enum WaitKind { None, GameUntil, RealUntil, Until, While, Routine }
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int StartedFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Resumes routines once a frame, after Update. A routine ends with its component or object; while the
/// object is inactive it waits and goes on when the object is active again.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    // A routine started during the walk (by another routine) joins when the walk ends.
    private readonly DeferredList<Routine> _routines = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _routines.CountWithJoining;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body) { StartedFrame = _runtime.Time.FrameCount };
        Step(r);
        if (!r.IsDone) _routines.Add(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++) if (_routines[i].Owner == owner) _routines[i].IsDone = true;
        for (int i = 0; i < _routines.PendingCount; i++)
            if (_routines.TryGetPendingAdd(i, out var r) && r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the walk first resume next frame.</summary>
    internal void Resume()
    {
        using (_routines.Walk())
        {
            for (int i = 0; i < _routines.Count; i++)
            {
                var r = _routines[i];
                if (r.IsDone) continue;
                var owner = r.Owner;
                if (owner.IsDestroyed || owner.GameObject.IsDestroyed) { r.IsDone = true; continue; }
                if (!owner.GameObject.ActiveInHierarchy) continue;
                if (!Ready(r)) continue;
                r.Wait = Routine.WaitKind.None;
                Step(r);
            }
            // Queued after the routines started during the walk, so one started and stopped within it goes too.
            _routines.RemoveWhere(static r => r.IsDone);
        }
    }

    private bool Ready(Routine r)
    {
        var t = _runtime.Time;
        switch (r.Wait)
        {
            case Routine.WaitKind.None: return r.StartedFrame != t.FrameCount;
            case Routine.WaitKind.GameUntil: return t.TimeAsDouble >= r.WaitUntilTime - 1e-9;
            case Routine.WaitKind.RealUntil: return t.RealtimeSinceStartup >= r.WaitUntilTime - 1e-9;
            case Routine.WaitKind.Until: return r.Condition!();
            case Routine.WaitKind.While: return !r.Condition!();
            case Routine.WaitKind.Routine: return r.Awaited!.IsDone;
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Fault($"routine on {r.Owner.GameObject.Path} failed: {e}");
                r.IsDone = true;
                return;
            }
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            var y = top.Current;
            var t = _runtime.Time;
            switch (y)
            {
                case null:
                    r.Wait = Routine.WaitKind.None;
                    r.StartedFrame = t.FrameCount;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.GameUntil;
                    r.WaitUntilTime = t.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealUntil;
                    r.WaitUntilTime = t.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    r.Wait = Routine.WaitKind.Until;
                    r.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    r.Wait = Routine.WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other value counts as one frame, as a plain null would.
                    r.Wait = Routine.WaitKind.None;
                    r.StartedFrame = t.FrameCount;
                    return;
            }
        }
    }
}
