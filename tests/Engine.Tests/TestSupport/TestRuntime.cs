using System.Numerics;

namespace LittleFixes.Engine.Tests.TestSupport;

/// <summary>
/// A headless runtime over a fresh assets folder of its own, so test classes run side by side.
/// Dispose removes the folder.
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(int width = 1080, int height = 1920)
    {
        AssetsDir = Path.Combine(Path.GetTempPath(), "lf-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsDir);
        Graphics = new NullGraphics(width, height);
        Log = new RecordingLog();
        Runtime = new Runtime(new AssetDatabase(AssetsDir), Graphics, Log);
    }

    public string AssetsDir { get; }
    public NullGraphics Graphics { get; }
    public RecordingLog Log { get; }
    public Runtime Runtime { get; }

    public GameObject Create(string name, Transform? parent = null) => Runtime.CreateObject(name, parent);

    /// <summary>Writes a file under the assets folder ("Level/level1.json") and returns its full path.</summary>
    public string WriteAsset(string relativePath, string text)
    {
        var full = Path.Combine(AssetsDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Runs frames of the given real length (a 60 Hz frame unless told).</summary>
    public void Tick(int frames = 1, float seconds = 1f / 60)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(seconds);
    }

    /// <summary>A main camera at a spot, showing <paramref name="size"/> world units above and below it.</summary>
    public Camera AddCamera(Vector2 position, float size = 5f)
    {
        var go = Create("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.LocalPosition = new Vector3(position, -10);
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>Presses the primary pointer at a screen position and runs the frame that sees it.</summary>
    public void PressAt(Vector2 screen)
    {
        Runtime.Input.FeedPointer(screen, true);
        Tick();
    }

    public void Release()
    {
        Runtime.Input.FeedPointer(Runtime.Input.PointerPosition, false);
        Tick();
    }

    public void Dispose()
    {
        try { Directory.Delete(AssetsDir, recursive: true); }
        catch (IOException) { }
    }
}
