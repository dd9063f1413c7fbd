using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers draw by <see cref="SortingOrder"/>, then depth (farther z
/// first), then hierarchy order.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder;

    // When this renderer first joined the draw list; breaks ties between renderers on one object.
    internal int DrawSequence;

    // In the runtime's renderer list: joining is a flag test, not a search of every renderer.
    internal bool InDrawList;

    /// <summary>Draws through the context; called only while active and enabled.</summary>
    public abstract void Render(RenderContext context);
}

/// <summary>Something drawn over the world in screen space (the interface canvases), in hierarchy order.</summary>
public abstract class OverlayRenderer : Renderer
{
}

/// <summary>
/// The state a renderer draws with: the backend, the camera and the world-to-screen mapping. The screen's
/// size and the camera's mapping are read once at the start of each frame (the window's size is a call
/// into the platform), so a frame maps every point with one matrix.
/// </summary>
public sealed class RenderContext
{
    internal RenderContext(Runtime runtime) => Runtime = runtime;

    private Matrix3x2 _worldToScreen = Matrix3x2.Identity;

    public Runtime Runtime { get; }
    public IGraphics Graphics => Runtime.Graphics;
    public Camera? Camera { get; private set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Screen pixels per world unit through the main camera (1 without a camera).</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    internal void BeginFrame(Camera? camera)
    {
        Camera = camera;
        ScreenWidth = Graphics.Width;
        ScreenHeight = Graphics.Height;
        if (camera == null)
        {
            PixelsPerUnit = 1f;
            _worldToScreen = Matrix3x2.Identity;
            return;
        }
        float ppu = ScreenHeight / (2f * camera.OrthographicSize);
        var c = camera.Position2D;
        PixelsPerUnit = ppu;
        _worldToScreen = new Matrix3x2(ppu, 0, 0, -ppu, ScreenWidth * 0.5f - c.X * ppu, ScreenHeight * 0.5f + c.Y * ppu);
    }

    public Vector2 WorldToScreen(Vector2 world) => Vector2.Transform(world, _worldToScreen);

    /// <summary>The camera's world-to-screen mapping as a matrix (world y up, screen y down).</summary>
    public Matrix3x2 WorldToScreenMatrix => _worldToScreen;
}

internal static class RenderContextDrawing
{
    /// <summary>Draws a sprite with a world matrix (its pivot at the matrix origin) and a tint.</summary>
    public static void DrawSprite(this RenderContext ctx, Sprite sprite, in Matrix3x2 world, Color tint, bool flipX = false, bool flipY = false)
    {
        // A sprite scaled up is rasterised larger so it stays crisp; scaled down it keeps the screen's
        // density, so a pop-in growing from nothing does not rasterise again every frame.
        float scale = System.Math.Max(1f, MaxAxisScale(world));
        var tex = sprite.GetTexture(ctx.Graphics, ctx.PixelsPerUnit * scale);
        ctx.DrawTexture(tex, sprite.LocalBounds, world, tint, flipX, flipY);
    }

    /// <summary>Draws a texture over a local rectangle (world units, y up) placed by a world matrix.</summary>
    public static void DrawTexture(this RenderContext ctx, Texture? texture, RectF local, in Matrix3x2 world, Color tint, bool flipX = false, bool flipY = false)
    {
        // Local to world to screen as one matrix: four corners, four transforms.
        var m = world * ctx.WorldToScreenMatrix;
        var q = new Quad
        {
            P0 = Vector2.Transform(new Vector2(local.X, local.YMax), m),
            P1 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m),
            P2 = Vector2.Transform(new Vector2(local.XMax, local.Y), m),
            P3 = Vector2.Transform(new Vector2(local.X, local.Y), m),
            Uv0 = new Vector2(flipX ? 1 : 0, flipY ? 1 : 0),
            Uv1 = new Vector2(flipX ? 0 : 1, flipY ? 0 : 1),
        };
        ctx.Graphics.DrawQuad(texture, q, tint);
    }

    /// <summary>The larger of the lengths the matrix gives the x and y axes.</summary>
    public static float MaxAxisScale(in Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
}
