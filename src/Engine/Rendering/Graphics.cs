using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>A texture owned by a graphics backend. Headless backends keep only the size.</summary>
public sealed class Texture
{
    public Texture(int width, int height, object? native = null)
    {
        Width = width;
        Height = height;
        Native = native;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The backend's own handle.</summary>
    public object? Native { get; set; }
}

/// <summary>A textured quad in screen pixels: corners in order top-left, top-right, bottom-right, bottom-left.</summary>
public struct Quad
{
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates of P0 (u0, v0) and P2 (u1, v1), 0..1, v down.</summary>
    public Vector2 Uv0, Uv1;

    /// <summary>An upright quad covering a screen rectangle, showing the part of the texture from uv0 to uv1.</summary>
    public static Quad Of(RectF r, Vector2 uv0, Vector2 uv1) => new()
    {
        P0 = new Vector2(r.X, r.Y),
        P1 = new Vector2(r.XMax, r.Y),
        P2 = new Vector2(r.XMax, r.YMax),
        P3 = new Vector2(r.X, r.YMax),
        Uv0 = uv0,
        Uv1 = uv1,
    };
}

/// <summary>
/// What the engine asks of a drawing backend. All positions are screen pixels, origin top left, y down.
/// Calls arrive between <see cref="BeginFrame"/> and <see cref="EndFrame"/> in draw order.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }

    /// <summary>A texture from straight-alpha RGBA rows, top row first; drawn with bilinear filtering.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Replaces a rectangle of the texture; <paramref name="rgba"/> holds just that rectangle's rows.</summary>
    void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba);
    void DeleteTexture(Texture texture);

    void BeginFrame(Color clear);
    void EndFrame();

    void DrawQuad(Texture? texture, in Quad quad, Color tint);
    /// <summary>A thick stroke through the points with round joints and caps; a single point is a round dot.</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color);
    void DrawRect(RectF rect, Color color, float cornerRadius = 0);
    void DrawCircle(Vector2 center, float radius, Color color);
    /// <summary>
    /// One run of text from the top left of its first line; <paramref name="pixelSize"/> is the line's
    /// height (the face's ascent to descent) in pixels. Code points the face lacks draw as its fallback glyph.
    /// </summary>
    void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color);

    /// <summary>Restricts drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest.</summary>
    void PushClip(RectF rect);
    void PopClip();
}
