using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// A tap that must wait for the scene's moment: put it beside the <see cref="ObjectController"/> of a tap step
/// and the tap counts only when it is pressed while the bone <see cref="boneName"/> of the level's skeleton is
/// drawn inside the box <see cref="min"/>..<see cref="max"/> (world units): the hedgehog's nose out of its
/// leaves, the swing at the top of its arc. A tap pressed at any other moment is a <see cref="WrongMove"/>. A
/// bone with no picture that the idle loop keys into the box and out again makes an exact window.
/// </summary>
public sealed class TapMoment : WrongMove
{
    public SkeletonAnimation? skeletonAnimation;
    public string boneName = "";
    public Vector2 min;
    public Vector2 max;

    private readonly BoneWatch _watch = new();
    private bool _openAtPress;

    /// <summary>Whether the moment is open now: the bone is drawn inside the box.</summary>
    public bool IsOpen
    {
        get
        {
            var bone = FindBone();
            if (bone == null) return false;
            var at = Vector2.Transform(bone.WorldPosition, skeletonAnimation!.Transform.LocalToWorld);
            return at.X >= min.X && at.X <= max.X && at.Y >= min.Y && at.Y <= max.Y;
        }
    }

    protected override void Start()
    {
        base.Start();
        FindBone();
    }

    // The press on the step's collider comes here too; its moment is the one the tap is judged by.
    protected override void OnPointerDown() => _openAtPress = IsOpen;

    /// <summary>
    /// Whether the tap of this step may count: true for a step without a moment, else whether its press came in
    /// the moment. A tap out of it gets the wrong-move feedback here.
    /// </summary>
    public static bool Allows(ObjectController step)
    {
        var moment = step.GetComponent<TapMoment>();
        if (moment == null || !moment.Enabled) return true;
        if (moment._openAtPress) return true;
        moment.Wrong("tap out of its moment");
        return false;
    }

    private Bone? FindBone()
    {
        var bone = _watch.Find(skeletonAnimation, boneName, "has no skeleton to watch", out var problem);
        if (problem != null) Log.Error($"TapMoment on {GameObject.Path} {problem}, so its tap never counts");
        return bone;
    }
}
