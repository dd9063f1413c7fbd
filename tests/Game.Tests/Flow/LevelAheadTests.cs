using System.Diagnostics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// The next level is got ready while another screen shows (on a screen that draws; headless nothing is):
/// its files read on a worker, then its template built and its art started. The load that plays it clones
/// that template, built once, and a level asked for before its ahead work is through loads on its own,
/// once, with nothing of that work done for it afterwards.
/// </summary>
[Collection("launcher")]
public sealed class LevelAheadTests
{
    private static (GameWorld World, GameController Game, Func<int> Builds) Home()
    {
        var world = new GameWorld(graphics: new DrawingGraphics());
        LevelFiles.WriteThreeTapLevels(world);
        // Each template file built raises its level controller's load once.
        int builds = 0;
        world.Runtime.ComponentLoaded += c => { if (c is LevelController && c.GameObject.Name == "level1") builds++; };
        var game = world.AddGameplay(stored: """{"hightestLevel":3,"currentLevel":0,"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        world.Tick();
        return (world, game, () => builds);
    }

    // Frames until the ahead work reaches a stage; the files are read on a real worker, so real time is allowed for it.
    private static void TickUntil(GameWorld world, GameController game, string stage)
    {
        var clock = Stopwatch.StartNew();
        while (game.AheadStage != stage && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Tick();
            if (game.AheadStage == "reading") Thread.Sleep(1);
        }
        Assert.Equal(stage, game.AheadStage);
    }

    private static int PlacedClones(GameWorld world, string name) =>
        world.Runtime.Scenes.Active.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Fact]
    public void The_level_got_ready_on_the_home_screen_is_the_template_its_load_clones()
    {
        var (world, game, builds) = Home();
        using var _ = world;
        TickUntil(world, game, "built");
        var ahead = game.LevelReadyAhead!;
        Assert.Equal("level1", ahead.Name);
        Assert.Equal(0, PlacedClones(world, "level1(Clone)"));

        game.FirstTimePlay();
        world.Tick();

        Assert.Same(ahead, game.leveltemp);
        Assert.Equal(1, builds());
        Assert.Equal("none", game.AheadStage);
        Assert.Same(game.levelclone!.GetComponent<LevelController>(), game.currentLevel);
        Assert.Equal(1, PlacedClones(world, "level1(Clone)"));
    }

    [Theory]
    [InlineData("reading")]
    [InlineData("built")]
    public void A_level_asked_for_before_its_ahead_work_is_through_loads_once_on_its_own(string stage)
    {
        var (world, game, builds) = Home();
        using var _ = world;
        TickUntil(world, game, stage);

        game.FirstTimePlay();
        var clone = game.levelclone!;
        // What was got ready for it is over once its files are in: nothing of it is built or prepared later.
        TickUntil(world, game, "none");
        TickUntil(world, game, "built");

        Assert.Same(clone, game.levelclone);
        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal(1, world.Save.currentLevel);
        Assert.Equal(1, builds());
        Assert.Equal(1, PlacedClones(world, "level1(Clone)"));
        Assert.Equal("level2", game.LevelReadyAhead!.Name);
    }
}
