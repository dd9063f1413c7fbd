using System.Numerics;

namespace LittleFixes.Engine.Physics;

/// <summary>
/// A shape the physics queries can find. It sits on its object's physics layer at the world z of its
/// transform (lower z is nearer the camera) and is known to the physics world only while active and enabled.
/// Colliders never move anything: the game only asks what lies under a point or a circle.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Where the shape sits relative to the object's origin, in local units.</summary>
    public Vector2 Offset;

    /// <summary>Kept for scene files that mark sensors; queries find triggers like any other collider.</summary>
    public bool IsTrigger;

    public int Layer => GameObject.Layer;

    // In the physics world's list: joining is a flag test, not a search of every collider.
    internal bool InWorld;

    /// <summary>The world z of the transform: the depth the queries filter and sort on.</summary>
    public float Depth => Transform.Position.Z;

    /// <summary>True when the circle overlaps the shape in world space; touching counts.</summary>
    public abstract bool OverlapsCircle(Vector2 center, float radius);

    public bool OverlapsPoint(Vector2 point) => OverlapsCircle(point, 0f);

    // NOTE: sealed so a shape cannot forget to register; colliders carry no behaviour of their own.
    protected internal sealed override void OnEnable() => Runtime.Physics.Add(this);
    protected internal sealed override void OnDisable() => Runtime.Physics.Remove(this);
}
