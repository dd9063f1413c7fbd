/*
 * Checks how the camera is fitted to the screen and how it moves after a win. The fitting test
 * builds a gameplay scene and a menu scene at a given window size and reads the results after one
 * tick. The zoom tests mostly start from WonLevel, which brings a level straight to the start of
 * its zoom, and then advance it with FixedStep. The zoom's progress is read from
 * level.zoom.donezoom, which goes from 0 while widening to 1 while settling and 2 when done. The
 * remaining tests leave the win at different moments and check that nothing of it reaches the next
 * screen.
 */
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

[Collection("launcher")]
public class CameraTests
{
    /// <summary>
    /// The class follows width divided by height, and the upper limits belong to the lower class:
    /// up to 0.45 gives -1, up to 0.5 gives 0, up to 0.6 gives 1, and anything wider gives 2. For
    /// example 900/1500 is exactly 0.6 and stays in class 1, while 901/1500 is about 0.6007 and
    /// falls in class 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, -1, 7.7f, 0.2f)]  // exactly 0.45
    [InlineData(1080, 2520, -1, 7.7f, 0.2f)]
    [InlineData(1080, 2160, 0, 7.7f, 0.2f)]   // exactly 0.5
    [InlineData(1081, 2160, 1, 6.4f, 0.5f)]   // just above 0.5
    [InlineData(1080, 1920, 1, 6.4f, 0.5f)]
    [InlineData(900, 1500, 1, 6.4f, 0.5f)]    // exactly 0.6
    [InlineData(901, 1500, 2, 6.4f, 1.0f)]
    [InlineData(1536, 2048, 2, 6.4f, 1.0f)]
    public void Each_scene_fits_the_camera_and_interface_to_the_screen_class(int width, int height, int type, float size, float match)
    {
        using var world = new GameWorld(width, height);
        CanvasScaler scaler = null!;
        world.Make("Canvas", go => scaler = go.AddComponent<CanvasScaler>());
        var game = world.AddGameplay();
        // The scaler is assigned before the first tick, and the fitted values are read only after
        // it.
        game.canvasScaler = scaler;
        MenuLevelScene menu = null!;
        world.Make("MenuLevelScene", go => menu = go.AddComponent<MenuLevelScene>());
        world.Tick();

        Assert.Equal((type, size, match), (game.typeScreen, world.Camera!.OrthographicSize, scaler.matchWidthOrHeight));
        Assert.Equal(size, game.Original_sizeCam);
        Assert.Equal(type, menu.typeScreen);
    }

    // A level of one tap, solved; the win panel is up and the zoom is about to start.
    private static (GameWorld world, LevelController level) WonLevel(string? zoomValues = null, bool withZoomPoint = false)
    {
        // The caller owns the returned world and has to dispose it. The level files and the
        // catalogue are put in place before LoadLevel asks for level 1.
        var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        LevelFiles.WriteLevel(world, 1, new[] { new StepRow("") }, playBegin: false, extraController: zoomValues);
        LevelFiles.UseCatalogue(1);
        var game = world.AddGameplay(stored: """{"showHintlevel1":true}""");
        world.Tick();
        game.LoadLevel(1);
        world.Tick();
        var level = game.currentLevel!;
        if (withZoomPoint)
        {
            var point = world.Make("ZoomPoint", parent: level.Transform);
            point.Transform.Position = new Vector3(2, 1, 0);
            level.PosZoomCam = point.Transform;
        }
        // A known start position, which the tests later use to measure the first step and to
        // recognise a reset.
        world.Camera!.Transform.Position = new Vector3(0, 0, -10);
        // The win is forced rather than played: the panel is shown by hand and WaitZoomCam is
        // called directly. The panel must be active, since the zoom stands still while it is
        // hidden.
        world.Win.SetActive(true);
        level.WaitZoomCam();
        return (world, level);
    }

    /// <summary>
    /// One tick exactly one fixed step long, so each call advances the zoom by one step and calls
    /// can be counted.
    /// </summary>
    private static void FixedStep(GameWorld world) => world.Runtime.Tick(GameTime.FixedStep);

    [Fact]
    public void The_win_zoom_widens_past_the_target_then_settles_on_it_and_shows_the_fireworks()
    {
        var (world, level) = WonLevel();
        using var _ = world;
        var cam = world.Camera!;
        Assert.Equal(ResultStatus.BeginZoomCam, level.ResultStatus_);
        // This line in the error log marks the start of the zoom. Another test relies on its
        // absence to show that no zoom began.
        Assert.True(world.Log.HasError("name sound: fx0index: 0"));

        FixedStep(world);
        Assert.Equal(6.4f + 0.14f, cam.OrthographicSize, 4);
        Assert.Equal(0, level.zoom.donezoom);

        int steps = 1;
        // The limit of 100 makes a zoom that never gets on fail an assertion instead of hanging
        // the run.
        while (level.zoom.donezoom == 0 && steps < 100) { FixedStep(world); steps++; }
        Assert.Equal(8, steps); // 6.4 + 8 * 0.14 = 7.52, the first size at or past 7.5
        Assert.False(world.FireWork.ActiveSelf);

        while (level.zoom.donezoom == 1 && steps < 100) { FixedStep(world); steps++; }
        Assert.Equal(2, level.zoom.donezoom);
        Assert.InRange(cam.OrthographicSize, 6.85f, 7f);
        Assert.Equal(ResultStatus.FinishZoomCam, level.ResultStatus_);
        Assert.True(world.FireWork.ActiveSelf);

        // Once finished, the zoom must leave the camera alone, so further ticks may not change the
        // size at all.
        float settled = cam.OrthographicSize;
        world.Tick(30);
        Assert.Equal(settled, cam.OrthographicSize);
    }

    /// <summary>
    /// The target lies (-0.22, -0.35) away from the zoom point, or from the origin when there is
    /// none. By default the first step covers the whole way; with speedMoveCamWin at 0.5 it covers
    /// half, so x is -0.22 * 0.5 = -0.11 and y is -0.35 * 0.5 = -0.175.
    /// </summary>
    [Theory]
    [InlineData(false, null, -0.22f, -0.35f)]
    [InlineData(false, "\"speedMoveCamWin\": 0.5", -0.11f, -0.175f)]
    [InlineData(true, null, 2 - 0.22f, 1 - 0.35f)]
    public void The_camera_closes_in_on_the_zoom_point_by_its_share_of_the_way_each_step(bool withZoomPoint, string? values, float x, float y)
    {
        var (world, _) = WonLevel(values, withZoomPoint);
        using var __ = world;

        FixedStep(world);

        var p = world.Camera!.Transform.Position;
        // X and Y are rounded to absorb float error, while Z is compared exactly because the move
        // must not change the camera's depth.
        Assert.Equal((x, y, -10f), (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), p.Z));
    }

    [Fact]
    public void The_zoom_stands_still_while_game_time_is_stopped_or_the_win_panel_is_hidden()
    {
        var (world, level) = WonLevel();
        using var _ = world;
        var cam = world.Camera!;

        world.Runtime.Time.TimeScale = 0;
        world.Tick(30);
        Assert.Equal(6.4f, cam.OrthographicSize);
        // Time runs again before the panel is hidden, so in the second half the hidden panel alone
        // can be what holds the zoom.
        world.Runtime.Time.TimeScale = 1;

        world.Win.SetActive(false);
        world.Tick(30);
        Assert.Equal(6.4f, cam.OrthographicSize);
        Assert.Equal(0, level.zoom.donezoom);
    }

    [Fact]
    public void Leaving_for_the_next_level_mid_zoom_resets_the_camera_and_shows_no_fireworks()
    {
        var (world, _) = WonLevel();
        using var __ = world;
        world.Save.hightestLevel = 2;
        // Level 2 needs its file and its catalogue entry before NextLevel_affterWin can move on to
        // it.
        LevelFiles.WriteLevel(world, 2, new[] { new StepRow("") }, playBegin: false);
        LevelFiles.UseCatalogue(1, 2);
        // Two steps bring the size to 6.4 + 2 * 0.14 = 6.68, so the later check for 6.4 proves a
        // reset and not a zoom that never moved.
        FixedStep(world);
        FixedStep(world);

        world.Game!.NextLevel_affterWin();
        world.Tick(60);

        var cam = world.Camera!;
        Assert.Equal(6.4f, cam.OrthographicSize);
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
        Assert.False(world.FireWork.ActiveSelf);
        Assert.False(world.Win.ActiveSelf);
        Assert.Equal(ResultStatus.None, world.Game.currentLevel!.ResultStatus_);
    }

    [Fact]
    public void Leaving_the_win_panel_before_the_zoom_starts_leaves_the_next_level_untouched()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"hightestLevel":2,"showHintlevel1":true,"showHintlevel2":true}""");
        world.Tick();
        game.LoadLevel(1);
        world.Tick();
        world.Tap(Vector2.Zero);
        // This win is really played, and the run stops as soon as the panel appears, before the
        // zoom has begun.
        world.RunUntil(() => world.Win.ActiveSelf, 3f, "the win panel");

        game.NextLevel_affterWin();
        // Leaves time for a zoom start still pending from level 1 to show itself on level 2.
        world.Run(0.5f);

        Assert.Equal("level2(Clone)", game.levelclone!.Name);
        Assert.Equal(ResultStatus.None, game.currentLevel!.ResultStatus_);
        Assert.False(game.currentLevel.zoomCam);
        Assert.DoesNotContain("name sound: fx0index: 0", world.Log.Errors);
    }

    [Fact]
    public void Going_home_as_the_win_is_handed_over_shows_no_win_panel_over_the_home_screen()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"showHintlevel1":true}""");
        world.Tick();
        game.LoadLevel(1);
        world.Tick();
        world.Tap(Vector2.Zero);
        // Stops at the moment between the end of the win animation and the panel, when showing the
        // panel is still to come.
        world.RunUntil(() => game.currentLevel!.ResultStatus_ == ResultStatus.FinishAnim_Win, 3f, "the result hand-over");

        game.BackHome();
        world.Run(1f);

        Assert.True(world.Home.ActiveSelf);
        Assert.False(world.Win.ActiveSelf);
    }

    // The win's fanfare is long enough to be still playing when the player leaves the win panel.
    [Theory]
    [InlineData("home")]
    [InlineData("escape")]
    [InlineData("level select")]
    public void Leaving_the_win_panel_silences_the_win_and_ends_its_zoom(string way)
    {
        var (world, level) = WonLevel(withZoomPoint: true);
        using var _ = world;
        var sound = world.Sound!;
        // Without a click clip, the fanfare is the sound that the IsPlaying checks are about.
        sound.s_Click = null;
        sound.sound!.PlayOneShot(GameWorld.Clip("fanfare", 10f));
        // Four of the eight widening steps leave the size near 6.96, well inside the zoom. The two
        // assertions below confirm that there is a sound to stop and a camera to reset.
        for (int i = 0; i < 4; i++) FixedStep(world);
        Assert.True(sound.sound.IsPlaying);
        Assert.NotEqual(6.4f, world.Camera!.OrthographicSize);

        var game = world.Game!;
        if (way == "home") game.BackHome();
        else if (way == "escape") game.BackOneStep();
        else game.GotoMenuLevel();
        world.Tick(10);

        Assert.False(sound.sound.IsPlaying, "the win sounds stop");
        Assert.Equal(6.4f, world.Camera.OrthographicSize);
        Assert.Equal(new Vector3(0, 0, -10), world.Camera.Transform.Position);
        Assert.False(world.FireWork.ActiveSelf);
    }
}
