using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// Every level of the catalogue, once warm, plays its frames without allocating: left idle (its idle
/// animation looping with its sound events) and after its solution (the win animation looping under the
/// win panel). Garbage made per frame would mean collector pauses in the middle of a drag.
/// </summary>
[Collection("launcher")]
public sealed class WarmLevelFrameTests
{
    // Every level on a phone; the first three (a tap, a drag, the lesson) in a landscape window too, whose
    // layout narrows the instruction to its text every frame.
    public static TheoryData<int, int, string> CatalogueLevels()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (level, template) in LevelSession.Catalogue())
        {
            data.Add(level, template, "1080x1920");
            if (level <= 3) data.Add(level, template, "1280x720");
        }
        return data;
    }

    // Ten seconds of frames: every idle and win animation of the catalogue loops within it, events and all.
    private const int Measured = 600;

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Warm_frames_of_a_level_idle_and_won_allocate_nothing(int level, int template, string screen)
    {
        using var session = LevelSession.Open(level, template, solve: true, idleSeconds: 27, screen: screen);
        session.PlayIdle();
        // The opening has played, the idle animation has looped, and the hint button has begun its nudge
        // (10 s with nothing done after the opening), which makes its tween the first time.
        session.Frames(900);
        long idle = Allocated(session);

        session.PlayScript();
        // The win panel has come up and the win animation loops.
        session.Frames(300);
        long won = Allocated(session);

        Assert.True(session.Host.Runtime.Scenes.Active.Name == "Gameplay", "the level is still on screen");
        Assert.True(session.Won, $"level {level} (template {template}) was won by its solution");
        Assert.Equal((0L, 0L), (idle, won));
    }

    private static long Allocated(LevelSession session)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        session.Frames(Measured);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
