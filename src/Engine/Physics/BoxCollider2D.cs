using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Offset"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    /// <summary>The four corners in world space, counter-clockwise from the bottom left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = Transform.LocalToWorld;
        var h = Size * 0.5f;
        corners[0] = Vector2.Transform(Offset + new Vector2(-h.X, -h.Y), m);
        corners[1] = Vector2.Transform(Offset + new Vector2(h.X, -h.Y), m);
        corners[2] = Vector2.Transform(Offset + new Vector2(h.X, h.Y), m);
        corners[3] = Vector2.Transform(Offset + new Vector2(-h.X, h.Y), m);
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var m = Transform.LocalToWorld;
        if (Shapes.FarApart(Vector2.Transform(Offset, m), Shapes.Stretch(m) * Size.Length() * 0.5f, center, radius)) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        GetWorldCorners(corners);
        return Shapes.PolygonTouchesCircle(corners, center, radius);
    }
}
