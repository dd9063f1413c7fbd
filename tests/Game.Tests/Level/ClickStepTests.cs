/*
 * Checks how a click step answers taps: a still tap solves it, a sliding one is refused, and
 * solving hands over to the next step at once or after a transition. Most tests start from
 * TwoTapLevel, which writes a two-step level, loads it and ticks. They keep the step from Current
 * in a local before tapping, since the current object moves on after a solve. Results are read
 * from the step's active flag, the level's animation and the log.
 */
using System.Numerics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection("launcher")]
public class ClickStepTests
{
    private static readonly Vector2 Target = Vector2.Zero;

    // Level 1 of a save that has had its free hint: two taps, the first advancing through IdleToIdle1.
    private static GameWorld TwoTapLevel(bool playBegin = false)
    {
        var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        // Solving step 1 plays IdleToIdle1; the second row's empty name means no transition
        // follows step 2.
        LevelFiles.WriteLevel(world, 1, new[] { new StepRow("IdleToIdle1"), new StepRow("") }, playBegin);
        LevelFiles.UseCatalogue(1);
        world.AddGameplay(stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        world.Tick();
        world.Game!.LoadLevel(1);
        world.Tick();
        return world;
    }

    private static ObjectController Current(GameWorld world) => world.Game!.CurrentObj!;

    /// <summary>
    /// The second row slides by a thousandth of a unit, so even a tiny move between press and
    /// release must refuse the tap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.001f, 0f, false)]
    [InlineData(0f, -0.5f, false)]
    public void A_tap_solves_the_step_only_when_the_pointer_does_not_slide(float dx, float dy, bool solved)
    {
        using var world = TwoTapLevel();
        var step = Current(world);

        world.Tap(Target, Target + new Vector2(dx, dy));

        Assert.Equal(!solved, step.GameObject.ActiveSelf);
        Assert.Equal(solved, world.Log.HasInfo("true click"));
        Assert.Equal(!solved, world.Log.HasInfo("click wrong"));
        if (!solved) Assert.Same(step, Current(world));
    }

    [Fact]
    public void After_a_sliding_tap_the_next_still_tap_succeeds()
    {
        using var world = TwoTapLevel();
        var step = Current(world);

        world.Tap(Target, new Vector2(0.3f, 0));
        world.Tap(Target);

        Assert.False(step.GameObject.ActiveSelf);
        Assert.Equal(1, world.Log.CountInfo("click wrong"));
        Assert.Equal(1, world.Log.CountInfo("true click"));
    }

    [Fact]
    public void A_solved_step_with_a_transition_hands_over_when_the_transition_completes()
    {
        using var world = TwoTapLevel();
        var level = world.Game!.currentLevel!;
        var first = Current(world);

        // The solved step is already inactive here, yet it stays current until its transition has
        // played out.
        world.Tap(Target);
        Assert.Equal("IdleToIdle1", level.CurrentAnimation);
        Assert.Same(first, Current(world));

        world.Run(LevelFiles.TransitionLength + 0.05f);
        Assert.Equal("Idle1", level.CurrentAnimation);
        Assert.Equal(2, Current(world).indexOrder);
        Assert.True(Current(world).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_step_without_a_transition_hands_over_in_the_same_frame()
    {
        using var world = new GameWorld();
        LevelFiles.WriteSkeleton(world);
        LevelFiles.WriteLevel(world, 1, new[] { new StepRow(""), new StepRow("") }, playBegin: false);
        LevelFiles.UseCatalogue(1);
        world.AddGameplay(stored: """{"showHintlevel1":true}""");
        world.Tick();
        world.Game!.LoadLevel(1);
        world.Tick();

        world.Tap(Target);

        Assert.Equal(2, Current(world).indexOrder);
        Assert.True(world.Log.HasInfo("empty name anim"));
        Assert.Equal("Idle", world.Game.currentLevel!.CurrentAnimation);
    }

    [Fact]
    public void A_tap_during_the_opening_is_recorded_but_its_release_is_not_routed()
    {
        using var world = TwoTapLevel(playBegin: true);
        var step = Current(world);
        Assert.False(world.Game!.currentLevel!.AllowPlayLevel);

        // The press lands while the opening still blocks play and is held until play is allowed.
        // The release is then ignored, so MouseDown_click_isOn stays set, and a whole new tap is
        // needed to solve the step.
        world.Press(Target);
        world.Run(LevelFiles.BeginLength + 0.05f);
        Assert.True(world.Game.currentLevel.AllowPlayLevel);
        world.Release(Target);

        Assert.True(step.MouseDown_click_isOn);
        Assert.True(step.GameObject.ActiveSelf);
        Assert.False(world.Log.HasInfo("true click"));

        world.Tap(Target);
        Assert.False(step.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shown_hint_is_not_restarted_and_the_hint_button_stays_off()
    {
        using var world = TwoTapLevel();
        var step = Current(world);
        var hint = step.HintClick!;
        Assert.True(world.HintButtonInteractable);

        step.ShowHint();
        // Switching the button back on by hand gives the second ShowHint something to undo;
        // otherwise the check below would pass on the first call alone.
        world.BtnHint.GetComponent<Engine.UI.Button>()!.interactable = true;
        step.ShowHint();

        Assert.True(step.hintIsOn);
        Assert.True(hint.ActiveSelf);
        Assert.False(world.HintButtonInteractable);

        world.Tap(Target);
        Assert.False(step.hintIsOn);
        Assert.False(hint.ActiveSelf);
    }
}
