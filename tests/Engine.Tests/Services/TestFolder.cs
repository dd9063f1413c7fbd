namespace LittleFixes.Engine.Tests.Services;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TestFolder : IDisposable
{
    public TestFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lf-services-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind without failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A log that keeps its lines for the test instead of printing them.</summary>
internal sealed class RecordingLog : Log
{
    public RecordingLog() => ConsoleEnabled = false;

    public List<string> Infos { get; } = new();
    public List<string> Errors { get; } = new();

    public override void Info(string message)
    {
        lock (Infos) Infos.Add(message);
        base.Info(message);
    }

    public override void Error(string message)
    {
        lock (Errors) Errors.Add(message);
        base.Error(message);
    }
}
