using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>The headless backend's graphics: a virtual screen of a fixed size that draws nothing.</summary>
public sealed class NullGraphics(int width = 1080, int height = 1920) : IGraphics
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    /// <summary>Draw calls in the last frame, so tests can see that something was drawn.</summary>
    public int DrawCalls { get; private set; }
    private int _calls;

    /// <summary>The textures made and not yet deleted, as a window would hold them.</summary>
    public int LiveTextures { get; private set; }
    private static readonly object Live = new();

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        LiveTextures++;
        return new(width, height, Live);
    }

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba) { }

    public void DeleteTexture(Texture texture)
    {
        if (texture.Native != Live) return;
        texture.Native = null;
        LiveTextures--;
    }
    public void BeginFrame(Color clear) => _calls = 0;
    public void EndFrame() => DrawCalls = _calls;
    public void DrawQuad(Texture? texture, in Quad quad, Color tint) => _calls++;
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) => _calls++;
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => _calls++;
    public void DrawCircle(Vector2 center, float radius, Color color) => _calls++;
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) => _calls++;
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
