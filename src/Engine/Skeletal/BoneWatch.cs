namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// A bone of a skeleton shown in the world, looked up by name and looked up again when the skeleton is rebuilt
/// (its data changed). What is wrong (no skeleton, no such bone) comes back once, for its owner to report.
/// </summary>
public sealed class BoneWatch
{
    private Skeleton? _skeleton;
    private Bone? _bone;
    private bool _reported;

    /// <summary>
    /// The bone <paramref name="boneName"/> of <paramref name="skeletonAnimation"/>'s skeleton, or null;
    /// <paramref name="problem"/> is the first fault seen (<paramref name="noSkeleton"/> for a missing skeleton),
    /// null after it.
    /// </summary>
    public Bone? Find(SkeletonAnimation? skeletonAnimation, string boneName, string noSkeleton, out string? problem)
    {
        problem = null;
        if (!skeletonAnimation.Alive())
        {
            problem = Once(noSkeleton);
            return null;
        }
        var skeleton = skeletonAnimation!.Skeleton;
        if (skeleton != _skeleton)
        {
            _skeleton = skeleton;
            _bone = skeleton.FindBone(boneName);
            if (_bone == null && skeleton.Data != SkeletonData.Empty) problem = Once($"finds no bone \"{boneName}\" in skeleton {skeleton.Data.Name}");
        }
        return _bone;
    }

    private string? Once(string what)
    {
        if (_reported) return null;
        _reported = true;
        return what;
    }
}
