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
    public static TheoryData<int, int> CatalogueLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var (level, template) in LevelSession.Catalogue()) data.Add(level, template);
        return data;
    }

    // Ten seconds of frames: every idle and win animation of the catalogue loops within it, events and all.
    private const int Measured = 600;

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Warm_frames_of_a_level_idle_and_won_allocate_nothing(int level, int template)
    {
        using var session = LevelSession.Open(level, template, solve: true, idleSeconds: 27);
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
