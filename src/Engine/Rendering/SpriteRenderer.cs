namespace LittleFixes.Engine.Rendering;

/// <summary>Draws a sprite at its object's place, pivot on the object's origin, tinted and optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer, Animation.ITintable, IPreparesArt, IHoldsArt
{
    void IHoldsArt.CollectArt(HashSet<Sprite> into)
    {
        if (Sprite != null) into.Add(Sprite);
    }

    Color Animation.ITintable.Tint { get => Color; set => Color = value; }

    // As drawing does: never below the screen's density, larger when scaled up.
    void IPreparesArt.PrepareArt(IGraphics graphics, float pixelsPerUnit) =>
        Sprite?.Prepare(graphics, pixelsPerUnit * MathF.Max(1f, ArtPreparation.MaxAxisScale(Transform.LocalToWorld)));

    public Sprite? Sprite;
    /// <summary>Multiplies the sprite's colours; its alpha fades the whole sprite.</summary>
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    /// <summary>The world rectangle the sprite covers when the object is neither rotated nor skewed.</summary>
    public RectF WorldBounds
    {
        get
        {
            if (Sprite == null) return new RectF(Transform.Position.X, Transform.Position.Y, 0, 0);
            var b = Sprite.LocalBounds;
            var m = Transform.LocalToWorld;
            var a = System.Numerics.Vector2.Transform(b.Min, m);
            var c = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(b.XMax, b.YMax), m);
            return RectF.FromMinMax(System.Numerics.Vector2.Min(a, c), System.Numerics.Vector2.Max(a, c));
        }
    }

    public override void Render(RenderContext context)
    {
        if (Sprite == null || Color.A <= 0f) return;
        context.DrawSprite(Sprite, Transform.LocalToWorld, Color, FlipX, FlipY);
    }
}
