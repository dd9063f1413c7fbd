using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>
/// Shows an <see cref="ErasableCover"/> stretched over the element's rectangle, for a cover that lives
/// in the interface rather than in the world. Catches no presses: the pointer rubs through it.
/// </summary>
public sealed class ErasableCoverImage : UiElement
{
    public Color color = Color.White;

    private ErasableCover? _cover;

    /// <summary>The cover drawn; set by whatever owns the coverage. Null draws nothing.</summary>
    public ErasableCover? Cover
    {
        get => _cover;
        set => ErasableCover.Show(ref _cover, value);
    }

    /// <summary>A picture pixel of the cover under a screen point (may lie outside the picture).</summary>
    public Vector2 ScreenToImage(Vector2 screen) =>
        _cover == null || ScreenRect.Width <= 0 || ScreenRect.Height <= 0 ? Vector2.Zero : _cover.ScreenToImage(screen, ScreenRect);

    protected internal override void Draw(IGraphics g)
    {
        if (_cover == null) return;
        _cover.Apply(g);
        var r = ScreenRect;
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        var q = Quad.Of(r, Vector2.Zero, Vector2.One);
        g.DrawQuad(_cover.Display.Texture, q, color);
    }

    protected internal override void OnDestroy() => _cover?.Release();
}
