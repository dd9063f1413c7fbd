/*
 * Checks a single drag step, from the grab through the carry to the judged drop, along with its
 * hint and its idle animation. Each test builds its own DragLevel, moves the pointer through it,
 * advances the world by frames or seconds, and then reads the step's flags and the positions of
 * piece, rope and hand. A drop can solve the step, send the piece home or leave it lying. A flight
 * home takes several frames, so tests that need the piece back wait until moveBack clears before
 * they go on.
 */
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// Tests in one xunit collection run one after another, so these do not overlap with other classes
/// that carry the same collection name.
/// </summary>
[Collection("launcher")]
public class DragStepTests
{
    /// <summary>
    /// What lies under the piece at the drop. Untagged stands for the spot DragLevel.Plain, which
    /// Where reaches through its default arm, so a value added here without its own arm would
    /// silently land there too.
    /// </summary>
    public enum Place { Nothing, Target, OtherTarget, Untagged }

    public enum Outcome { Solved, FliesHome, StaysPut }

    private static Vector2 Where(Place p) => p switch
    {
        Place.Nothing => DragLevel.Empty,
        Place.Target => DragLevel.Target,
        Place.OtherTarget => DragLevel.Other,
        _ => DragLevel.Plain,
    };

    /// <summary>
    /// Call this straight after the drop: FliesHome expects the flight to be still under way, and
    /// the sound must still be playing. Whatever the outcome, the piece is no longer held and its
    /// sorting order is back at 3.
    /// </summary>
    private static void AssertOutcome(DragLevel level, Outcome expected, Vector2 droppedAt)
    {
        var step = level.Step;
        Assert.False(step.mouseDown_isOn);
        Assert.Equal(3, level.PieceSprite.SortingOrder);
        switch (expected)
        {
            // The rope is expected to have no points for every solved variant, with or without a
            // rope in play.
            case Outcome.Solved:
                Assert.True(level.Solved, "the step is solved");
                Assert.False(level.Piece.GameObject.ActiveSelf);
                Assert.Equal(0, level.Rope.PositionCount);
                Assert.True(level.World.Sound!.playmode!.IsPlaying);
                break;
            case Outcome.FliesHome:
                Assert.False(level.Solved);
                Assert.True(step.moveBack, "the piece flies home");
                Assert.True(level.World.Sound!.playmode!.IsPlaying);
                break;
            // Only this outcome looks at droppedAt: the piece must rest where it was let go, to
            // three decimals, with no flight and no sound.
            case Outcome.StaysPut:
                Assert.False(level.Solved);
                Assert.False(step.moveBack);
                Assert.Equal(droppedAt.X, level.PieceAt.X, 3);
                Assert.Equal(droppedAt.Y, level.PieceAt.Y, 3);
                Assert.False(level.World.Sound!.playmode!.IsPlaying, "no sound without an outcome");
                break;
        }
    }

    /// <summary>
    /// OutOf turns the rule round: finding nothing solves it, and either tagged target sends the
    /// piece home. Its untagged row is the only one where the piece stays put, because the spot is
    /// neither empty nor a target.
    /// </summary>
    [Theory]
    [InlineData(typeDrag.Normal, Place.Nothing, Outcome.FliesHome)]
    [InlineData(typeDrag.Normal, Place.Target, Outcome.Solved)]
    [InlineData(typeDrag.Normal, Place.OtherTarget, Outcome.FliesHome)]
    [InlineData(typeDrag.Normal, Place.Untagged, Outcome.FliesHome)]
    [InlineData(typeDrag.OutOf, Place.Nothing, Outcome.Solved)]
    [InlineData(typeDrag.OutOf, Place.Target, Outcome.FliesHome)]
    [InlineData(typeDrag.OutOf, Place.OtherTarget, Outcome.FliesHome)]
    [InlineData(typeDrag.OutOf, Place.Untagged, Outcome.StaysPut)]
    [InlineData(typeDrag.LineRenderer, Place.Nothing, Outcome.FliesHome)]
    [InlineData(typeDrag.LineRenderer, Place.Target, Outcome.Solved)]
    [InlineData(typeDrag.LineRenderer, Place.OtherTarget, Outcome.FliesHome)]
    [InlineData(typeDrag.LineRenderer, Place.Untagged, Outcome.FliesHome)]
    public void A_drop_is_judged_by_what_lies_under_the_piece(typeDrag variant, Place place, Outcome expected)
    {
        using var level = new DragLevel(new DragSetup(variant));
        var at = Where(place);

        level.DropAt(at);

        AssertOutcome(level, expected, at);
    }

    /// <summary>
    /// In the OutOf rows the piece is dropped right on the target, yet the step is solved, because
    /// a target that cannot be found counts as empty space. The same placement makes the other
    /// variants fail.
    /// </summary>
    [Theory]
    // Depth: only colliders at 0 to 0.001 can be found.
    [InlineData(typeDrag.Normal, 0.001f, DragLevel.DropLayer, Outcome.Solved)]
    [InlineData(typeDrag.Normal, 0.002f, DragLevel.DropLayer, Outcome.FliesHome)]
    [InlineData(typeDrag.Normal, -0.001f, DragLevel.DropLayer, Outcome.FliesHome)]
    [InlineData(typeDrag.OutOf, 0.002f, DragLevel.DropLayer, Outcome.Solved)]
    [InlineData(typeDrag.OutOf, -0.5f, DragLevel.DropLayer, Outcome.Solved)]
    // Layer: a target on a layer the step does not search is never found.
    [InlineData(typeDrag.Normal, 0f, DragLevel.OtherLayer, Outcome.FliesHome)]
    [InlineData(typeDrag.LineRenderer, 0f, DragLevel.OtherLayer, Outcome.FliesHome)]
    [InlineData(typeDrag.OutOf, 0f, DragLevel.OtherLayer, Outcome.Solved)]
    public void A_target_outside_the_depth_range_or_the_layer_mask_is_never_found(typeDrag variant, float z, int layer, Outcome expected)
    {
        using var level = new DragLevel(new DragSetup(variant, TargetZ: z, TargetLayer: layer));

        level.DropAt(DragLevel.Target);

        AssertOutcome(level, expected, DragLevel.Target);
    }

    [Theory]
    [InlineData(0.25f, true)]   // within the 0.3 search radius of the box's edge
    [InlineData(0.29f, true)]
    [InlineData(0.35f, false)]
    public void A_release_just_outside_the_target_counts_within_the_search_radius(float beyondEdge, bool solved)
    {
        using var level = new DragLevel(new DragSetup());
        // The box reaches 0.5 from its centre, so 0.29 beyond the edge means a drop 0.79 to the
        // right of the target, inside the 0.3 radius, while 0.35 beyond means 0.85 and misses.
        var at = DragLevel.Target + new Vector2(0.5f + beyondEdge, 0);

        level.DropAt(at);

        Assert.Equal(solved, level.Solved);
        Assert.Equal(!solved, level.Step.moveBack);
    }

    [Fact]
    public void A_carried_piece_rides_above_the_pointer_at_depth_0_and_above_the_other_sprites()
    {
        using var level = new DragLevel(new DragSetup());
        // Grabbing off centre makes the kept offset visible. With the pointer at (0.5, 0.5), the
        // offset (-0.2, 0.1) and the lift (0, 0.3) put the piece at (0.3, 0.9).
        var grab = DragLevel.Home + new Vector2(0.2f, -0.1f);

        level.World.Press(grab);
        Assert.True(level.Step.mouseDown_isOn);
        Assert.Equal(10, level.PieceSprite.SortingOrder);
        Assert.False(level.Step.spriteShowHide!.ActiveSelf);

        var pointer = new Vector2(0.5f, 0.5f);
        // The pointer is fed directly because this test is about where the piece ends up relative
        // to it, while CarryTo is given the place the piece should reach.
        level.World.Runtime.Input.FeedPointer(level.World.ScreenOf(pointer), true);
        level.World.Tick();

        // The grab offset is kept and the piece is lifted by jump_distance.
        var expected = pointer + (DragLevel.Home - grab) + new Vector2(0, 0.3f);
        Assert.Equal(expected.X, level.PieceAt.X, 3);
        Assert.Equal(expected.Y, level.PieceAt.Y, 3);
        Assert.Equal(0f, level.Piece.Transform.Position.Z);
    }

    [Theory]
    [InlineData(TypeLinerenderer.OnePoint)]
    [InlineData(TypeLinerenderer.TwoPoint)]
    public void A_rope_piece_sits_under_the_pointer_and_the_rope_follows(TypeLinerenderer rope)
    {
        using var level = new DragLevel(new DragSetup(typeDrag.LineRenderer, rope));
        // A OnePoint rope has no points until the piece is grabbed, whereas a TwoPoint rope is
        // drawn from the start. After the press both have two.
        Assert.Equal(rope == TypeLinerenderer.OnePoint ? 0 : 2, level.Rope.PositionCount);

        level.World.Press(DragLevel.Home + new Vector2(0.2f, 0));
        Assert.Equal(2, level.Rope.PositionCount);
        Assert.Equal(DragLevel.RopeStart, level.Rope.GetWorldPosition(0));
        // Both ends start at the fixed point, so the rope has no length until the piece is
        // carried.
        Assert.Equal(DragLevel.RopeStart, level.Rope.GetWorldPosition(1));
        // Unlike the Normal piece, which goes up to 10 when grabbed, a rope piece keeps its order
        // while held.
        Assert.Equal(3, level.PieceSprite.SortingOrder);

        var pointer = new Vector2(0.5f, 1f);
        level.CarryTo(pointer);

        // The grab was 0.2 to the right of the centre, yet the piece is centred on the pointer:
        // this variant drops the offset and adds no lift.
        Assert.Equal(pointer.X, level.PieceAt.X, 3);
        Assert.Equal(pointer.Y, level.PieceAt.Y, 3);
        Assert.Equal(pointer.X, level.Rope.GetWorldPosition(1).X, 3);
        Assert.Equal(pointer.Y, level.Rope.GetWorldPosition(1).Y, 3);
    }

    [Theory]
    [InlineData(typeDrag.Normal, TypeLinerenderer.OnePoint)]
    [InlineData(typeDrag.LineRenderer, TypeLinerenderer.OnePoint)]
    [InlineData(typeDrag.LineRenderer, TypeLinerenderer.TwoPoint)]
    public void A_wrong_drop_flies_home_at_40_units_a_second_and_the_rope_settles_on_arrival(typeDrag variant, TypeLinerenderer rope)
    {
        using var level = new DragLevel(new DragSetup(variant, rope));
        var world = level.World;
        level.DropAt(DragLevel.Empty);
        Assert.True(level.Step.moveBack);
        // The piece first shakes where it was let go; its flight starts after.
        world.RunUntil(() => level.Step.shakeLeft <= 0, 0.5f, "the end of the shake");
        // Distance and start time are taken only after the shake, since the shake moves the piece
        // sideways and its duration would be counted as flight. For a distance of 4 units the
        // flight should take 0.1 s, so anything from 0.079 to 0.14 s passes.
        float distance = Vector2.Distance(level.PieceAt, DragLevel.Home);
        double released = world.Runtime.Time.TimeAsDouble;

        world.RunUntil(() => !level.Step.moveBack, 1f, "the piece's arrival");
        double took = world.Runtime.Time.TimeAsDouble - released;

        // 0.8 units each 0.02 s step: distance / 40 seconds, give or take a step and a frame.
        Assert.InRange(took, distance / 40 - 0.021, distance / 40 + 0.04);
        // The comparison is exact, so the last step has to land on home itself and not merely near
        // it. Depth returns to HomeZ as well, after being 0 during a carry.
        Assert.Equal(DragLevel.Home, level.PieceAt);
        Assert.Equal(DragLevel.HomeZ, level.Piece.Transform.Position.Z);
        Assert.True(level.Step.spriteShowHide!.ActiveSelf, "the hidden sprite is back");
        // The two rope types settle differently: OnePoint loses its points again, TwoPoint keeps
        // both with its loose end at home.
        if (rope == TypeLinerenderer.OnePoint) Assert.Equal(0, level.Rope.PositionCount);
        else
        {
            Assert.Equal(2, level.Rope.PositionCount);
            Assert.Equal(DragLevel.Home, level.Rope.GetWorldPosition(1));
        }

        // Home again, the piece can be carried to the target.
        level.DropAt(DragLevel.Target);
        Assert.True(level.Solved);
    }

    [Fact]
    public void A_piece_grabbed_again_while_it_flies_home_follows_the_pointer_until_a_step_finds_it_home()
    {
        using var level = new DragLevel(new DragSetup());
        var world = level.World;
        level.DropAt(DragLevel.Empty);
        // Two frames after the drop the piece is still on its way, so the press below has to hit
        // it where it is now, not at home.
        world.Tick(2);
        var midway = level.PieceAt;
        Assert.True(level.Step.moveBack);

        world.Press(midway);
        Assert.True(level.Step.mouseDown_isOn);
        // Held far from home, each frame puts the piece back under the pointer after the pull home.
        level.CarryTo(new Vector2(0.5f, 0.5f));
        // Lasting 0.3 s, this is long enough for many steps of the flight, so moveBack staying
        // true shows that the hold keeps the piece from arriving.
        world.Run(0.3f);
        Assert.True(level.Step.moveBack);
        Assert.Equal(0.5f, level.PieceAt.X, 3);

        // Brought within one step's reach of home, the flight ends and the piece is still held.
        level.CarryTo(DragLevel.Home + new Vector2(0.3f, 0));
        // The piece is held 0.3 from home and one step covers 0.8, so the next step can finish the
        // flight even though the pointer never lets go.
        world.RunUntil(() => !level.Step.moveBack, 0.2f, "the piece's arrival while held");
        Assert.True(level.Step.mouseDown_isOn, "still held once home");
    }

    [Fact]
    public void The_hint_hand_runs_to_the_target_and_jumps_back_to_the_pieces_home_even_when_the_piece_is_elsewhere()
    {
        using var level = new DragLevel(new DragSetup());
        var world = level.World;
        var hand = level.Hand.Transform;

        level.Grab();
        // The piece is parked away from home so that a hand restarting from the piece would be
        // told apart from one restarting at home.
        level.CarryTo(new Vector2(1.5f, -3f));
        level.Step.ShowHint();
        Assert.True(level.Hand.ActiveSelf);
        var line = level.Step.LineHint_drag!.GetComponent<LineRenderer>()!;
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(DragLevel.Target, line.GetWorldPosition(1));

        bool jumped = false;
        var last = new Vector2(hand.Position.X, hand.Position.Y);
        // A frame that moves the hand more than 1 unit is taken as the jump back, since an
        // ordinary step is only 4.5 * 0.02 = 0.09. The loop stops at the first jump, and 120
        // frames without one fail the test.
        for (int i = 0; i < 120 && !jumped; i++)
        {
            world.Tick();
            var now = new Vector2(hand.Position.X, hand.Position.Y);
            Assert.True(Vector2.Distance(now, DragLevel.Target) >= 0.24f, "a frame never ends with the hand at the target");
            if (Vector2.Distance(now, last) > 1f)
            {
                jumped = true;
                Assert.Equal(DragLevel.Home, now);
                // The last position before the jump may be one step short of the 0.24 limit, so up
                // to 0.24 + 0.09 + 0.001 = 0.331 from the target is accepted.
                Assert.True(Vector2.Distance(last, DragLevel.Target) < 0.24f + 4.5f * 0.02f + 0.001f, "it jumps only once at the target");
            }
            last = now;
        }
        Assert.True(jumped, "the hand starts a new run");
        Assert.True(level.Step.hintIsOn, "grabbing the piece does not stop the hint");

        level.CarryTo(DragLevel.Target);
        // The piece rides Lift above the pointer, so the button must come up that much below the
        // target for the piece to be over it.
        world.Release(DragLevel.Target - new Vector2(0, level.Lift));
        Assert.True(level.Solved);
        Assert.False(level.Hand.ActiveSelf);
        Assert.False(line.GameObject.ActiveSelf);
    }

    // A target that moves with the scene (a bone follower moves it each frame): the drop is judged where the
    // target is at the release, and the hint hand and line head for where it is now.
    [Fact]
    public void A_moving_target_is_met_where_it_is_at_the_release_and_the_hint_follows_it()
    {
        using var level = new DragLevel(new DragSetup());
        var world = level.World;
        var target = level.Step.Target_drop!.Transform;
        level.Step.ShowHint();
        var line = level.Step.LineHint_drag!.GetComponent<LineRenderer>()!;

        var moved = DragLevel.Target + new Vector2(-1.6f, -0.8f);
        target.Position = new Vector3(moved, 0);
        // Frames have to pass before the hint's line and hand take up the new target position.
        world.Tick(3);
        Assert.Equal(moved, line.GetWorldPosition(1));
        var hand = new Vector2(level.Hand.Transform.Position.X, level.Hand.Transform.Position.Y);
        world.Tick(3);
        var handLater = new Vector2(level.Hand.Transform.Position.X, level.Hand.Transform.Position.Y);
        Assert.True(Vector2.Distance(handLater, moved) < Vector2.Distance(hand, moved), "the hand heads for the moved target");

        // The old spot is tried first: it must now count as a miss, which proves the drop is not
        // judged by a position remembered from the start.
        level.DropAt(DragLevel.Target);
        AssertOutcome(level, Outcome.FliesHome, DragLevel.Target);
        // The next drop needs a fresh grab, so the piece has to be back first.
        world.RunUntil(() => !level.Step.moveBack, 1f, "the piece home");
        level.DropAt(moved);
        AssertOutcome(level, Outcome.Solved, moved);
    }

    [Fact]
    public void The_out_of_hint_points_at_its_own_destination()
    {
        using var level = new DragLevel(new DragSetup(typeDrag.OutOf));
        level.Step.ShowHint();
        var line = level.Step.LineHint_drag!.GetComponent<LineRenderer>()!;
        // Point 1 is the hint's end and point 0 its start, so the line leads from home to the
        // place outside, not to a drop target.
        Assert.Equal(DragLevel.Outside, line.GetWorldPosition(1));
        Assert.Equal(DragLevel.Home, line.GetWorldPosition(0));
    }

    [Fact]
    public void An_untouched_piece_pops_on_set_up_then_at_about_18_5_24_and_29_5_seconds_and_never_after_the_first_grab()
    {
        using var level = new DragLevel(new DragSetup(Pop: true, Pop2: true));
        var world = level.World;
        var animator = level.Piece.GetComponent<Animator>()!;
        world.Run(0.15f);
        Assert.Equal("POP", animator.GetCurrentStateInfo().Name);

        var pops = new List<double>();
        string was = "";
        // A pop is counted only on the frame that enters POP2time; without the comparison with the
        // previous state each frame of the animation would count. Stopping at 31 s leaves room for
        // the pops near 18.5, 24 and 29.5 s but not for another 5.5 s later.
        while (world.Runtime.Time.TimeAsDouble < 31)
        {
            world.Tick();
            string now = animator.GetCurrentStateInfo().Name;
            if (now == "POP2time" && was != "POP2time") pops.Add(world.Runtime.Time.TimeAsDouble);
            was = now;
        }
        Assert.Equal(3, pops.Count);
        Assert.InRange(pops[0], 18.4, 18.7);
        Assert.InRange(pops[1] - pops[0], 5.45, 5.55);
        Assert.InRange(pops[2] - pops[1], 5.45, 5.55);

        level.DropAt(DragLevel.Empty);
        Assert.True(level.Step.touchme);
        Assert.False(animator.Enabled, "the first grab stops the attention animation");
        float timer = level.Step.countTime2;
        // Waiting 20 s is longer than the roughly 18.5 s before the first pop, so a timer that was
        // merely restarted by the grab would show up. The timer must not have moved at all.
        world.Run(20f);
        Assert.False(animator.Enabled);
        Assert.Equal(timer, level.Step.countTime2);
    }

    [Fact]
    public void A_grab_during_the_opening_is_ignored_entirely()
    {
        using var level = new DragLevel(new DragSetup());
        int presses = 0;
        level.Step.OnMouseDown_d += () => presses++;
        // With AllowPlayLevel off the press must leave no trace: no hold, no touchme, which would
        // end the attention animation, and no OnMouseDown_d event.
        level.World.Game!.currentLevel!.AllowPlayLevel = false;

        level.Grab();

        Assert.False(level.Step.mouseDown_isOn);
        Assert.False(level.Step.touchme);
        Assert.Equal(0, presses);
    }

    [Fact]
    public void Losing_focus_mid_drag_flies_the_piece_home_and_the_late_release_does_nothing()
    {
        using var level = new DragLevel(new DragSetup());
        var world = level.World;
        level.Grab();
        level.CarryTo(new Vector2(0.5f, 0.5f));

        world.Runtime.SetFocus(false);
        // The loss of focus is acted on by the next frame, which must clear both the step's and
        // the game's record of the held button.
        world.Tick();

        Assert.False(level.Step.mouseDown_isOn);
        Assert.False(world.Game!.mouseDown);
        Assert.True(level.Step.moveBack);
        Assert.Equal(3, level.PieceSprite.SortingOrder);
        world.RunUntil(() => !level.Step.moveBack, 1f, "the piece's arrival");
        Assert.Equal(DragLevel.Home, level.PieceAt);

        // Back in the game the button comes up over the target: no drop, nothing stuck.
        world.Runtime.SetFocus(true);
        // The release falls on the target on purpose, because a hold that survived the focus loss
        // would solve the step here.
        world.Release(DragLevel.Target);
        Assert.False(level.Solved);
        Assert.Equal(DragLevel.Home, level.PieceAt);

        level.DropAt(DragLevel.Target);
        Assert.True(level.Solved);
    }

    /// <summary>
    /// OutOf matters most here: nothing lies under a piece off the screen, and for that variant an
    /// empty spot would normally be a solution.
    /// </summary>
    [Theory]
    [InlineData(typeDrag.Normal)]
    [InlineData(typeDrag.OutOf)]
    public void A_release_off_the_screen_is_no_drop_and_the_piece_flies_home(typeDrag variant)
    {
        using var level = new DragLevel(new DragSetup(variant));
        var world = level.World;
        level.Grab();
        // A negative x puts the pointer beyond the left edge; it is held there for one frame and
        // released in the next, so the release itself happens off the screen.
        world.Runtime.Input.FeedPointer(new Vector2(-40, 300), true);
        world.Tick();
        world.Runtime.Input.FeedPointer(new Vector2(-40, 300), false);
        world.Tick();

        Assert.False(level.Solved);
        Assert.False(level.Step.mouseDown_isOn);
        Assert.False(world.Game!.mouseDown);
        world.RunUntil(() => !level.Step.moveBack, 1f, "the piece's arrival");
        Assert.Equal(DragLevel.Home, level.PieceAt);
    }

    [Fact]
    public void A_solved_drag_hands_over_to_the_next_step()
    {
        using var level = new DragLevel(new DragSetup(SecondStep: true));
        int solved = 0;
        level.Step.OnTrueAction += () => solved++;

        level.DropAt(DragLevel.Target);

        // The event must fire exactly once, the target is switched off, and the step with order 2
        // becomes current.
        Assert.Equal(1, solved);
        Assert.False(level.Step.Target_drop!.ActiveSelf);
        Assert.Equal(2, level.World.Game!.CurrentObj!.indexOrder);
    }

    [Fact]
    public void A_drag_without_its_target_is_reported_once_at_load_and_the_level_can_still_be_played_and_skipped()
    {
        using var level = new DragLevel(new DragSetup(WithTarget: false));
        var world = level.World;

        // Taken right after loading, before any drop, so the single message comes from the load
        // itself. It has to name both the level file and the step.
        var faults = world.Log.Errors.Where(e => e.Contains("Target_drop")).ToList();
        Assert.Single(faults);
        Assert.Contains("Level/level1.json", faults[0]);
        Assert.Contains("Step1", faults[0]);

        level.DropAt(DragLevel.Target);
        Assert.False(level.Solved);
        world.RunUntil(() => !level.Step.moveBack, 1f, "the piece's arrival");
        level.Step.ShowHint();
        world.Run(0.5f);
        // Still one message after a drop, a flight and half a second of hint shows that the
        // missing target is not reported again during play.
        Assert.Single(world.Log.Errors, e => e.Contains("Target_drop"));
        Assert.DoesNotContain(world.Log.Errors, e => e.Contains("failed"));
    }
}
