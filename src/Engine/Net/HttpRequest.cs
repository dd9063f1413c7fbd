namespace LittleFixes.Engine.Net;

/// <summary>
/// One HTTP GET in flight. Poll <see cref="IsDone"/> from the main thread; once it is true the other members
/// no longer change. Exactly one outcome: a body (<see cref="Text"/>), a network error (no reply, time-out,
/// a reply too large, a bad address) or an HTTP error (a reply whose status is not 2xx, with its body).
/// </summary>
public sealed class HttpRequest
{
    private volatile bool _done;

    internal HttpRequest(string url) => Url = url ?? "";

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The reply body; empty until done and after a network error.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The reply's HTTP status; 0 when no reply came.</summary>
    public int StatusCode { get; private set; }

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    /// <summary>A network error because the network layer was shut down, not because of the server.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>What went wrong, for the log; empty on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>Finishes when the request does; for hosts and tests that may block, never for game code.</summary>
    internal Task Completion { get; set; } = Task.CompletedTask;

    internal void Succeed(int status, string text)
    {
        StatusCode = status;
        Text = text;
        _done = true;
    }

    internal void FailNetwork(string error, int status = 0, bool cancelled = false)
    {
        StatusCode = status;
        IsCancelled = cancelled;
        IsNetworkError = true;
        Error = error;
        _done = true;
    }

    internal void FailHttp(int status, string error, string text)
    {
        StatusCode = status;
        IsHttpError = true;
        Error = error;
        Text = text;
        _done = true;
    }
}
