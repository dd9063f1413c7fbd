/*
 * Checks tweens the way a scene uses them: JSON is written to a scratch folder, loaded as a
 * template, instantiated, and then run frame by frame. The tests cover when a tween starts, what
 * rewinding, hiding and restarting do to the node, and what is reported when a fade has no target.
 * A test reads the node's transform or the log after running the world, which is new for each
 * test.
 */
using System.Numerics;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Tests.Animation;

public sealed class TweenComponentTests : IDisposable
{
    // The hint button's nudge as a level designer writes it: a little hop up and back, forever, held until asked.
    private const string HintButton = """
    { "name": "btnHint", "position": [3, -7],
      "components": [ { "type": "TweenComponent", "kind": "Move", "to": [0, 0.4], "relative": true, "duration": 0.25,
                        "ease": "OutBack", "loops": -1, "yoyo": true, "playOnEnable": false } ] }
    """;

    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The file path is the same whatever the JSON describes, so a test places one object only.
    /// Instantiating is also what sets off a tween that plays on enable.
    /// </summary>
    private (Transform node, TweenComponent tween) Place(string json)
    {
        _w.Write("UI/btnHint.json", json);
        var template = _w.Runtime.Assets.LoadTemplate("UI/btnHint");
        Assert.NotNull(template);
        var go = _w.Runtime.Instantiate(template!);
        return (go.Transform, go.GetComponent<TweenComponent>()!);
    }

    [Fact]
    public void A_scene_tween_waits_to_be_played_and_rewind_puts_it_back_at_the_start_stopped()
    {
        var (node, tween) = Place(HintButton);
        Assert.Equal(TweenKind.Move, tween.kind);
        Assert.Equal(Ease.OutBack, tween.ease);
        _w.Run(0.5f);
        // With playOnEnable false, half a second of frames must leave the node where the scene put
        // it.
        Assert.Equal(new Vector3(3, -7, 0), node.LocalPosition);

        tween.Play();
        _w.Run(0.2f);
        // OutBack overshoots: 0.2 s of 0.25 s already puts the hop slightly past its 0.4, near
        // -6.58.
        Assert.True(node.LocalPosition.Y > -6.8f);
        Assert.Equal(3f, node.LocalPosition.X);

        tween.Rewind();
        Assert.Equal(new Vector3(3, -7, 0), node.LocalPosition);
        Assert.False(tween.IsPlaying);
        _w.Run(0.5f);
        Assert.Equal(new Vector3(3, -7, 0), node.LocalPosition);

        // Played again it hops from the same place, not from where it was stopped.
        tween.Play();
        _w.Run(0.25f);
        // A quarter second is exactly one leg, so Y is -7 + 0.4 = -6.6. A start taken from the
        // stopped position would end higher.
        Assert.Equal(-6.6f, node.LocalPosition.Y, 3);
    }

    [Fact]
    public void Rewinding_a_tween_that_never_played_moves_nothing()
    {
        var (node, tween) = Place(HintButton);
        // Moved away from the scene position so that a rewind to a start never recorded would
        // show.
        node.LocalPosition = new Vector3(1, 1, 0);
        tween.Rewind();
        _w.Run(0.1f);
        Assert.Equal(new Vector3(1, 1, 0), node.LocalPosition);
    }

    [Fact]
    public void Play_on_enable_plays_at_each_showing_and_hiding_pauses_it()
    {
        var (node, tween) = Place("""
        { "name": "Star", "components": [ { "type": "TweenComponent", "kind": "Scale", "useFrom": true, "from": [0, 0], "to": [1, 1],
                                            "duration": 0.2, "ease": "Linear", "realTime": true } ] }
        """);
        // Game time stands still, so progress can only come from realTime: 0.1 s of 0.2 s gives
        // half the scale.
        _w.Runtime.Time.TimeScale = 0;
        _w.Run(0.1f);
        float half = node.LocalScale.X;
        Assert.Equal(0.5f, half, 3);

        node.GameObject.SetActive(false);
        _w.Run(0.5f);
        Assert.Equal(half, node.LocalScale.X);

        node.GameObject.SetActive(true);
        _w.Run(1f / 60);
        // Below half means the showing began again from zero; resuming would have gone above it.
        Assert.True(node.LocalScale.X < half);
        _w.Run(0.5f);
        Assert.Equal(1f, node.LocalScale.X);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Restart_replays_a_finished_tween_and_complete_runs_its_bound_operations()
    {
        var (node, tween) = Place("""
        { "name": "Door", "components": [ { "type": "TweenComponent", "kind": "Rotate", "to": [90, 0], "duration": 0.1, "playOnEnable": false } ] }
        """);
        int done = 0;
        tween.onComplete.AddListener(() => done++);
        tween.Play();
        _w.Run(0.3f);
        Assert.Equal(90f, node.LocalRotation);
        tween.Restart();
        // Restart puts the start pose back at once, before a frame has run.
        Assert.Equal(0f, node.LocalRotation);
        _w.Run(0.3f);
        Assert.Equal(90f, node.LocalRotation);
        // One call per finished run, although frames go on after the 0.1 s are over.
        Assert.Equal(2, done);
    }

    [Fact]
    public void A_fade_without_anything_tinted_is_reported_once()
    {
        var (_, tween) = Place("""{ "name": "Ghost", "components": [ { "type": "TweenComponent", "kind": "Fade", "to": [0, 0] } ] }""");
        // Repeated plays without a tinted component must still add up to a single error.
        tween.Play();
        tween.Play();
        Assert.Single(_w.Log.Errors, e => e.Contains("Ghost") && e.Contains("fade"));
    }
}
