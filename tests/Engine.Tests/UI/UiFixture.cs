using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

/// <summary>A headless runtime with one scaled canvas, and the pointer driven as a player would.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60;

    public UiFixture(int width = 1080, int height = 1920, float match = 0.5f, string? assetDir = null)
    {
        Graphics = new NullGraphics(width, height);
        Log = new RecordingLog();
        Runtime = new Runtime(new AssetDatabase(assetDir ?? Path.GetTempPath()), Graphics, Log);
        CanvasObject = Runtime.CreateObject("Canvas");
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        Scaler.matchWidthOrHeight = match;
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Runtime Runtime { get; }
    public NullGraphics Graphics { get; }
    public RecordingLog Log { get; }
    public GameObject CanvasObject { get; }
    public CanvasScaler Scaler { get; }
    public Canvas Canvas { get; }
    public Input Input => Runtime.Input;

    /// <summary>A child with a fixed-size box anchored at a point of its parent (reference pixels, y up).</summary>
    public RectLayout Box(string name, Vector2 anchor, Vector2 size, Vector2 position = default, GameObject? parent = null)
    {
        var go = Runtime.CreateObject(name, (parent ?? CanvasObject).Transform);
        var rl = go.AddComponent<RectLayout>();
        rl.Place(anchor, size, position);
        return rl;
    }

    public Button Button(string name, Vector2 anchor, Vector2 size, Vector2 position = default, GameObject? parent = null)
    {
        var rl = Box(name, anchor, size, position, parent);
        rl.GameObject.AddComponent<Image>();
        return rl.GameObject.AddComponent<Button>();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
        Runtime.Render();
    }

    public void Down(Vector2 p) { Input.FeedPointer(p, true); Tick(); }
    public void Move(Vector2 p) { Input.FeedPointer(p, true); Tick(); }
    public void Up(Vector2 p) { Input.FeedPointer(p, false); Tick(); }
    public void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>Holds the pointer down and moves it in even steps, one frame each.</summary>
    public void DragPath(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Down(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Up(to);
    }
}

/// <summary>Counts the operations a scene file binds to buttons.</summary>
public sealed class ClickCounter : Component
{
    public int hits;
    public void Hit() => hits++;
    public void Add(int n) => hits += n;
}
