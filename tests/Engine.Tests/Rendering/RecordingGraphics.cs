using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>
/// A virtual screen that writes down every draw call and texture upload, for checking what a frame drew.
/// Strokes are cut into the engine's quads and discs and clips kept on the engine's stack, as the window
/// does, so each call also records the shapes a window would fill and the clip it would draw under.
/// </summary>
internal sealed class RecordingGraphics(int width = 1080, int height = 1920) : IGraphics
{
    public readonly record struct QuadCall(Texture? Texture, Quad Quad, Color Tint);
    public readonly record struct LineCall(Vector2[] Points, float Width, Color Color, StrokeQuad[] Segments, Vector2[] Discs);
    public readonly record struct Upload(Texture Texture, RectInt Region, byte[] Rgba);

    public int Width { get; } = width;
    public int Height { get; } = height;

    public readonly List<QuadCall> Quads = new();
    public readonly List<LineCall> Lines = new();
    public readonly List<Texture> Created = new();
    public readonly List<Upload> Uploads = new();
    /// <summary>Every draw in order: "quad", "line", "rect", "circle", "text".</summary>
    public readonly List<string> Calls = new();
    /// <summary>The clip in force at each draw of <see cref="Calls"/>; null where nothing clipped.</summary>
    public readonly List<RectInt?> ClipAtCall = new();
    private readonly ClipStack _clips = new();

    public void Reset()
    {
        Quads.Clear(); Lines.Clear(); Created.Clear(); Uploads.Clear(); Calls.Clear(); ClipAtCall.Clear();
    }

    private void Call(string what)
    {
        Calls.Add(what);
        ClipAtCall.Add(_clips.Count > 0 ? _clips.Current : null);
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var t = new Texture(width, height, rgba.ToArray());
        Created.Add(t);
        return t;
    }

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba) => Uploads.Add(new Upload(texture, region, rgba.ToArray()));
    public void DeleteTexture(Texture texture) { }
    public void BeginFrame(Color clear) { }
    public void EndFrame() => _clips.Clear();

    public void DrawQuad(Texture? texture, in Quad quad, Color tint)
    {
        Quads.Add(new QuadCall(texture, quad, tint));
        Call("quad");
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color)
    {
        var segments = new List<StrokeQuad>();
        foreach (var q in Stroke.Segments(points, width)) segments.Add(q);
        var discs = new List<Vector2>();
        foreach (var d in Stroke.Discs(points, width)) discs.Add(d);
        Lines.Add(new LineCall(points.ToArray(), width, color, segments.ToArray(), discs.ToArray()));
        Call("line");
    }

    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Call("rect");
    public void DrawCircle(Vector2 center, float radius, Color color) => Call("circle");
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) => Call("text");
    public void PushClip(RectF rect) => _clips.Push(rect);
    public void PopClip() => _clips.Pop();
}

/// <summary>A runtime on a recording 1080x1920 screen with the main camera at the origin showing 12.8 units (150 px a unit).</summary>
internal sealed class RenderStage
{
    public RenderStage()
    {
        Runtime = new Runtime(new AssetDatabase(Path.GetTempPath()), Graphics, new Log { Enabled = false });
        var cam = Runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;
    }

    public const float PixelsPerUnit = 150f;
    public RecordingGraphics Graphics { get; } = new();
    public Runtime Runtime { get; }

    /// <summary>A plain white sprite of the given size in world units (100 px a unit).</summary>
    public static Sprite Block(float width = 1, float height = 1, Vector2? pivot = null)
    {
        int w = (int)(width * 100), h = (int)(height * 100);
        var px = new byte[w * h * 4];
        Array.Fill(px, (byte)255);
        return Sprite.FromPixels("block", w, h, px, 100f, pivot ?? new Vector2(0.5f, 0.5f));
    }

    public SpriteRenderer AddSprite(string name, Vector3 position, Transform? parent = null, Sprite? sprite = null)
    {
        var go = Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Block();
        return r;
    }

    public void Frame()
    {
        Graphics.Reset();
        Runtime.Tick(1f / 60);
        Runtime.Render();
    }
}
