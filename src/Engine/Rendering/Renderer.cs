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
