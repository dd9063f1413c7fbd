/*
 * Loads the Buddy skeleton from the assets beside the test build and checks the lengths of its
 * three animations, the sound event in Win and that each slot of a new Skeleton has an attachment.
 */
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Gallery;

/// <summary>The gallery's own skeleton, as the game ships it.</summary>
public class GallerySkeletonTests
{
    private static string GameAssets() => Path.Combine(AppContext.BaseDirectory, "Assets");

    [Fact]
    public void Buddy_loads_cleanly_with_its_idle_wave_and_win_and_a_sound_event()
    {
        var log = new RecordingLog();
        var runtime = new Runtime(new AssetDatabase(GameAssets()), new NullGraphics(1080, 1920), log);
        var data = runtime.Assets.Load<SkeletonData>("Skeletons/Gallery/Buddy");
        Assert.True(data != null, string.Join("\n", log.Errors));
        Assert.Equal(2f, data!.FindAnimation("Idle")!.Duration);
        Assert.Equal(1f, data.FindAnimation("Wave")!.Duration);
        Assert.Equal(1.5f, data.FindAnimation("Win")!.Duration);
        Assert.Contains(data.FindAnimation("Win")!.Events, e => e.Name == "Playsound1");

        var skeleton = new Skeleton(data);
        Assert.All(skeleton.Slots, s => Assert.NotNull(s.Attachment));
        // Checked last, so that errors logged while the skeleton is built count as well as those
        // from loading.
        Assert.Empty(log.Errors);
    }
}
