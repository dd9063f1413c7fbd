/*
 * Covers two loading bars by stepping simulated time in a GameWorld. The first test drives the
 * start-up bar, which raises the session count, fills, settles the level catalogue and opens the
 * next build scene. The second drives the shorter bar of a run's first Play, which keeps the
 * loaded level hidden until it ends and does not return on a later Play. Each test looks shortly
 * before and shortly after the fill time.
 */
using LittleFixes.Engine.UI;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

[Collection("launcher")]
public class LoadingBarTests
{
    [Fact]
    public void The_start_up_bar_counts_the_launch_fills_in_3_3_s_then_chooses_the_catalogue_and_hands_over()
    {
        using var world = new GameWorld();
        world.Write("TextAsset/Level.json", """{"version":"x","info":[{"level":1,"prefab":1}]}""");
        world.Write("Scenes/Next.json", """{ "name": "Next", "objects": [ { "name": "Marker" } ] }""");
        world.Write("UI/StartBar.json", """{ "name": "StartBar", "components": [ { "type": "Loading", "nameScene": "Gameplay" }, { "type": "Label", "text": "Loading" } ] }""");
        world.Runtime.Scenes.SetBuildScenes(new[] { "Scenes/Start", "Scenes/Next" });
        world.AddCamera();
        world.AddDataManager("""{"session":4}""");
        world.AddSettings();
        world.Make("LoadingScene", go => go.AddComponent<LoadingScene>().loadingPrefab = world.Runtime.Assets.LoadTemplate("UI/StartBar"));
        var bar = world.Runtime.FindObjectOfType<Loading>()!;
        // The template's JSON does not set the bar's text field, so it is wired by hand, and
        // SetText then writes the starting label.
        bar.text = bar.GetComponent<Label>();
        bar.SetText();
        world.Tick();

        Assert.Equal(5, world.Save.session);
        Assert.True(world.Save.FirstTimeInGame);
        Assert.Equal("Loading 0%.....", bar.text!.text);

        // The two runs end at about 3.25 s and 3.4 s, either side of the 3.3 s fill time.
        world.Run(3.25f);
        Assert.False(Loading.firstTime);
        Assert.NotEqual("Next", world.Runtime.Scenes.Active.Name);

        world.Run(0.15f);
        Assert.Equal("Loading 100%.....", bar.text.text);
        Assert.True(Loading.firstTime);
        Assert.True(DataParam.loaddonelevel);
        // The Level.json written above has version x, so ver1.0 shows that the catalogue in use
        // did not come from that file.
        Assert.Equal("ver1.0", DataParam.createLevel.version);
        Assert.True(world.Log.HasError("show aoa from loading"));

        world.Tick(3);
        Assert.Equal("Next", world.Runtime.Scenes.Active.Name);
        // Still 5 after the scene change: the launch is counted once, not again at the hand-over.
        Assert.Equal(5, world.Save.session);
    }

    [Fact]
    public void The_first_play_of_a_run_hides_the_hud_behind_a_1_2_s_bar_and_reveals_the_level_with_its_opening()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world, playBegin: true);
        var game = world.AddGameplay(stored: """{"showHintlevel1":true}""");
        world.Save.FirstTimeInGame = true;
        world.Tick();

        game.BtnPlayGame();
        world.Tick(2);
        Assert.False(world.Home.ActiveSelf);
        Assert.False(world.OnPlay.ActiveSelf);
        Assert.True(game.LevelLoaded);
        // The level is already loaded at this point but inactive, so it can be revealed as soon as
        // the bar ends.
        Assert.False(game.levelclone!.ActiveSelf);

        world.Run(1.1f);
        Assert.False(game.levelclone.ActiveSelf);

        world.Run(0.15f);
        Assert.True(world.OnPlay.ActiveSelf);
        Assert.True(game.levelclone.ActiveInHierarchy);
        Assert.Equal("Begin", game.currentLevel!.CurrentAnimation);
        Assert.False(game.currentLevel.AllowPlayLevel);
        Assert.Null(world.Runtime.FindObjectOfType<Loading>());
        Assert.False(world.Save.FirstTimeInGame);

        game.BackHome();
        world.Tick();
        game.BtnPlayGame();
        // FirstTimeInGame is false by now, so this Play shows the level at once, without a tick in
        // between.
        Assert.True(game.levelclone!.ActiveInHierarchy);
        Assert.Null(world.Runtime.FindObjectOfType<Loading>());
    }
}
