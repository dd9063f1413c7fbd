/*
 * Makes a uniquely named folder under the temp path, the Path initializer running before the
 * constructor body that creates it, and deletes it whole on Dispose, letting an IOException pass.
 */
namespace LittleFixes.Engine.Tests.TestSupport;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TestFolder : IDisposable
{
    public TestFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lf-services-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
