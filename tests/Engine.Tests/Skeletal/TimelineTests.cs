using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

public class TimelineTests
{
    private static Skeleton PosedAt(string animation, float time)
    {
        var data = SkeletonFixture.Data();
        var skeleton = new Skeleton(data);
        data.FindAnimation(animation)!.Apply(skeleton, time);
        return skeleton;
    }

    [Theory]
    // linear, "Loop": 0 -> 90 degrees over one second, added to the setup rotation of 10
    [InlineData("Loop", 0.25f, 32.5f)]
    [InlineData("Loop", 1f, 100f)]
    [InlineData("Loop", 7f, 100f)] // past the last key it holds
    // stepped: holds until the next key's time, then jumps
    [InlineData("Keys", 0f, 10f)]
    [InlineData("Keys", 0.999f, 10f)]
    [InlineData("Keys", 1f, 110f)]
    // bezier with straight-line x and flat y: progress s^3, so 0.125 at half way
    [InlineData("Keys", 1.5f, 122.5f)]
    // bezier whose y matches its x is linear whatever the solver's path (flat ends stall Newton steps)
    [InlineData("Keys", 2.25f, 235f)]
    [InlineData("Keys", 2.9f, 300f)]
    // symmetric ease in and out: exactly half way at half time, behind a straight line before it
    [InlineData("Keys", 3.5f, 360f)]
    [InlineData("Keys", 4f, 410f)]
    public void Rotate_keys_ease_by_their_curve(string animation, float time, float expected)
    {
        Assert.Equal(expected, PosedAt(animation, time).FindBone("body")!.Rotation, 2);
    }

    [Fact]
    public void Ease_in_out_starts_slower_than_a_straight_line()
    {
        float eased = PosedAt("Keys", 3.25f).FindBone("body")!.Rotation - 10f;
        Assert.InRange(eased, 300.5f, 324f);
    }

    [Fact]
    public void Translate_adds_to_the_setup_position_and_scale_multiplies_the_setup_scale()
    {
        var arm = PosedAt("Once", 0.25f).FindBone("arm")!;
        Assert.Equal(1.0f, arm.X, 4); // setup 0.5 + 0.5
        Assert.Equal(1.0f, arm.Y, 4);

        var body = PosedAt("Keys", 2f).FindBone("body")!;
        Assert.Equal(2f, body.ScaleX, 4);
        Assert.Equal(0.5f, body.ScaleY, 4);
    }

    [Fact]
    public void Slot_colour_blends_between_keys()
    {
        var c = PosedAt("Keys", 2f).FindSlot("body")!.Color;
        Assert.Equal(0.5f, c.R, 3);
        Assert.Equal(0.5f, c.A, 3);
    }

    [Fact]
    public void Attachment_keys_step_and_leave_the_slot_alone_before_their_first_key()
    {
        var data = SkeletonFixture.Data();
        var skeleton = new Skeleton(data);
        var keys = data.FindAnimation("Keys")!;
        var hand = skeleton.FindSlot("hand")!;

        skeleton.SetAttachment("hand", null);
        keys.Apply(skeleton, 0.5f);
        Assert.Null(hand.Attachment); // what code set lasts until the first key

        keys.Apply(skeleton, 1f);
        Assert.Equal("fist", hand.Attachment?.Name);
        keys.Apply(skeleton, 2.99f);
        Assert.Equal("fist", hand.Attachment?.Name);
        keys.Apply(skeleton, 3f);
        Assert.Null(hand.Attachment);
    }

    [Fact]
    public void World_transforms_follow_the_parents()
    {
        var skeleton = new Skeleton(SkeletonFixture.Data());
        skeleton.FindBone("body")!.Rotation = 90f;
        skeleton.UpdateWorldTransform();
        var arm = skeleton.FindBone("arm")!.WorldPosition;
        // The arm sits 0.5 along the body's x, which now points up from the body at (0, 1).
        Assert.Equal(0f, arm.X, 4);
        Assert.Equal(1.5f, arm.Y, 4);
    }
}
