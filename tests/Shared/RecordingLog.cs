using LittleFixes.Engine.Diagnostics;

namespace LittleFixes.TestSupport;

/// <summary>
/// A log that keeps every line of both channels, in order, instead of printing them. One source file,
/// compiled into both test projects.
/// </summary>
public sealed class RecordingLog : Log
{
    private readonly object _gate = new();

    public RecordingLog() => ConsoleEnabled = false;

    public List<string> Infos { get; } = new();
    public List<string> Errors { get; } = new();

    public override void Info(string message)
    {
        if (!Enabled) return;
        lock (_gate) Infos.Add(message);
    }

    public override void Error(string message)
    {
        if (!Enabled) return;
        lock (_gate) Errors.Add(message);
    }

    // A marker is a line of the error log, as the game's own records have it; only game.log files it apart.
    public override void Marker(string message) => Error(message);

    public bool HasInfo(string line) { lock (_gate) return Infos.Contains(line); }

    public bool HasError(string line) { lock (_gate) return Errors.Contains(line); }

    public int CountInfo(string line) { lock (_gate) return Infos.Count(l => l == line); }
}
