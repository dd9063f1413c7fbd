using System.Numerics;

namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// Keeps this object on a bone of a skeleton shown in the world, every frame after the animations have posed
/// it: a collider on the object then moves with the drawn part (a hand held out from a swaying train, a tray
/// on a wobbling table). Only the place follows; the object keeps its own depth, rotation and scale.
/// A missing skeleton or an unknown bone is reported once and the object stays where it is.
/// </summary>
public sealed class BoneFollower : Component
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";

    private readonly BoneWatch _watch = new();

    protected internal override void Start() => Follow();

    // After Animate, so the object sits where the bone is drawn this frame.
    protected internal override void LateUpdate() => Follow();

    /// <summary>Puts the object on the bone now.</summary>
    public void Follow()
    {
        var bone = FindBone();
        if (bone == null) return;
        var at = Vector2.Transform(bone.WorldPosition, skeletonAnimation!.Transform.LocalToWorld);
        Transform.Position = new Vector3(at, Transform.Position.Z);
    }

    private Bone? FindBone()
    {
        var bone = _watch.Find(skeletonAnimation, boneName, "has no skeleton to follow", out var problem);
        if (problem != null) Log.Error($"BoneFollower on {GameObject.Path} {problem}; it stays where it is");
        return bone;
    }
}
