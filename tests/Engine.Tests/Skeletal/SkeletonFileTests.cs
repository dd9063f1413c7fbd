/*
 * Checks how skeleton JSON is read: which faults are refused, how an animation's duration is
 * found, and how a skeleton loads through the asset database. The first two tests pass JSON text
 * to SkeletonFixture.Read, which supplies images in memory. The last writes a real assets folder,
 * loads from it with a Runtime and deletes it afterwards.
 */
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

public class SkeletonFileTests
{
    /// <summary>
    /// These pieces use single quotes to stay readable inside C# strings. The tests swap them for
    /// double quotes before reading, so no value here may contain an apostrophe.
    /// </summary>
    private const string Bone = "'bones':[{'name':'b'}]";
    /// <summary>
    /// One slot with one attachment, "a", so a key that names "b" fails on the attachment's name
    /// and not on a missing slot.
    /// </summary>
    private const string Slot = "'slots':[{'name':'s','bone':'b','attachment':'a'}],'attachments':{'s':{'a':{'image':'x'}}}";

    /// <summary>
    /// The second value is text the error must contain, mostly the path to the field at fault, with
    /// indexes from 0. Rotate keys at times 1 and 0.5 are blamed on rotate[1], the key that breaks
    /// the order, and a repeated bone name on the second bone. A parent listed after its child is
    /// refused as well, so bones must be written parents first.
    /// </summary>
    [Theory]
    [InlineData("{'bones':[", "not valid JSON")]
    [InlineData("{'slots':[]}", "bones: is missing")]
    [InlineData("{'bones':[{'name':'a','parent':'b'},{'name':'b'}]}", "bones[0].parent")]
    [InlineData("{'bones':[{'name':'b'},{'name':'b'}]}", "bones[1].name")]
    [InlineData("{'bones':[{'name':'b','x':'left'}]}", "bones[0].x")]
    [InlineData("{" + Bone + ",'slots':[{'name':'s','bone':'arm'}]}", "slots[0].bone")]
    [InlineData("{" + Bone + ",'slots':[{'name':'s','bone':'b','color':'red'}]}", "slots[0].color")]
    [InlineData("{" + Bone + ",'slots':[{'name':'s','bone':'b','attachment':'nope'}],'attachments':{'s':{'a':{'image':'x'}}}}", "slots[0].attachment")]
    [InlineData("{" + Bone + ",'slots':[{'name':'s','bone':'b'}],'attachments':{'s':{'a':{'image':'missing/x'}}}}", "attachments.s.a.image")]
    [InlineData("{" + Bone + ",'slots':[{'name':'s','bone':'b'}],'attachments':{'s':{'a':{'image':'x','width':0}}}}", "attachments.s.a.width")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'b':{'rotate':[{'time':1},{'time':0.5}]}}}}}", "animations.A.bones.b.rotate[1].time")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'b':{'rotate':[{'time':0,'curve':[1.5,0,0.5,1]}]}}}}}", "animations.A.bones.b.rotate[0].curve")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'b':{'rotate':[{'time':0,'curve':'bouncy'}]}}}}}", "animations.A.bones.b.rotate[0].curve")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'b':{'rotation':[{'time':0}]}}}}}", "animations.A.bones.b.rotation")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'b':{'scale':[]}}}}}", "animations.A.bones.b.scale")]
    [InlineData("{" + Bone + ",'animations':{'A':{'bones':{'leg':{'scale':[{'time':0}]}}}}}", "animations.A.bones.leg")]
    [InlineData("{" + Bone + "," + Slot + ",'animations':{'A':{'slots':{'s':{'attachment':[{'time':0,'name':'b'}]}}}}}", "animations.A.slots.s.attachment[0].name")]
    [InlineData("{" + Bone + ",'animations':{'A':{'events':[{'time':0}]}}}", "animations.A.events[0].name")]
    [InlineData("{" + Bone + ",'animations':{'A':{'events':[{'time':-1,'name':'e'}]}}}", "animations.A.events[0].time")]
    [InlineData("{" + Bone + ",'animations':{'A':{'duration':1,'events':[{'time':2,'name':'e'}]}}}", "animations.A.duration")]
    public void A_broken_file_is_refused_with_one_message_naming_the_file_and_the_field(string json, string field)
    {
        var log = new RecordingLog();
        var data = SkeletonFixture.Read(json.Replace('\'', '"'), log, "Assets/Skeletons/broken.json");
        Assert.Null(data);
        // Exactly one error is allowed, so a fault must not set off further messages about what
        // depends on it.
        var error = Assert.Single(log.Errors);
        Assert.Contains("Assets/Skeletons/broken.json", error);
        Assert.Contains(field, error);
    }

    [Fact]
    public void Durations_come_from_the_last_key_or_event_unless_the_file_gives_a_longer_one()
    {
        var log = new RecordingLog();
        // "Keyed" has its last key at 0.4 and an event at 1.25, so it lasts 1.25 s. "Held" has its
        // last key at 1 but gives 3, so it lasts 3 s.
        var data = SkeletonFixture.Read(("{" + Bone + ",'animations':{"
            + "'Keyed':{'bones':{'b':{'rotate':[{'time':0.4}]}},'events':[{'time':1.25,'name':'e'}]},"
            + "'Held':{'duration':3,'bones':{'b':{'rotate':[{'time':1}]}}}}}").Replace('\'', '"'), log)!;
        Assert.Equal(1.25f, data.FindAnimation("Keyed")!.Duration);
        Assert.Equal(3f, data.FindAnimation("Held")!.Duration);
    }

    [Fact]
    public void A_skeleton_loads_from_the_assets_with_its_images_and_a_missing_one_is_reported_once()
    {
        var dir = SkeletonFixture.WriteAssets();
        try
        {
            var log = new RecordingLog();
            var runtime = new Runtime(new AssetDatabase(dir), new NullGraphics(1080, 1920), log);
            var data = runtime.Assets.Load<SkeletonData>("Skeletons/test");
            Assert.NotNull(data);
            // The second load must return the same object, so whoever loads this path shares one
            // SkeletonData.
            Assert.Same(data, runtime.Assets.Load<SkeletonData>("Skeletons/test"));
            // Removing "Art/" lets the check pass whether or not the sprite's name includes that
            // folder.
            Assert.Equal("Test/torso", data!.FindSlot("body")!.SetupAttachment!.Sprite.Name.Replace("Art/", ""));
            Assert.Empty(log.Errors);

            // No such file was written. The log was empty just before, so the single error counted
            // next comes from this load.
            Assert.Null(runtime.Assets.Load<SkeletonData>("Skeletons/nobody"));
            Assert.Single(log.Errors);
        }
        finally { Directory.Delete(dir, true); }
    }
}
