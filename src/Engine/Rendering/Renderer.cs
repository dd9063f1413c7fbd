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

    /// <summary>Draws through the context; called only while active and enabled.</summary>
    public abstract void Render(RenderContext context);
}

/// <summary>Something drawn over the world in screen space (the interface canvases), in hierarchy order.</summary>
public abstract class OverlayRenderer : Renderer
{
}

/// <summary>The state a renderer draws with: the backend, the camera and the world-to-screen mapping.</summary>
public sealed class RenderContext
{
    internal RenderContext(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public IGraphics Graphics => Runtime.Graphics;
    public Camera? Camera { get; internal set; }
    public int ScreenWidth => Graphics.Width;
    public int ScreenHeight => Graphics.Height;

    /// <summary>Screen pixels per world unit through the main camera (1 without a camera).</summary>
    public float PixelsPerUnit => Camera?.PixelsPerUnit ?? 1f;

    public Vector2 WorldToScreen(Vector2 world) =>
        Camera?.WorldToScreen(world, ScreenWidth, ScreenHeight) ?? world;

    /// <summary>The camera's world-to-screen mapping as a matrix (world y up, screen y down).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            if (Camera == null) return Matrix3x2.Identity;
            float ppu = PixelsPerUnit;
            var c = Camera.Position2D;
            return new Matrix3x2(ppu, 0, 0, -ppu, ScreenWidth * 0.5f - c.X * ppu, ScreenHeight * 0.5f + c.Y * ppu);
        }
    }
}

public static class RenderContextDrawing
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
        var q = new Quad
        {
            P0 = ctx.WorldToScreen(Vector2.Transform(new Vector2(local.X, local.YMax), world)),
            P1 = ctx.WorldToScreen(Vector2.Transform(new Vector2(local.XMax, local.YMax), world)),
            P2 = ctx.WorldToScreen(Vector2.Transform(new Vector2(local.XMax, local.Y), world)),
            P3 = ctx.WorldToScreen(Vector2.Transform(new Vector2(local.X, local.Y), world)),
            Uv0 = new Vector2(flipX ? 1 : 0, flipY ? 1 : 0),
            Uv1 = new Vector2(flipX ? 0 : 1, flipY ? 0 : 1),
        };
        ctx.Graphics.DrawQuad(texture, q, tint);
    }

    /// <summary>The larger of the lengths the matrix gives the x and y axes.</summary>
    public static float MaxAxisScale(in Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));
}
