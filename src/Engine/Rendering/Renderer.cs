namespace LittleFixes.Engine;

/// <summary>
/// Something drawn in the world. Renderers draw by <see cref="SortingOrder"/>, then depth (farther z
/// first), then hierarchy order.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder;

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

    public System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector2 world) =>
        Camera?.WorldToScreen(world, ScreenWidth, ScreenHeight) ?? world;
}

public static class RenderContextDrawing
{
    /// <summary>Draws a sprite with a world matrix (its pivot at the matrix origin) and a tint.</summary>
    public static void DrawSprite(this RenderContext ctx, Sprite sprite, in System.Numerics.Matrix3x2 world, Color tint, bool flipX = false, bool flipY = false)
    {
        var tex = sprite.GetTexture(ctx.Graphics, ctx.PixelsPerUnit);
        var b = sprite.LocalBounds;
        var q = new Quad
        {
            P0 = ctx.WorldToScreen(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.X, b.YMax), world)),
            P1 = ctx.WorldToScreen(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.XMax, b.YMax), world)),
            P2 = ctx.WorldToScreen(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.XMax, b.Y), world)),
            P3 = ctx.WorldToScreen(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.X, b.Y), world)),
            Uv0 = new System.Numerics.Vector2(flipX ? 1 : 0, flipY ? 1 : 0),
            Uv1 = new System.Numerics.Vector2(flipX ? 0 : 1, flipY ? 0 : 1),
        };
        ctx.Graphics.DrawQuad(tex, q, tint);
    }
}
