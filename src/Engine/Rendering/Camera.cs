using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// The orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position, and as much sideways as the screen's shape allows. World y points up, screen y down.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize = 5f;
    public Color BackgroundColor = Color.FromHex("#CFEFFF");

    /// <summary>The camera drawn to the screen: the one tagged "MainCamera", else the first live one.</summary>
    public static Camera? Main(Runtime runtime) => runtime.MainCamera;

    public Vector2 Position2D => Transform.Position.XY();

    public int ScreenWidth => Runtime.Graphics.Width;
    public int ScreenHeight => Runtime.Graphics.Height;

    /// <summary>Screen pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => ScreenHeight / (2f * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, ScreenWidth, ScreenHeight);

    public Vector2 WorldToScreen(Vector2 world) => WorldToScreen(world, ScreenWidth, ScreenHeight);

    public Vector2 ScreenToWorld(Vector2 screen, int width, int height)
    {
        float ppu = height / (2f * OrthographicSize);
        var c = Position2D;
        return new Vector2(c.X + (screen.X - width * 0.5f) / ppu, c.Y - (screen.Y - height * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world, int width, int height)
    {
        float ppu = height / (2f * OrthographicSize);
        var c = Position2D;
        return new Vector2(width * 0.5f + (world.X - c.X) * ppu, height * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Half the visible world width at the current screen shape.</summary>
    public float HalfWidth => OrthographicSize * ScreenWidth / System.Math.Max(1, ScreenHeight);

    protected internal override void OnEnable() => Runtime.RegisterCamera(this);
    protected internal override void OnDisable() => Runtime.UnregisterCamera(this);
}
