/*
 * Checks the easing curves and the tweens that run on them. The easing tests call the static
 * Easing.Evaluate directly and compare numbers. The tween tests work on a real runtime: each
 * starts tweens through Runtime.Tweens, lets simulated time pass with AnimationWorld.Run, then
 * reads the node or the tween's state flags. xUnit builds a new TweenTests for each case, so no
 * tween, scale or time setting carries over from one case to the next.
 */
using System.Numerics;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Tests.Animation;

public sealed class EasingTests
{
    [Fact]
    public void Every_curve_starts_at_zero_and_lands_on_one()
    {
        // Walking the enum puts a newly added curve under these checks without a new data row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // Just inside the ends the curves stay near them (no jump at the edge).
            Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
            Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
        }
    }

    /// <summary>
    /// Each expected value can be worked by hand. InOutQuad at 0.25 is 2 * 0.25² = 0.125, OutSine
    /// at 1/3 is the sine of 30°, and OutBounce at 1/2.75 is the first touch of the floor, so the
    /// value is already 1 long before the end.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    [InlineData(Ease.InSine, 2f / 3f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Curves_pass_through_their_known_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Pop_in_curves_overshoot_before_they_settle(Ease ease)
    {
        float peak = 0;
        // Samples 0.01 to 0.99 and leaves out both ends. A curve that only climbs to 1 would peak
        // at or below 1 and miss the lower bound of 1.05.
        for (int i = 1; i < 100; i++) peak = MathF.Max(peak, Easing.Evaluate(ease, i / 100f));
        Assert.InRange(peak, 1.05f, 1.5f);
    }

    [Fact]
    public void In_back_pulls_back_before_it_goes()
    {
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0);
        // The first half of an in-out curve runs at double speed, so 0.15 here matches 0.3 on the
        // plain curve above.
        Assert.True(Easing.Evaluate(Ease.InOutBack, 0.15f) < 0);
    }
}

public sealed class TweenTests : IDisposable
{
    private readonly AnimationWorld _w = new();
    private readonly Transform _button;

    public TweenTests()
    {
        _button = _w.Runtime.CreateObject("Button").Transform;
        // Y starts apart from X and Z, so a tween that added one shared step of 0.08 to each axis
        // would end at 0.98 on Y and fail the uniform scale test.
        _button.LocalScale = new Vector3(1f, 0.9f, 1f);
    }

    public void Dispose() => _w.Dispose();

    private Tweens Tweens => _w.Runtime.Tweens;

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBounce)]
    public void A_uniform_scale_lands_exactly_on_its_value_on_all_three_axes(Ease ease)
    {
        bool done = false;
        var tw = Tweens.ScaleTo(_button, 1.08f, 0.07f, ease).OnComplete(() => done = true);
        _w.Run(0.2f);
        // Compared without a tolerance: the last step has to write the target itself, not a sum of
        // small steps or a rounded curve value.
        Assert.Equal(new Vector3(1.08f, 1.08f, 1.08f), _button.LocalScale);
        Assert.True(done);
        Assert.True(tw.IsComplete);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void The_value_follows_the_curve_on_the_way()
    {
        Tweens.MoveTo(_button, new Vector2(4, 0), 1f, Ease.InQuad);
        _button.LocalPosition = new Vector3(0, 0, 3);
        // The start is read in the first frame, after the node was placed.
        _w.Run(0.5f);
        // Halfway through, InQuad gives 0.25, and 0.25 of the way from 0 to 4 is 1. The target is
        // a Vector2, so Z must keep the 3 set above.
        Assert.Equal(1f, _button.LocalPosition.X, 2);
        Assert.Equal(3f, _button.LocalPosition.Z);
    }

    [Fact]
    public void A_new_tween_on_a_node_does_not_stop_one_still_running()
    {
        // The button's press and release: pop out, and 0.03 s later settle back.
        var press = Tweens.ScaleTo(_button, 1.08f, 0.07f, Ease.OutElastic);
        _w.Run(0.03f);
        var release = Tweens.ScaleTo(_button, 1f, 0.05f, Ease.Linear);
        _w.Run(1f / 60);
        Assert.True(press.IsPlaying);
        Assert.True(release.IsPlaying);
        _w.Run(0.2f);
        // The press is due to end at 0.07 s and the release at 0.08 s. Both write the same scale
        // while they overlap, and the release must have the last word.
        Assert.Equal(Vector3.One, _button.LocalScale);
        Assert.True(press.IsComplete);
    }

    [Fact]
    public void Kill_existing_stops_the_older_tween_of_the_same_kind_only()
    {
        var grow = Tweens.ScaleTo(_button, 3f, 1f);
        var turn = Tweens.RotateTo(_button, 90f, 0.1f, Ease.Linear);
        _w.Run(0.05f);
        // Only the scale tween is replaced. The rotation is on the same node but of another kind,
        // so it goes on to reach 90.
        var shrink = Tweens.ScaleTo(_button, 0.5f, 0.1f, killExisting: true);
        Assert.True(grow.IsKilled);
        Assert.False(turn.IsKilled);
        _w.Run(0.3f);
        Assert.Equal(0.5f, _button.LocalScale.X);
        Assert.Equal(90f, _button.LocalRotation);
        Assert.True(shrink.IsComplete);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 1f)]
    [InlineData(3, LoopType.Yoyo, 2f)]
    [InlineData(3, LoopType.Restart, 2f)]
    public void Loops_end_where_their_last_cycle_ends(int loops, LoopType type, float expected)
    {
        _button.LocalRotation = 1f;
        int completions = 0;
        // Going from 1 to 2, two yoyo cycles end back at 1, three end at 2, and each restart cycle
        // ends at 2. The callback belongs to the whole run, not to each cycle.
        Tweens.RotateTo(_button, 2f, 0.1f, Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        _w.Run(0.1f * loops + 0.1f);
        Assert.Equal(expected, _button.LocalRotation);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_yoyo_comes_back_through_the_same_places()
    {
        _button.LocalRotation = 0;
        Tweens.RotateTo(_button, 100f, 0.5f, Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);
        _w.Run(0.25f);
        float out1 = _button.LocalRotation;
        // At 0.25 s OutQuad has covered 0.75, so the angle is 75. Half a second later the way back
        // is at its own middle and must read 75 again; easing afresh from 100 down would give 25.
        _w.Run(0.5f);
        Assert.Equal(out1, _button.LocalRotation, 1);
        _w.Run(5f);
        Assert.True(Tweens.IsTweening(_button));
    }

    [Fact]
    public void Game_time_tweens_stop_with_time_and_real_time_ones_go_on()
    {
        var other = _w.Runtime.CreateObject("Panel").Transform;
        _w.Runtime.Time.TimeScale = 0;
        Tweens.ScaleTo(_button, 2f, 0.1f);
        Tweens.ScaleTo(other, 2f, 0.1f).SetUpdate(realTime: true);
        _w.Run(0.5f);
        Assert.Equal(1f, _button.LocalScale.X);
        Assert.Equal(2f, other.LocalScale.X);
    }

    [Fact]
    public void Delay_waits_and_the_start_is_read_when_it_begins()
    {
        // The start is 5, the position when the delay ends, and the relative target adds 1 to it,
        // giving 6.
        var tw = Tweens.MoveTo(_button, new Vector2(1, 0), 0.1f, Ease.Linear).SetDelay(0.3f).SetRelative();
        _w.Run(0.1f);
        _button.LocalPosition = new Vector3(5, 0, 0);
        _w.Run(0.5f);
        Assert.Equal(6f, _button.LocalPosition.X, 4);
        Assert.True(tw.IsComplete);
    }

    [Fact]
    public void Kill_stays_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        int done = 0;
        var a = Tweens.ScaleTo(_button, 3f, 1f, Ease.Linear).OnComplete(() => done++);
        _w.Run(0.5f);
        a.Kill();
        float at = _button.LocalScale.X;
        _w.Run(0.5f);
        Assert.Equal(at, _button.LocalScale.X);
        Assert.Equal(0, done);

        Tweens.ScaleTo(_button, 4f, 1f).OnComplete(() => done++);
        _w.Run(0.2f);
        // The count returned is 1 because the tween killed earlier is no longer there to be
        // counted.
        Assert.Equal(1, Tweens.Kill(_button, complete: true));
        Assert.Equal(4f, _button.LocalScale.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_whose_node_is_destroyed_is_dropped_quietly()
    {
        Tweens.ScaleTo(_button, 2f, 1f);
        _w.Runtime.Destroy(_button.GameObject);
        _w.Run(0.2f);
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void A_tween_made_in_a_completion_runs_next()
    {
        // The second tween is created from inside the first one's completion, so the tween system
        // has to accept an addition at that moment.
        Tweens.ScaleTo(_button, 2f, 0.1f, Ease.Linear).OnComplete(() => Tweens.ScaleTo(_button, 1f, 0.1f, Ease.Linear));
        _w.Run(0.5f);
        Assert.Equal(1f, _button.LocalScale.X);
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Fade_moves_only_the_alpha_of_the_tint()
    {
        var box = _button.GameObject.AddComponent<TintedBox>();
        box.Tint = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tweens.FadeTo(box, 0f, 0.1f);
        _w.Run(0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), box.Tint);
    }
}
