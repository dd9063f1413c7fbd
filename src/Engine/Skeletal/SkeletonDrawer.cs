using System.Numerics;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// Draws a posed skeleton's slots back to front, each slot's image on its bone, tinted by the slot colour, the
/// skeleton colour and a tint. Empty slots and fully transparent ones draw nothing. It draws either through the
/// world camera or through any mapping straight to screen pixels, so interface panels can show skeletons too.
/// </summary>
internal static class SkeletonDrawer
{
    /// <summary>Draws in the world through the context's camera; <paramref name="skeletonToWorld"/> places the skeleton.</summary>
    public static void Draw(RenderContext context, Skeleton skeleton, in Matrix3x2 skeletonToWorld, Color tint) =>
        Draw(context.Graphics, skeleton, skeletonToWorld * context.WorldToScreenMatrix, tint);

    /// <summary>
    /// Draws straight to screen pixels: <paramref name="skeletonToScreen"/> maps skeleton units (y up) to pixels
    /// (y down), as <see cref="ScreenMapping"/> builds one. Images are rasterised at the mapping's own scale.
    /// </summary>
    public static void Draw(IGraphics graphics, Skeleton skeleton, in Matrix3x2 skeletonToScreen, Color tint)
    {
        skeleton.Data.EnsureAttachmentScales();
        // Screen pixels per skeleton unit: with an attachment's scales, the floor and the most it is drawn at.
        float mapping = MathF.Sqrt(MathF.Abs(skeletonToScreen.GetDeterminant()));
        var slots = skeleton.Slots;
        var baseColor = skeleton.Color * tint;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment == null) continue;
            var color = slot.Color * baseColor;
            if (color.A <= 0f) continue;
            var toScreen = attachment.LocalMatrix * slot.Bone.WorldMatrix * skeletonToScreen;
            var sprite = attachment.Sprite;
            // Texture pixels per sprite unit: the square root of the area scale keeps rotated images sharp.
            // Never below the set-up size: a piece growing in from nothing is rasterised once, at full size.
            float pixelsPerUnit = MathF.Max(MathF.Sqrt(MathF.Abs(toScreen.GetDeterminant())), attachment.SetupScale * mapping);
            var b = sprite.LocalBounds;
            var quad = new Quad
            {
                P0 = Vector2.Transform(new Vector2(b.X, b.YMax), toScreen),
                P1 = Vector2.Transform(new Vector2(b.XMax, b.YMax), toScreen),
                P2 = Vector2.Transform(new Vector2(b.XMax, b.Y), toScreen),
                P3 = Vector2.Transform(new Vector2(b.X, b.Y), toScreen),
                Uv0 = Vector2.Zero,
                Uv1 = Vector2.One,
            };
            graphics.DrawQuad(sprite.GetTexture(graphics, pixelsPerUnit), quad, color);
        }
    }

    /// <summary>
    /// Starts rasterising every image the skeleton can show, each at the largest it is drawn in any animation,
    /// on worker threads, so none is rasterised on the main thread while it plays. <paramref name="pixelsPerSkeletonUnit"/>
    /// is screen pixels per skeleton unit where the skeleton stands.
    /// </summary>
    public static void Prepare(IGraphics graphics, SkeletonData data, float pixelsPerSkeletonUnit)
    {
        if (graphics is NullGraphics || !(pixelsPerSkeletonUnit > 0)) return;
        data.EnsureAttachmentScales();
        foreach (var slot in data.Slots)
            foreach (var attachment in slot.Attachments.Values)
                attachment.Sprite.Prepare(graphics, MathF.Max(attachment.MaxScale, attachment.SetupScale) * pixelsPerSkeletonUnit);
    }

    /// <summary>Every image the skeleton can show.</summary>
    internal static void CollectArt(SkeletonData? data, HashSet<Sprite> into)
    {
        if (data == null) return;
        foreach (var slot in data.Slots)
            foreach (var attachment in slot.Attachments.Values)
                into.Add(attachment.Sprite);
    }

    /// <summary>Skeleton units to screen pixels: the skeleton's origin at a screen point, so many pixels per unit, y turned down.</summary>
    public static Matrix3x2 ScreenMapping(Vector2 screenOrigin, float pixelsPerUnit) =>
        Matrix3x2.CreateScale(pixelsPerUnit, -pixelsPerUnit) * Matrix3x2.CreateTranslation(screenOrigin);
}
