using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>
/// A screen that draws, as a window's does, without showing anything: the game gets its next level ready
/// ahead only where pixels are drawn (headless it never does), so tests of that path run over this one.
/// </summary>
public sealed class DrawingGraphics(int width = 1080, int height = 1920) : IGraphics
{
    public int Width => width;
    public int Height => height;

    /// <summary>Textures made so far, deleted ones included.</summary>
    public int TexturesMade { get; private set; }

    public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba)
    {
        TexturesMade++;
        return new Texture(w, h, this);
    }

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba) { }
    public void DeleteTexture(Texture texture) => texture.Native = null;
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void DrawQuad(Texture? texture, in Quad quad, Color tint) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) { }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
