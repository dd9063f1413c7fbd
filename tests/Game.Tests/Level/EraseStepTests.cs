/*
 * Checks when an erase step counts its masks as done, by building an EraseLevel from MaskSetup
 * rows and moving its pointer by hand. A test presses, holds and releases, or sends a whole path
 * through Rub, then reads the meters, the card coverage, the eraser and Solved. The meters change
 * while the pointer is down, but the step is judged at the release, so most tests assert once
 * before it and once after. Must-go masks keep their rubbing between presses, while decoys are
 * covered again when the press ends.
 */
using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game.Tests.Level;

/// <summary>Erase steps in a fixture level (<see cref="EraseLevel"/>), rubbed through the real eraser and masks.</summary>
[Collection("launcher")]
public class EraseStepTests
{
    /// <summary>
    /// T marks a mask that has to be rubbed away before the step solves, F a decoy whose progress
    /// is ignored by the judgement.
    /// </summary>
    private const Velmora.Action T = Velmora.Action.TrueErase, F = Velmora.Action.FalseErase;

    /// <summary>
    /// Names follow the position, so the mask reached by level.Mask(1) is called Mask1; the
    /// shared-parent test compares those names.
    /// </summary>
    private static MaskSetup[] Masks(params Velmora.Action[] roles) => roles.Select((r, i) => new MaskSetup("Mask" + i, r)).ToArray();

    // Roles and the progress each mask's meter shows at the release, and whether that release solves the step.
    public static TheoryData<string, Velmora.Action[], float[], bool> ThresholdCases() => new()
    {
        { "every must-go mask full", new[] { T, T }, new[] { 1f, 1f }, true },
        { "exactly 85 % and more", new[] { T, T }, new[] { 0.85f, 0.9f }, true },
        { "one at 84 %, the other full", new[] { T, T }, new[] { 0.84f, 1f }, false },
        { "the 84 % one listed last", new[] { T, T }, new[] { 1f, 0.84f }, false },
        { "a rubbed decoy does not count", new[] { F, T }, new[] { 1f, 0.5f }, false },
        { "an untouched decoy does not hold it back", new[] { T, F, T }, new[] { 0.9f, 0f, 0.86f }, true },
        { "the same masks in another order", new[] { T, T, F }, new[] { 0.86f, 0.9f, 0f }, true },
        { "only decoys", new[] { F, F }, new[] { 1f, 1f }, false },
        { "no masks at all", Array.Empty<Velmora.Action>(), Array.Empty<float>(), false },
    };

    /// <summary>
    /// The meters are set by hand instead of rubbed, so a case can sit exactly on 0.85 or just
    /// under it. With { 1, 0.84 } the second must-go mask is short and the step stays open; with
    /// roles T, F, T and { 0.9, 0, 0.86 } the decoy's zero is skipped and the step solves. A level
    /// with no must-go mask does not solve at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThresholdCases))]
    public void A_release_solves_the_step_only_when_every_must_go_mask_has_reached_the_threshold(string what, Velmora.Action[] roles, float[] progress, bool solved)
    {
        using var level = new EraseLevel(Masks(roles));
        for (int k = 0; k < roles.Length; k++) level.Mask(k).Progress!.currentProgress = progress[k];

        // The tap lands away from the masks, so the release judges the values just written.
        level.World.Tap(EraseLevel.Empty);

        Assert.True(solved == level.Solved, what);
        // Only a solved step takes masks away, and only must-go ones: for T, F, T solved, masks 0
        // and 2 are inactive and decoy 1 stays active. Unsolved, they all stay.
        for (int k = 0; k < roles.Length; k++)
            Assert.Equal(!(solved && roles[k] == T), level.Mask(k).GameObject.ActiveSelf);
    }

    [Fact]
    public void Rubbing_past_the_threshold_solves_nothing_until_the_pointer_is_lifted()
    {
        using var level = new EraseLevel(Masks(T));
        // Without the release the press stays down, so the step is still unjudged however clean
        // the mask is.
        level.Rub(EraseLevel.Scrub(0), release: false);
        Assert.True(level.Mask(0).CurrentProgress >= 0.99f, $"rubbed to {level.Mask(0).CurrentProgress}");
        // Thirty more held frames away from the mask show that time passing with a full meter does
        // not trigger the judgement either.
        for (int i = 0; i < 30; i++) level.Hold(EraseLevel.Empty);
        Assert.False(level.Solved);
        Assert.True(level.Eraser.ActiveSelf);

        // One release does everything asserted below: it solves, puts the eraser away, and
        // switches off the mask and the step itself.
        level.World.Release(EraseLevel.Empty);

        Assert.True(level.Solved);
        Assert.False(level.Eraser.ActiveSelf);
        Assert.False(level.Mask(0).GameObject.ActiveSelf);
        Assert.False(level.Step.GameObject.ActiveSelf);
    }

    // A release is judged on the meter; a meter a frame behind would miss the last frame of rubbing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_meter_reads_each_frames_rubbing_in_that_frame_whichever_comes_first_on_the_mask(bool progressFirst)
    {
        // ProgressFirst swaps the order of the meter and the card on the mask, so the result must
        // not depend on which of them is updated first in a frame.
        using var level = new EraseLevel(new[] { new MaskSetup("Dust", ProgressFirst: progressFirst) });
        var mask = level.Mask(0);
        var points = EraseLevel.Scrub(0);
        level.World.Press(points[0]);
        float last = 0;
        for (int i = 1; i <= 12; i++)
        {
            // Each frame advances a sixteenth of the way from the first scrub point to the second,
            // so the twelve frames stop at three quarters and each one uncovers something new.
            level.Hold(Vector2.Lerp(points[0], points[1], i / 16f));
            // The comparison has no tolerance, because a meter lagging by one frame would differ
            // only by that frame's small gain.
            Assert.Equal(mask.Card!.ErasedFraction, mask.CurrentProgress);
            Assert.True(mask.CurrentProgress > last, $"frame {i}: {mask.CurrentProgress}");
            last = mask.CurrentProgress;
        }
    }

    [Fact]
    public void A_release_before_the_threshold_keeps_the_rubbing_and_the_next_rub_finishes_it()
    {
        using var level = new EraseLevel(Masks(T, T));
        level.Rub(EraseLevel.Scrub(0));
        // Stopping at 0.6 of the scrub leaves the second mask below the 0.85 threshold, so this
        // release is judged and fails although the first mask is done.
        level.Rub(EraseLevel.Scrub(1, upTo: 0.6f));
        float half = level.Mask(1).CurrentProgress;
        Assert.InRange(half, 0.5f, 0.84f);
        Assert.False(level.Solved);

        // A press and release that rubs nothing must leave the partial rubbing as it was, in the
        // meter and in the card.
        level.World.Tap(EraseLevel.Empty);
        Assert.Equal(half, level.Mask(1).CurrentProgress);
        Assert.Equal(half, level.Mask(1).Card!.ErasedFraction, 5);

        level.Rub(EraseLevel.Scrub(1));
        Assert.True(level.Solved);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rubbed_decoy_is_covered_again_at_every_release_whether_or_not_the_step_is_solved(bool solve)
    {
        using var level = new EraseLevel(Masks(T, F));
        var decoy = level.Mask(1);
        // The press stays down, so in the solving case the holds over mask 0 belong to the same
        // press and one release judges both masks.
        level.Rub(EraseLevel.Scrub(1), release: false);
        if (solve) foreach (var p in EraseLevel.Scrub(0)) level.Hold(p);
        // The decoy must be seen rubbed first, or the zero after the release would prove nothing.
        Assert.True(decoy.Card!.ErasedFraction > 0.9f);

        level.World.Release(EraseLevel.Empty);

        Assert.Equal(solve, level.Solved);
        Assert.Equal(0f, decoy.Card.ErasedFraction);
        // Reading one pixel shows that the coverage image itself was restored, not just the
        // fraction computed from it.
        Assert.Equal(CoverageImage.Covered, decoy.Card.Coverage![50, 50]);
        Assert.True(decoy.GameObject.ActiveInHierarchy, "a decoy stays in the picture");
    }

    [Fact]
    public void The_eraser_follows_the_pointer_while_held_with_its_sound_and_both_stop_at_the_release()
    {
        using var level = new EraseLevel(Masks(T));
        var playmode = level.World.Sound!.playmode!;
        level.World.Press(new Vector2(-1f, -1f));
        Assert.True(level.Eraser.ActiveSelf);
        Assert.Equal(new Vector3(-1f, -1f, 0), Round(level.Eraser.Transform.Position));
        // A press shows the eraser but does not count as movement, so the sound waits for the
        // first hold at a new place.
        Assert.False(playmode.IsPlaying, "no sound until the eraser moves");

        level.Hold(new Vector2(-0.5f, -1.2f));
        Assert.Equal(new Vector3(-0.5f, -1.2f, 0), Round(level.Eraser.Transform.Position));
        Assert.True(playmode.IsPlaying);

        level.World.Release(new Vector2(-0.5f, -1.2f));
        Assert.False(level.Eraser.ActiveSelf);
        Assert.False(playmode.IsPlaying);
    }

    /// <summary>
    /// Rounding to three decimals keeps tiny float errors in the position from failing the exact
    /// Vector3 comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void The_hint_goes_at_the_first_press_and_a_later_request_does_not_bring_it_back()
    {
        using var level = new EraseLevel(Masks(T));
        var step = level.Step;
        step.ShowHint();
        Assert.True(step.HintErase!.ActiveSelf);

        // The press hides the hint, and since the mask is untouched the release leaves the step
        // open for the second request.
        level.World.Tap(EraseLevel.Empty);
        Assert.False(step.HintErase.ActiveSelf);
        Assert.True(step.hintIsOn, "the hint stays counted as shown, so the hint button's nudge stays off");

        // The repeated request is followed by a frame, so a hint shown late by an update would be
        // caught too.
        step.ShowHint();
        level.World.Tick();
        Assert.False(step.HintErase.ActiveSelf);

        level.Rub(EraseLevel.Scrub(0));
        Assert.True(level.Solved);
        Assert.False(step.hintIsOn);
    }

    [Fact]
    public void A_rub_that_leaves_the_screen_and_is_released_out_there_is_judged_and_leaves_nothing_held()
    {
        using var level = new EraseLevel(Masks(T, F));
        // The screen shows x from -2.8 to 2.8: the rub runs off its left edge over the decoy's row, then comes back.
        var points = EraseLevel.Scrub(0).Concat(new[] { new Vector2(-6f, 1.4f), new Vector2(0f, 1.4f), new Vector2(-9f, 1.4f) }).ToArray();
        // The must-go mask is finished before the path leaves the screen, so the release out there
        // has a step to solve as well as a decoy to cover.
        level.Rub(points, release: false);
        Assert.True(level.Mask(1).Card!.ErasedFraction > 0f);

        level.World.Release(new Vector2(-9f, 1.4f));

        Assert.True(level.Solved);
        Assert.False(level.Eraser.ActiveSelf);
        Assert.False(level.World.Sound!.playmode!.IsPlaying);
        Assert.Equal(0f, level.Mask(1).Card!.ErasedFraction);
        Assert.False(level.World.Game!.mouseDown);
    }

    [Fact]
    public void A_focus_loss_mid_rub_puts_the_eraser_away_judges_nothing_and_the_next_release_does()
    {
        using var level = new EraseLevel(Masks(T, F));
        level.Rub(EraseLevel.Scrub(1), release: false);
        // Both masks are now rubbed enough that an ordinary release would solve the step, which
        // makes the unsolved result after the focus loss meaningful.
        foreach (var p in EraseLevel.Scrub(0)) level.Hold(p);

        level.World.Runtime.SetFocus(false);
        Assert.False(level.Eraser.ActiveSelf);
        Assert.False(level.World.Sound!.playmode!.IsPlaying);
        Assert.Equal(0f, level.Mask(1).Card!.ErasedFraction);
        Assert.False(level.World.Game!.mouseDown);
        Assert.False(level.Solved);

        // Back with the button still down: the old press rubs nothing and its release judges nothing.
        level.World.Runtime.SetFocus(true);
        // The pointer is still fed as down, but the focus loss ended that press, so moving over
        // the decoy must neither uncover it nor show the eraser.
        level.Hold(EraseLevel.MaskCentre(1));
        level.Hold(EraseLevel.MaskCentre(1) + new Vector2(0.3f, 0));
        level.World.Release(EraseLevel.MaskCentre(1));
        Assert.Equal(0f, level.Mask(1).Card!.ErasedFraction);
        Assert.False(level.Eraser.ActiveSelf);
        Assert.False(level.Solved);

        // A fresh press and release is enough, because the must-go mask kept its rubbing through
        // the focus loss.
        level.World.Tap(EraseLevel.Empty);
        Assert.True(level.Solved);
    }

    [Fact]
    public void The_masks_of_an_erase_step_show_from_the_start_under_the_shared_parent()
    {
        using var level = new EraseLevel(Masks(T, F));
        var shared = level.World.Game!.currentLevel!.AllScrath!;
        Assert.Equal(2, shared.ChildCount);
        // Children follow the order of the setup rows, which is also their drawing position under
        // the parent.
        Assert.Equal(new[] { "Mask0", "Mask1" }, new[] { shared.GetChild(0).GameObject.Name, shared.GetChild(1).GameObject.Name });
        // The shared parent sits off the origin: a mask keeps its place in the world as it moves under it.
        Assert.NotEqual(Vector3.Zero, shared.Position);
        Assert.Equal(EraseLevel.MaskCentre(1).X, level.Mask(1).Transform.Position.X, 4);
        Assert.Equal(EraseLevel.MaskCentre(1).Y, level.Mask(1).Transform.Position.Y, 4);
    }

    /// <summary>
    /// Each row gives the masks, extra JSON appended to the step's properties, and the start of the
    /// expected message. A percentEraseWin of 1.5 is brought to 1 and one of -0.2 to 0.
    /// </summary>
    public static TheoryData<MaskSetup[], string, string> TemplateFaults() => new()
    {
        { new[] { new MaskSetup("Dust", WithCover: false) }, "", "Level/level1.json: erase step Clean: mask Dust (VelmoraManager_[0]) has no ScratchSurfaceSprite" },
        { new[] { new MaskSetup("Dust") }, ", \"percentEraseWin\": 1.5", "Level/level1.json: erase step Clean: percentEraseWin is 1.5, outside 0..1; using 1" },
        { new[] { new MaskSetup("Dust") }, ", \"percentEraseWin\": -0.2", "Level/level1.json: erase step Clean: percentEraseWin is -0.2, outside 0..1; using 0" },
        { new[] { new MaskSetup("Dust", Velmora.Action.FalseErase) }, "", "Level/level1.json: erase step Clean: VelmoraManager_ has no TrueErase mask" },
    };

    [Theory]
    [MemberData(nameof(TemplateFaults))]
    public void A_faulty_erase_step_is_reported_once_at_load_and_the_level_still_opens_and_can_be_skipped(MaskSetup[] masks, string extra, string error)
    {
        using var level = new EraseLevel(masks, stepExtra: extra);
        var errors = level.World.Log.Errors;

        Assert.Equal(1, errors.Count(e => e.StartsWith(error, StringComparison.Ordinal)));
        // The exact message was counted above; this wider search makes sure that the same fault is
        // not also reported in other words.
        Assert.Single(errors, e => e.Contains("Dust", StringComparison.Ordinal) || e.Contains("erase step", StringComparison.Ordinal));
        Assert.InRange(level.Step.percentEraseWin, 0f, 1f);

        level.Rub(EraseLevel.Scrub(0));
        // Skipping must work whether or not the rub before it solved the faulty step.
        level.World.Game!.RewardNextLevel();
        Assert.Equal(2, level.World.Save.currentLevel);
    }
}
