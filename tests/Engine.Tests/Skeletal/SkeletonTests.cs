/*
 * Checks how a Skeleton changes the attachments its slots show, and how a size given in the file
 * scales an image. Every test builds its own data from SkeletonFixture, so a slot changed in one
 * does not affect another.
 */
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

public class SkeletonTests
{
    [Fact]
    public void A_slot_shows_an_attachment_chosen_by_name_or_none()
    {
        var skeleton = new Skeleton(SkeletonFixture.Data());
        var hand = skeleton.FindSlot("hand")!;
        Assert.Equal("open", hand.Attachment?.Name);

        Assert.True(skeleton.SetAttachment("hand", "fist"));
        Assert.Equal("fist", hand.Attachment?.Name);
        Assert.True(skeleton.SetAttachment("hand", null));
        Assert.Null(hand.Attachment);

        // The setup pose brings back the attachment named in the file, "open", even after code has
        // emptied the slot.
        skeleton.SetToSetupPose();
        Assert.Equal("open", hand.Attachment?.Name);
    }

    [Theory]
    [InlineData("foot", "open", "no slot \"foot\"")]
    [InlineData("hand", "torso", "no attachment \"torso\"")] // torso belongs to the body slot
    public void An_unknown_slot_or_attachment_is_reported_once_and_changes_nothing(string slot, string attachment, string message)
    {
        var log = new RecordingLog();
        var skeleton = new Skeleton(SkeletonFixture.Data(), log);
        // Names are looked up within the given slot, so an attachment of another slot counts as
        // unknown. The call returns false.
        Assert.False(skeleton.SetAttachment(slot, attachment));
        Assert.Contains(message, Assert.Single(log.Errors));
        Assert.Equal("open", skeleton.FindSlot("hand")!.Attachment?.Name);
        Assert.Equal("torso", skeleton.FindSlot("body")!.Attachment?.Name);
    }

    [Fact]
    public void A_size_override_stretches_the_image_to_that_many_world_units()
    {
        var fist = SkeletonFixture.Data().FindSlot("hand")!.FindAttachment("fist")!;
        // The stand-in image is 1 unit wide; width 0.5 halves it.
        Assert.Equal(0.5f, fist.LocalMatrix.M11, 4);
        // The file gives no height, so that axis keeps the image's own 1 unit instead of shrinking
        // with the width.
        Assert.Equal(1f, fist.LocalMatrix.M22, 4);
    }
}
