using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// Rasterising ahead: when a scene opens or a template is cloned (a level loads), every sprite and every
/// image a skeleton can show under it, hidden parts included, starts rasterising on worker threads at the
/// size it will be drawn, skeleton parts at the largest any animation makes them. The first frame then
/// only makes the textures, on the main thread, waiting for a picture that is still being rasterised.
/// A headless screen draws nothing, so nothing is prepared there.
/// </summary>
internal static class ArtPreparation
{
    public static void Prepare(Runtime runtime, GameObject root)
    {
        var graphics = runtime.Graphics;
        if (graphics is NullGraphics) return;
        float ppu = runtime.MainCamera?.PixelsPerUnit ?? 0;
        if (!(ppu > 0)) return;
        Walk(graphics, root.Transform, ppu);
    }

    private static void Walk(IGraphics graphics, Transform t, float ppu)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPreparesArt art) art.PrepareArt(graphics, ppu);
        for (int c = 0; c < t.ChildCount; c++) Walk(graphics, t.GetChild(c), ppu);
    }

    /// <summary>The larger of a transform's two axis scales.</summary>
    internal static float MaxAxisScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}

/// <summary>A component with art to rasterise ahead, at the size it will be drawn on a screen of this many pixels per world unit.</summary>
internal interface IPreparesArt
{
    void PrepareArt(IGraphics graphics, float pixelsPerUnit);
}
