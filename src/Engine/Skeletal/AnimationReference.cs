namespace LittleFixes.Engine.Skeletal;

/// <summary>
/// One animation of a skeleton's data, as a scene file names it:
/// <c>{"skeletonDataAsset": "Skeletons/Hero", "animationName": "Idle"}</c>.
/// </summary>
public sealed class AnimationReference
{
    public SkeletonData? skeletonDataAsset;
    public string animationName = "";

    /// <summary>The animation, or null when the data is missing or has no animation of that name.</summary>
    public Animation? Animation => skeletonDataAsset?.FindAnimation(animationName);

    public override string ToString() => animationName;
}
