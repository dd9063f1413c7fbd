/*
 * Checks that a BoneFollower puts its object on a bone of a playing skeleton, and that one with no
 * such bone or no skeleton logs one error and leaves its object in place. Both tests build a
 * figure and a hand in a TestRuntime, tick frames, then read the hand's world position. xUnit
 * makes a new instance of the class for every test case, so each case has its own runtime and
 * assets folder, and Dispose removes the folder.
 */
using System.Numerics;
using LittleFixes.Engine.Skeletal;
using LittleFixes.Engine.Tests.TestSupport;

namespace LittleFixes.Engine.Tests.Skeletal;

public sealed class BoneFollowerTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => Directory.Delete(_t.AssetsDir, true);

    // The fixture figure, placed at (2, -1) and drawn at twice its size, playing "Loop" (the body turns 90
    // degrees a second, so the arm's bone sweeps round).
    private SkeletonAnimation Figure()
    {
        var go = _t.Create("Figure");
        go.Transform.LocalPosition = new Vector3(2, -1, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.skeletonDataAsset = SkeletonFixture.Data();
        figure.initialAnimation = "Loop";
        return figure;
    }

    /// <summary>
    /// Bone positions are in the skeleton's own space, so the figure's transform must still scale
    /// and move them. In the setup pose the arm is at about (0.49, 1.09), which doubled and moved
    /// by (2, -1) gives about (2.98, 1.17).
    /// </summary>
    private static Vector2 Drawn(SkeletonAnimation figure, string bone) =>
        Vector2.Transform(figure.Skeleton.FindBone(bone)!.WorldPosition, figure.Transform.LocalToWorld);

    private static Vector2 XY(Transform t) => new(t.Position.X, t.Position.Y);

    [Fact]
    public void The_object_rides_the_animated_bone_each_frame_keeps_its_depth_and_its_collider_is_found_there()
    {
        var figure = Figure();
        // Under a moved parent, so the place is set in world units whatever the hierarchy.
        var holder = _t.Create("Holder");
        holder.Transform.LocalPosition = new Vector3(-3, 4, 0.0005f);
        var hand = _t.Create("Hand", holder.Transform);
        hand.Transform.LocalPosition = new Vector3(0, 0, 0);
        var follower = hand.AddComponent<BoneFollower>();
        follower.skeletonAnimation = figure;
        follower.boneName = "arm";
        hand.AddComponent<CircleCollider2D>().Radius = 0.3f;

        var seen = new List<Vector2>();
        for (int i = 0; i < 4; i++)
        {
            // Fifteen frames are 0.25 s, so the body turns 22.5 degrees between samples. The arm
            // is 1 world unit from the body, so it moves 2 * sin(11.25°), about 0.39, which clears
            // the 0.3 asked for below.
            _t.Tick(15);
            var at = XY(hand.Transform);
            Assert.True(Vector2.Distance(Drawn(figure, "arm"), at) < 1e-4f, $"{at} is not on the arm at {Drawn(figure, "arm")}");
            Assert.Equal(0.0005f, hand.Transform.Position.Z, 6);
            // The last two arguments, 0 and 0.001, bracket the hand's depth of 0.0005.
            Assert.Same(hand.GetComponent<CircleCollider2D>(), _t.Runtime.Physics.OverlapCircle(at, 0.1f, ~0, 0f, 0.001f));
            seen.Add(at);
        }
        // A quarter turn of the body a quarter second: the arm (1 unit out at twice the size) moves each time.
        for (int i = 1; i < seen.Count; i++) Assert.True(Vector2.Distance(seen[i], seen[i - 1]) > 0.3f, $"{seen[i - 1]} -> {seen[i]}");
        Assert.Empty(_t.Log.Errors);
    }

    [Theory]
    [InlineData("wrist", "finds no bone \"wrist\" in skeleton Skeletons/test")]
    [InlineData(null, "has no skeleton to follow")]
    public void A_follower_with_nothing_to_follow_says_so_once_and_stays_put(string? bone, string error)
    {
        var figure = Figure();
        var hand = _t.Create("Hand");
        hand.Transform.LocalPosition = new Vector3(1, 1, 0);
        var follower = hand.AddComponent<BoneFollower>();
        // A null bone picks the case without a skeleton; the bone name then falls back to "arm",
        // so the missing skeleton is the one thing wrong.
        follower.skeletonAnimation = bone == null ? null : figure;
        follower.boneName = bone ?? "arm";

        // Thirty frames, so an error repeated every frame would fail the single-error check.
        _t.Tick(30);

        Assert.Equal(new Vector2(1, 1), XY(hand.Transform));
        var e = Assert.Single(_t.Log.Errors);
        Assert.Equal($"BoneFollower on Hand {error}; it stays where it is", e);
    }
}
