namespace LittleFixes.Game;

/// <summary>
/// An operation of an outside service that finishes later. The game's routines wait for it on the main
/// thread (<c>yield return new WaitUntil(() => task.IsCompleted)</c>), so what follows it runs there too.
/// Exactly one outcome once completed: done, faulted (with the fault) or cancelled.
/// </summary>
public class ServiceTask
{
    private volatile bool _completed;
    private Func<bool>? _poll;

    /// <param name="poll">Asked while the task is not completed; it completes the task when the work is done.</param>
    public ServiceTask(Func<bool>? poll = null) => _poll = poll;

    public static ServiceTask Done()
    {
        var t = new ServiceTask();
        t.Complete();
        return t;
    }

    public bool IsCompleted
    {
        get
        {
            if (!_completed && _poll != null && _poll()) _poll = null;
            return _completed;
        }
    }

    /// <summary>Completed, without asking the poll again.</summary>
    protected bool Finished => _completed;

    public bool IsFaulted { get; private set; }
    public bool IsCanceled { get; private set; }

    /// <summary>What went wrong; empty unless faulted or cancelled.</summary>
    public string Error { get; private set; } = "";

    public void Complete() => Finish(false, false, "");
    public void Fault(string error) => Finish(true, false, error);
    public void Cancel(string error) => Finish(false, true, error);

    private void Finish(bool faulted, bool cancelled, string error)
    {
        if (_completed) return;
        IsFaulted = faulted;
        IsCanceled = cancelled;
        Error = error;
        _completed = true;
    }
}

/// <summary>A <see cref="ServiceTask"/> with a result.</summary>
public sealed class ServiceTask<T> : ServiceTask
{
    public ServiceTask(Func<bool>? poll = null) : base(poll) { }

    public T Result { get; private set; } = default!;

    public static ServiceTask<T> Done(T result)
    {
        var t = new ServiceTask<T>();
        t.Complete(result);
        return t;
    }

    public void Complete(T result)
    {
        if (Finished) return;
        Result = result;
        Complete();
    }
}
