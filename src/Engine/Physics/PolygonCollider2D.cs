using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>
/// An outline of points in local space, convex or not (drawn shapes are often
/// hollowed). Points are moved into the world at each query, so an outline edited in place is seen at once.
/// </summary>
internal sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    private Vector2[] _world = Array.Empty<Vector2>();

    /// <summary>The outline in world space; valid until the next call.</summary>
    public ReadOnlySpan<Vector2> GetWorldPoints()
    {
        var pts = Points ?? Array.Empty<Vector2>();
        if (_world.Length != pts.Length) _world = new Vector2[pts.Length];
        var m = Transform.LocalToWorld;
        for (int i = 0; i < pts.Length; i++) _world[i] = Vector2.Transform(pts[i] + Offset, m);
        return _world;
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var pts = Points;
        if (pts == null || pts.Length < 2) return false;
        // A bounding circle around the offset, measured in local space, spares moving every point for far queries.
        float reachSq = 0;
        for (int i = 0; i < pts.Length; i++) reachSq = MathF.Max(reachSq, pts[i].LengthSquared());
        var m = Transform.LocalToWorld;
        if (Shapes.FarApart(Vector2.Transform(Offset, m), Shapes.Stretch(m) * MathF.Sqrt(reachSq), center, radius)) return false;
        return Shapes.PolygonTouchesCircle(GetWorldPoints(), center, radius);
    }
}
