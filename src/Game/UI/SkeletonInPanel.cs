using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.UI;

namespace LittleFixes.Game;

/// <summary>
/// Keeps a <see cref="SkeletonGraphic"/> on the spot the interface lays its object out: the skeleton's
/// origin at the centre of the object's rectangle and its size following the canvas scale, so a step
/// badge's hand stays inside its badge on every screen. Without it a skeleton in a panel draws at its
/// transform read as screen pixels, which the interface layout never moves.
/// </summary>
public sealed class SkeletonInPanel : UiElement
{
    /// <summary>Pixels per skeleton unit at the 1080x1920 reference.</summary>
    public float referencePixelsPerUnit = 100f;

    private SkeletonGraphic? _graphic;

    protected override void Arrange(ref RectF childRect)
    {
        if (!_graphic.Alive()) _graphic = GetComponent<SkeletonGraphic>();
        if (_graphic == null) return;
        var r = ScreenRect;
        Transform.Position = new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, Transform.Position.Z);
        // NOTE: the transform's own scale (a badge row that hops) already sizes the drawing; only the rest of the layout scale is added here.
        float lossy = MathF.Abs(Transform.LossyScale.Y);
        _graphic!.pixelsPerUnit = referencePixelsPerUnit * PixelScale / (lossy > 0 ? lossy : 1f);
    }
}
