/*
 * Runs LevelController and its GameController inside a test GameWorld, from loading a level
 * through transitions and sounds to the win and the next level. Loaded writes a level from StepRow
 * entries and opens it; the tests then tap to solve steps and call Run to let animation time pass.
 * Results are read from the current animation, ResultStatus_, the save and the log, where played
 * sounds appear as error lines. Animation lengths come from LevelFiles, and waits add a small
 * margin so that the end of an animation has been processed.
 */
using System.Numerics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

[Collection("launcher")]
public class LevelControllerTests
{
    /// <summary>
    /// Opens level 1 with the given steps. The files and the catalogue have to exist before the
    /// gameplay is added, and a frame runs before and after LoadLevel so the caller gets a level
    /// that is already going. The stored JSON is the save: highest decides which levels may be
    /// opened, and the caller owns the returned world.
    /// </summary>
    private static GameWorld Loaded(StepRow[] steps, bool playBegin = false, int interactables = 0,
        IDictionary<string, int[]>? tables = null, int highest = 1)
    {
        var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        LevelFiles.WriteLevel(world, 1, steps, playBegin, interactables, tables);
        LevelFiles.UseCatalogue(1, 1, 1);
        world.AddGameplay(stored: $$"""{"showHintlevel1":true,"hightestLevel":{{highest}}}""");
        world.Tick();
        world.Game!.LoadLevel(1);
        world.Tick();
        return world;
    }

    /// <summary>
    /// Counts how often a sound played by its exact log line, for example "name sound: fx7index: 7"
    /// for effect 7.
    /// </summary>
    private static int Played(GameWorld world, int effect) => world.Log.Errors.Count(e => e == $"name sound: fx{effect}index: {effect}");

    [Fact]
    public void Solving_the_only_step_starts_the_win_at_once_without_playing_its_transition()
    {
        // The single step names a real transition, so seeing FinishToWin straight after the tap
        // proves that the last step skips it.
        using var world = Loaded(new[] { new StepRow("IdleToIdle1") });
        var level = world.Game!.currentLevel!;

        world.Tap(Vector2.Zero);

        Assert.Equal("FinishToWin", level.CurrentAnimation);
        Assert.Equal(ResultStatus.DoneAllStep, level.ResultStatus_);
        Assert.Equal(2, world.Save.hightestLevel);
        Assert.True(world.Log.HasInfo("final step"));
        Assert.False(world.Badges.ActiveSelf);
    }

    [Fact]
    public void The_guide_line_hidden_by_a_win_comes_back_with_the_next_level_even_without_a_level_label()
    {
        using var world = Loaded(new[] { new StepRow("") });
        // The guide sits under OnPlay and is assigned by hand, because the test needs the
        // controller to have one to hide and show.
        var guide = world.Make("txtGuide", g => g.AddComponent<LittleFixes.Engine.UI.Label>(), world.OnPlay.Transform);
        world.Game!.txtGuide = guide.GetComponent<LittleFixes.Engine.UI.Label>();
        world.Tap(Vector2.Zero);
        Assert.False(guide.ActiveSelf);

        world.Game.RePlayBtn();

        Assert.True(guide.ActiveSelf);
    }

    [Fact]
    public void The_win_loop_hands_over_the_result_once_then_the_panel_and_the_zoom_follow()
    {
        using var world = Loaded(new[] { new StepRow("") });
        var level = world.Game!.currentLevel!;
        world.Tap(Vector2.Zero);

        // This stops just after the first win cycle: the level has handed over its result, but the
        // panel comes a little later.
        world.Run(LevelFiles.FinishLength + LevelFiles.WinLength + 0.05f);
        Assert.Equal(ResultStatus.FinishAnim_Win, level.ResultStatus_);
        Assert.False(world.Win.ActiveSelf);

        world.Run(0.4f);
        Assert.True(world.Win.ActiveSelf);
        Assert.False(world.OnPlay.ActiveSelf);

        // Six more cycles give a repeated hand-over time to show itself; effect 0 must still have
        // played once.
        world.Run(LevelFiles.WinLength * 6);
        Assert.Equal("Win", level.CurrentAnimation);
        Assert.Equal(ResultStatus.FinishZoomCam, level.ResultStatus_);
        Assert.Equal(1, Played(world, 0));
    }

    [Fact]
    public void The_opening_closes_the_input_until_it_completes_and_a_restarted_opening_closes_it_again()
    {
        using var world = Loaded(new[] { new StepRow("") }, playBegin: true);
        var level = world.Game!.currentLevel!;
        Assert.Equal("Begin", level.CurrentAnimation);
        Assert.False(level.AllowPlayLevel);

        // The input opens when Begin completes, not when the level is loaded, so the wait runs
        // just past its length.
        world.Run(LevelFiles.BeginLength + 0.05f);
        Assert.Equal("Idle", level.CurrentAnimation);
        Assert.True(level.AllowPlayLevel);

        // Calling this on a level already in its idle has to close the input again, or taps would
        // count during the replayed opening.
        level.FirstTimeLoadgame();
        Assert.Equal("Begin", level.CurrentAnimation);
        Assert.False(level.AllowPlayLevel);
    }

    [Fact]
    public void Idle_sounds_play_in_the_first_cycle_only_and_transition_sounds_every_time()
    {
        // Event numbers pick entries in these tables. The idle plays 4 and leaves 3 silent, while
        // the transition plays 6 and asks for a fourth entry that its table of three does not
        // have, so 7 and 8 stay unheard.
        var tables = new Dictionary<string, int[]> { ["Idle"] = new[] { 3, 4 }, ["IdleToIdle1"] = new[] { 6, 7, 8 } };
        using var world = Loaded(new[] { new StepRow("IdleToIdle1"), new StepRow("IdleToIdle1"), new StepRow("") }, tables: tables);

        // Three idle cycles pass, so a sound not limited to the first cycle would be counted three
        // times.
        world.Run(LevelFiles.IdleLength * 3);
        Assert.Equal(1, Played(world, 4));
        Assert.Equal(0, Played(world, 3));

        world.Tap(Vector2.Zero);
        world.Run(LevelFiles.TransitionLength + 0.05f);
        world.Tap(Vector2.Zero);
        world.Run(LevelFiles.TransitionLength + 0.05f);

        Assert.Equal(2, Played(world, 6));
        // The unmatched event is logged at each of the two transitions, which shows that it fired
        // and was turned away instead of being missed.
        Assert.Equal(2, world.Log.Errors.Count(e => e == "IdleToIdle1  4"));
        Assert.Equal(0, Played(world, 7) + Played(world, 8));
        Assert.Contains("Wrong name event sound: + Shout (IdleToIdle1)", world.Log.Errors);
    }

    // Each animation's own table plays its first entry at the event "Playsound1"; an idle or the win loop only in its first cycle.
    [Theory]
    [InlineData("Begin", 1)]
    [InlineData("Idle1ToIdle2", 1)]
    [InlineData("FinishToWin", 1)]
    [InlineData("Idle1", 3)]
    [InlineData("Idle2", 3)]
    [InlineData("Win", 3)]
    public void Every_animation_plays_its_own_sound_table_and_a_loop_only_in_its_first_cycle(string anim, int cycles)
    {
        // Only the animation under test gets a table, so effect 7 can come from nowhere else.
        using var world = Loaded(new[] { new StepRow(""), new StepRow("") }, tables: new Dictionary<string, int[]> { [anim] = new[] { 7 } });
        var spine = world.Game!.currentLevel!.spineLv!;

        // The animation is set directly on the track, without solving steps. The rows with 3
        // cycles loop, and a single count then means that the later cycles were silent.
        spine.AnimationState.SetAnimation(0, anim, cycles > 1);
        world.Run(LevelFiles.IdleLength * cycles + 0.05f);

        Assert.Equal(1, Played(world, 7));
    }

    // The later transitions have no table on the controller; an AnimationSounds on the level gives one its own.
    [Theory]
    [InlineData("Unknown", new[] { 9 }, 1)]
    [InlineData("Unknown", new int[0], 0)]    // a number past the table plays nothing
    [InlineData("Win", new[] { 9 }, 0)]       // another animation's events are not its own
    public void An_animation_sounds_table_plays_its_own_animation_events(string playing, int[] sounds, int played)
    {
        using var world = Loaded(new[] { new StepRow("") });
        var spine = world.Game!.currentLevel!.spineLv!;
        world.Make("Sounds", go =>
        {
            // The component listens for Unknown in every row, so the Win row fires events that it
            // has to ignore.
            var s = go.AddComponent<AnimationSounds>();
            (s.skeletonA, s.nameAnim, s.sounds) = (spine, "Unknown", sounds);
        });
        world.Tick();

        spine.AnimationState.SetAnimation(0, playing, false);
        world.Run(LevelFiles.TransitionLength + 0.05f);

        Assert.Equal(played, Played(world, 9));
    }

    /// <summary>
    /// The sound table is matched on Idle2ToIdle3, and the move to the next step on Idl2eToIdle3,
    /// so no row both sounds and advances. Changing either spelling in the controller changes which
    /// levels play on.
    /// </summary>
    [Theory]
    [InlineData("Idle2ToIdle3", true, false)]
    [InlineData("Idl2eToIdle3", false, true)]
    [InlineData("Unknown", false, false)]
    public void The_third_transition_advances_by_one_spelling_and_sounds_by_the_other(string nameAnim, bool sounds, bool advances)
    {
        var tables = new Dictionary<string, int[]> { ["Idle2ToIdle3"] = new[] { 5 } };
        using var world = Loaded(new[] { new StepRow(nameAnim), new StepRow("") }, tables: tables);

        world.Tap(Vector2.Zero);
        // Three transition lengths leave ample time to advance, so a step still at 1 is truly
        // staying there.
        world.Run(LevelFiles.TransitionLength * 3);

        Assert.Equal(sounds ? 1 : 0, Played(world, 5));
        // Its event numbered 0 has no entry: it plays nothing and breaks nothing.
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal(advances ? 2 : 1, world.Game!.CurrentObj!.indexOrder);
        // Without an advance the track keeps the transition's own name, as no idle is set after
        // it.
        Assert.Equal(advances ? "Idle3" : nameAnim, world.Game.currentLevel!.CurrentAnimation);
    }

    [Theory]
    [InlineData("IdleToIdle1", "Idle1")]
    [InlineData("Idle1ToIdle2", "Idle2")]
    [InlineData("Idl2eToIdle3", "Idle3")]
    [InlineData("Idle3ToIdle4", "Idle4")]
    public void A_transition_moves_on_one_step_and_its_idle_loops_until_the_next_is_solved(string transition, string idle)
    {
        using var world = Loaded(new[] { new StepRow(transition), new StepRow("") });
        world.Tap(Vector2.Zero);
        // The time covers the transition and about three idle cycles; asking for two completed
        // ones below leaves room for frame rounding.
        world.Run(LevelFiles.TransitionLength + LevelFiles.IdleLength * 3);

        var track = world.Game!.currentLevel!.spineLv!.AnimationState.GetCurrent(0)!;
        Assert.Equal(idle, track.Animation.Name);
        Assert.True(track.Loop);
        Assert.True(track.CompletedCycles >= 2, $"{track.CompletedCycles} cycles");
        Assert.Equal(2, world.Game.CurrentObj!.indexOrder);
    }

    [Fact]
    public void Two_delayed_lists_on_one_object_end_in_the_order_of_their_delays()
    {
        var steps = new[]
        {
            new StepRow("", Show: new[] { 0 }, Wait: 1f),
            new StepRow("", Hide: new[] { 0 }, Wait: 0.2f),
            new StepRow(""),
        };
        using var world = Loaded(steps, interactables: 1);
        var thing = world.Game!.currentLevel!.obj_interacable[0];

        // Both steps are solved back to back, so their delays of 1 and 0.2 seconds run at the same
        // time on one object.
        world.Tap(Vector2.Zero);
        world.Tap(Vector2.Zero);
        Assert.True(thing.ActiveSelf);

        // At 0.3 seconds only the hide has come due; at 1.3 the show has too, so the object ends
        // visible although its step was solved first.
        world.Run(0.3f);
        Assert.False(thing.ActiveSelf);
        world.Run(1f);
        Assert.True(thing.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_step_naming_an_interactable_past_the_list_says_so_and_the_others_still_show(int index)
    {
        // The bad index comes before the valid 0, so a loop that stopped at it would leave the
        // object hidden.
        using var world = Loaded(new[] { new StepRow("", Show: new[] { index, 0 }), new StepRow("") }, interactables: 1);
        var thing = world.Game!.currentLevel!.obj_interacable[0];
        // Hidden first, so that being active later can only come from the step's show list.
        thing.SetActive(false);

        world.Tap(Vector2.Zero);
        world.Run(0.1f);

        Assert.Single(world.Log.Errors, e => e == $"level level1(Clone): no interactable object {index} (it has 1)");
        Assert.True(thing.ActiveSelf);
        Assert.Equal(2, world.Game.CurrentObj!.indexOrder);
    }

    [Fact]
    public void The_developer_next_step_on_the_last_step_wins_again_with_every_press()
    {
        using var world = Loaded(new[] { new StepRow(""), new StepRow("") }, highest: 1);
        var game = world.Game!;
        // The first press only moves from step 1 to step 2; the presses after it act on the last
        // step.
        game.BtnNextStep();
        Assert.Equal(2, game.CurrentObj!.indexOrder);

        game.BtnNextStep();
        // Putting the save back to 1 makes the second win visible: it has to raise the value to 2
        // again.
        world.Save.hightestLevel = 1;
        game.BtnNextStep();

        Assert.Equal(2, world.Log.CountInfo("final step"));
        Assert.Equal(2, world.Save.hightestLevel);
        Assert.Equal("FinishToWin", game.currentLevel!.CurrentAnimation);
    }

    /// <summary>
    /// Winning level 1 with highest 1 gives 2. Winning level 3 of 3 stays at 3 because there is no
    /// fourth, and replaying level 1 with highest 3 must not lower it.
    /// </summary>
    [Theory]
    // level played, highest before, total: highest after
    [InlineData(1, 1, 3, 2)]
    [InlineData(2, 2, 3, 3)]
    [InlineData(3, 3, 3, 3)]
    [InlineData(1, 3, 3, 3)]
    public void Winning_unlocks_the_next_level_only_when_it_is_new(int played, int highest, int total, int after)
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(totalLevel: total, stored: $$"""{"hightestLevel":{{highest}},"showHintlevel1":true,"showHintlevel2":true,"showHintlevel3":true}""");
        world.Tick();
        game.LoadLevel(played);
        world.Tick();

        world.Tap(Vector2.Zero);

        Assert.Equal(after, world.Save.hightestLevel);
    }

    [Fact]
    public void Next_after_the_last_level_goes_back_to_level_one()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"hightestLevel":3,"currentLevel":3}""");
        world.Tick();
        game.LoadLevel(3);

        // Level 3 is the last of the three written, so the next number wraps to 1, in the save as
        // well as in the level shown.
        game.NextLevel_affterWin();

        Assert.Equal(1, world.Save.currentLevel);
        Assert.Equal("level1(Clone)", game.levelclone!.Name);
    }

    [Fact]
    public void A_level_above_the_highest_reached_is_refused_and_the_shown_one_removed()
    {
        using var world = new GameWorld();
        LevelFiles.WriteThreeTapLevels(world);
        var game = world.AddGameplay(stored: """{"hightestLevel":1}""");
        world.Tick();
        game.LoadLevel(1);

        // Level 3 is above the stored highest of 1. The refusal still removes level 1 from the
        // scene, but the saved current level does not move.
        game.LoadLevel(3);

        Assert.True(world.Log.HasError("index out of highlevel"));
        Assert.False(game.LevelLoaded);
        Assert.Equal(1, world.Save.currentLevel);
    }
}
