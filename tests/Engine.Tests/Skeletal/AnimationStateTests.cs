/*
 * Drives AnimationState through Update steps and checks which callbacks fire, in what order, and
 * where playback stands afterwards. Two animations from SkeletonFixture are used: "Loop" lasts 1
 * second and has events named zero, half and end, and "Once" lasts 0.5 seconds and has events a
 * and b. CallbackRecorder listens to the state, and Take returns what came in since the last Take
 * as one comma-separated string. Later tests change the animation from inside a callback, pass
 * animations that must be refused, and let a listener throw.
 */
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Skeletal;

public class AnimationStateTests
{
    /// <summary>
    /// The recorder is attached before SetAnimation, because "start" fires during that call and
    /// would otherwise be missed.
    /// </summary>
    private static (AnimationState state, CallbackRecorder rec) Playing(string animation, bool loop)
    {
        var state = new AnimationState(SkeletonFixture.Data());
        var rec = new CallbackRecorder(state);
        state.SetAnimation(0, animation, loop);
        return (state, rec);
    }

    [Fact]
    public void Events_fire_across_the_loop_boundary_with_one_complete_per_cycle()
    {
        var (state, rec) = Playing("Loop", true);
        Assert.Equal("start Loop", rec.Take());

        state.Update(0.9f);
        Assert.Equal("event Loop zero, event Loop half", rec.Take());
        // Moves from 0.9 to 1.1 and so over the end at 1: the old cycle's end and complete come
        // before the new cycle's zero.
        state.Update(0.2f);
        Assert.Equal("event Loop end, complete Loop, event Loop zero", rec.Take());
        state.Update(0.4f);
        Assert.Equal("event Loop half", rec.Take());
        Assert.Equal(1, state.GetCurrent(0)!.CompletedCycles);
    }

    [Fact]
    public void A_long_step_fires_every_cycle_in_time_order()
    {
        var (state, rec) = Playing("Loop", true);
        rec.Take();
        // 2.6 seconds are two full cycles plus 0.6, so the third cycle gets as far as half but not
        // to its end.
        state.Update(2.6f);
        Assert.Equal("event Loop zero, event Loop half, event Loop end, complete Loop, "
                     + "event Loop zero, event Loop half, event Loop end, complete Loop, "
                     + "event Loop zero, event Loop half", rec.Take());
        // AnimationTime wraps with each cycle, while TrackTime keeps adding up.
        Assert.Equal(0.6f, state.GetCurrent(0)!.AnimationTime, 4);
        Assert.Equal(2.6f, state.GetCurrent(0)!.TrackTime, 4);
    }

    [Fact]
    public void Events_at_time_zero_and_at_the_end_fire_once_each_cycle_when_a_step_lands_on_the_end()
    {
        var (state, rec) = Playing("Loop", true);
        rec.Take();
        // Landing exactly on 1 closes the cycle and also opens the next, so zero fires in this
        // step and must not fire again in the following one.
        state.Update(1f);
        Assert.Equal("event Loop zero, event Loop half, event Loop end, complete Loop, event Loop zero", rec.Take());
        state.Update(0.5f);
        Assert.Equal("event Loop half", rec.Take());
        state.Update(0.5f);
        Assert.Equal("event Loop end, complete Loop, event Loop zero", rec.Take());
    }

    [Fact]
    public void A_one_shot_fires_its_end_event_and_one_complete_then_holds_its_last_pose()
    {
        var (state, rec) = Playing("Once", false);
        rec.Take();
        state.Update(0.3f);
        // The two steps add up to 0.6, past the end at 0.5, where the time then stays.
        state.Update(0.3f);
        Assert.Equal("event Once a, event Once b, complete Once", rec.Take());
        state.Update(5f);
        Assert.Equal("", rec.Take());

        var entry = state.GetCurrent(0)!;
        Assert.True(entry.IsFinished);
        Assert.Equal(0.5f, entry.AnimationTime);
        var skeleton = new Skeleton(state.Data);
        state.Apply(skeleton);
        Assert.Equal(1.5f, skeleton.FindBone("arm")!.X, 4); // setup 0.5 + last key 1
    }

    [Fact]
    public void Stopped_time_fires_nothing_not_even_events_at_zero()
    {
        var (state, rec) = Playing("Loop", true);
        rec.Take();
        // A step of 0 leaves the event at time zero pending, and the next real step delivers it.
        state.Update(0f);
        Assert.Equal("", rec.Take());
        state.Update(0.1f);
        Assert.Equal("event Loop zero", rec.Take());
    }

    [Fact]
    public void Callbacks_carry_the_track_entry_and_the_event_values()
    {
        var state = new AnimationState(SkeletonFixture.Data());
        TrackEntry? seen = null;
        EventData? ev = null;
        // The ??= keeps the first callback only, which for this short step is the event at time
        // zero.
        state.Event += (e, d) => { seen ??= e; ev ??= d; };
        var entry = state.SetAnimation(0, "Loop", true);
        state.Update(0.1f);
        Assert.Same(entry, seen);
        Assert.Equal(0, seen!.TrackIndex);
        Assert.True(seen.Loop);
        Assert.Equal(("zero", 3, 0.5f, "hi"), (ev!.Name, ev.Int, ev.Float, ev.String));
    }

    // Each trigger hands over from "Loop" to the one-shot "Once" from inside a callback of "Loop". The log has
    // one part for setting "Loop" and one for each step of 1.2, 0.3, 0.3 and 2 seconds ("-" when quiet).
    [Theory]
    [InlineData("start", "start Loop, start Once | event Once a, event Once b, complete Once | - | - | -")]
    [InlineData("event", "start Loop | event Loop zero, event Loop half, start Once | event Once a | event Once b, complete Once | -")]
    [InlineData("complete", "start Loop | event Loop zero, event Loop half, event Loop end, complete Loop, start Once | event Once a | event Once b, complete Once | -")]
    public void Setting_an_animation_inside_a_callback_starts_it_cleanly(string trigger, string expected)
    {
        var state = new AnimationState(SkeletonFixture.Data());
        var rec = new CallbackRecorder(state);
        bool handedOver = false;
        // Runs for every callback of the chosen kind, including those of "Once". The flag and the
        // name check limit it to a single handover; without them the "start" case would call
        // itself again from the start it causes.
        void HandOver(TrackEntry e)
        {
            if (handedOver || e.Animation.Name != "Loop") return;
            handedOver = true;
            state.SetAnimation(0, "Once", false);
        }
        // These handlers are added after the recorder, so the log shows the triggering callback
        // before "start Once".
        switch (trigger)
        {
            case "start": state.Start += HandOver; break;
            case "complete": state.Complete += HandOver; break;
            case "event": state.Event += (e, d) => { if (d.Name == "half") HandOver(e); }; break;
        }

        var log = new List<string>();
        state.SetAnimation(0, "Loop", true);
        log.Add(rec.Take());
        foreach (var step in new[] { 1.2f, 0.3f, 0.3f, 2f })
        {
            // A handover during a step drops the rest of that step. In the "event" case, half
            // comes by 0.5 of the 1.2 seconds, yet "Loop" fires no end or complete and "Once" does
            // not move until the next step. In the "start" case "Once" is already playing, so the
            // same 1.2 seconds cover all of it.
            state.Update(step);
            var part = rec.Take();
            log.Add(part.Length == 0 ? "-" : part);
        }
        Assert.Equal(expected, string.Join(" | ", log));
        Assert.Equal("Once", state.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void A_one_shot_restarted_from_its_own_complete_plays_again_without_a_second_complete_in_the_same_step()
    {
        var state = new AnimationState(SkeletonFixture.Data());
        var rec = new CallbackRecorder(state);
        int restarts = 0;
        // Only the first complete restarts the animation; the second finds restarts at 1 and lets
        // it finish.
        state.Complete += e => { if (restarts++ < 1) state.SetAnimation(0, e.Animation, false); };
        state.SetAnimation(0, "Once", false);
        // 0.6 passes the end at 0.5. The restarted play reports its start in this step, but its
        // events wait for the next Update.
        state.Update(0.6f);
        Assert.Equal("start Once, event Once a, event Once b, complete Once, start Once", rec.Take());
        state.Update(0.6f);
        Assert.Equal("event Once a, event Once b, complete Once", rec.Take());
        state.Update(0.6f);
        Assert.Equal("", rec.Take());
    }

    [Fact]
    public void An_unknown_name_or_another_skeletons_animation_is_reported_and_what_plays_goes_on()
    {
        var log = new RecordingLog();
        var state = new AnimationState(SkeletonFixture.Data(), log);
        var playing = state.SetAnimation(0, "Loop", true);
        Assert.Null(state.SetAnimation(0, "Dance", true));
        // This "Once" has a name the state knows, but the object comes from a separate Data()
        // call, so a matching name is not enough.
        Assert.Null(state.SetAnimation(0, SkeletonFixture.Data().FindAnimation("Once")!, true));
        // Both refusals return null and leave the current entry in place, the very same object.
        Assert.Same(playing, state.GetCurrent(0));
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("\"Dance\"", log.Errors[0]);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_others_still_hear_the_animation()
    {
        var log = new RecordingLog();
        var state = new AnimationState(SkeletonFixture.Data(), log);
        int completes = 0;
        // Throws on each call, so both events of "Once" fail within the single step below, and
        // complete must still arrive after them.
        state.Event += (_, _) => throw new InvalidOperationException("boom");
        state.Complete += _ => completes++;
        state.SetAnimation(0, "Once", false);
        state.Update(1f);
        Assert.Equal(1, completes);
        Assert.Equal(2, log.Errors.Count); // one for each of the two events
    }
}
