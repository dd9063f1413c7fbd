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

    private Skeleton? _skeleton;
    private Bone? _bone;
    private bool _reported;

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

    // The skeleton is rebuilt when its data changes, so the bone is looked up again for a new one.
    private Bone? FindBone()
    {
        if (!skeletonAnimation.Alive())
        {
            Report("has no skeleton to follow");
            return null;
        }
        var skeleton = skeletonAnimation!.Skeleton;
        if (skeleton != _skeleton)
        {
            _skeleton = skeleton;
            _bone = skeleton.FindBone(boneName);
            if (_bone == null && skeleton.Data != SkeletonData.Empty) Report($"finds no bone \"{boneName}\" in skeleton {skeleton.Data.Name}");
        }
        return _bone;
    }

    private void Report(string what)
    {
        if (_reported) return;
        _reported = true;
        Log.Error($"BoneFollower on {GameObject.Path} {what}; it stays where it is");
    }
}
