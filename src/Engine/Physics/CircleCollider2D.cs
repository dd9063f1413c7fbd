using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>A circle; a squashed object keeps a round collider sized by its larger scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * System.MathF.Max(System.MathF.Abs(s.X), System.MathF.Abs(s.Y));
        }
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        float reach = WorldRadius + radius + Shapes.Touch;
        return Vector2.DistanceSquared(WorldCenter, center) <= reach * reach;
    }
}
