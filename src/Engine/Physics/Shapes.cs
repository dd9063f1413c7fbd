using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>The little geometry the colliders share.</summary>
internal static class Shapes
{
    /// <summary>Slack on every distance test, so a circle that exactly touches a shape counts despite rounding.</summary>
    public const float Touch = 1e-4f;

    /// <summary>An upper bound on how far the matrix can stretch a vector (the root of its squared entries).</summary>
    public static float Stretch(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M21 * m.M21 + m.M22 * m.M22);

    /// <summary>True when two circles are too far apart to touch: the cheap test that spares the exact one.</summary>
    public static bool FarApart(Vector2 a, float ra, Vector2 b, float rb)
    {
        float reach = ra + rb + Touch;
        return Vector2.DistanceSquared(a, b) > reach * reach;
    }

    public static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len <= 0 ? 0 : System.Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    /// <summary>True when the circle reaches an edge of the closed outline or its centre lies inside (even-odd).</summary>
    public static bool PolygonTouchesCircle(ReadOnlySpan<Vector2> pts, Vector2 center, float radius)
    {
        if (pts.Length < 2) return false;
        float reach = radius + Touch;
        float reachSq = reach * reach;
        bool inside = false;
        var prev = pts[^1];
        for (int i = 0; i < pts.Length; i++)
        {
            var cur = pts[i];
            if (DistanceSquaredToSegment(center, prev, cur) <= reachSq) return true;
            if ((cur.Y > center.Y) != (prev.Y > center.Y)
                && center.X < prev.X + (cur.X - prev.X) * (center.Y - prev.Y) / (cur.Y - prev.Y))
                inside = !inside;
            prev = cur;
        }
        return pts.Length >= 3 && inside;
    }
}
