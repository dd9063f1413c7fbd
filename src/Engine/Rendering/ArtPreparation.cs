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
    public static void Prepare(Runtime runtime, GameObject root, List<Sprite>? prepared = null)
    {
        var graphics = runtime.Graphics;
        if (graphics is NullGraphics) return;
        float ppu = runtime.MainCamera?.PixelsPerUnit ?? 0;
        if (!(ppu > 0)) return;
        Walk(graphics, root.Transform, ppu, prepared);
    }

    private static void Walk(IGraphics graphics, Transform t, float ppu, List<Sprite>? prepared)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPreparesArt art) art.PrepareArt(graphics, ppu);
            if (prepared != null && components[i] is IHoldsArt holds) Collect(holds, prepared);
        }
        for (int c = 0; c < t.ChildCount; c++) Walk(graphics, t.GetChild(c), ppu, prepared);
    }

    private static void Collect(IHoldsArt holds, List<Sprite> prepared)
    {
        var set = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        holds.CollectArt(set);
        foreach (var sprite in set)
            if (sprite.IsPrepared && !prepared.Contains(sprite)) prepared.Add(sprite);
    }

    /// <summary>
    /// Makes textures of sprites prepared ahead whose pixels are ready, for at most <paramref name="budgetMs"/>
    /// of this frame (one at least); those still rasterising wait for a later frame. True when none is left.
    /// </summary>
    public static bool MakeTexturesAhead(IGraphics graphics, List<Sprite> ahead, double budgetMs)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < ahead.Count; i++)
        {
            var sprite = ahead[i];
            if (!sprite.IsPrepared) { ahead.RemoveAt(i--); continue; }
            if (!sprite.MakePreparedTexture(graphics)) continue;
            ahead.RemoveAt(i--);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return ahead.Count == 0;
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
