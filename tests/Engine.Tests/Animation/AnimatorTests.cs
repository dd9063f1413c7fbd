/*
 * Drives an Animator through whole frames of simulated time and checks what it leaves on the
 * object tree: the current state, the pose, the tint, pending triggers and logged errors. The
 * constructor builds a small cat hierarchy and gives it a controller parsed from inline JSON; a
 * test then sets triggers or calls Play, lets the world run, and reads the result. Triggers and
 * Play take effect in the frames that follow, so nearly all checks come after a run. xUnit creates
 * a new instance per test, so no pose, trigger or log entry carries over.
 */
using System.Numerics;
using LittleFixes.Engine.Animation;

namespace LittleFixes.Engine.Tests.Animation;

/// <summary>Counts the animation events that reach an operation on the animator's object.</summary>
public sealed class EventProbe : Component
{
    public int Hits;
    /// <summary>
    /// The event in the cat's JSON reaches this through the text "EventProbe.Hit", so renaming the
    /// class or the method means changing that string too.
    /// </summary>
    public void Hit() => Hits++;
}

public sealed class AnimatorTests : IDisposable
{
    // Idle turns the cat a quarter round each second; Pop (half a second) moves the hand, grows the
    // cat, reddens the glow and hides the arm after a quarter second, then goes back to Idle.
    private const string CatJson = """
    {
      "default": "Idle",
      "states": [
        { "name": "Idle", "length": 1, "loop": true,
          "tracks": [ { "path": "", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } ] },
        { "name": "Pop", "length": 0.5,
          "tracks": [
            { "path": "Arm/Hand", "property": "position", "keys": [ { "time": 0, "value": [0, 0] }, { "time": 0.5, "value": [2, 4] } ] },
            { "path": "", "property": "scale", "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 2 } ] },
            { "path": "Glow", "property": "tint", "keys": [ { "time": 0, "value": "#FFFFFF" }, { "time": 0.5, "value": "#FF000000" } ] },
            { "path": "Arm", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.25, "value": false } ] } ],
          "events": [ { "time": 0.1, "name": "EventProbe.Hit" } ] },
        { "name": "PointDraw", "length": 1, "loop": true,
          "tracks": [ { "path": "", "property": "rotation", "keys": [ { "time": 0, "value": -10, "stepped": true }, { "time": 0.5, "value": 10 } ] } ] }
      ],
      "transitions": [
        { "from": "Idle", "to": "Pop", "trigger": "click2" },
        { "from": "Pop", "to": "Idle" },
        { "from": "*", "to": "PointDraw", "trigger": "draw" }
      ]
    }
    """;

    /// <summary>
    /// Field initializers run before the constructor body, so the runtime already exists when the
    /// cat is built.
    /// </summary>
    private readonly AnimationWorld _w = new();
    private readonly GameObject _cat, _arm, _hand, _glow;
    private readonly Animator _animator;
    private readonly EventProbe _probe;

    /// <summary>
    /// The object names and their nesting must match the track paths in the JSON: "Arm/Hand" is
    /// looked up from the cat downwards, and an empty path is the cat itself. No frame runs here,
    /// so a test may still change the animator before its first tick.
    /// </summary>
    public AnimatorTests()
    {
        var rt = _w.Runtime;
        _cat = rt.CreateObject("Cat");
        _arm = rt.CreateObject("Arm", _cat.Transform);
        _hand = rt.CreateObject("Hand", _arm.Transform);
        _glow = rt.CreateObject("Glow", _cat.Transform);
        _glow.AddComponent<TintedBox>();
        _probe = _cat.AddComponent<EventProbe>();
        _animator = _cat.AddComponent<Animator>();
        _animator.controller = AnimatorController.Parse("Animators/cat", CatJson);
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Asks the animator again at each read, so it gives the state as of the last frame run or call
    /// made.
    /// </summary>
    private string State => _animator.GetCurrentStateInfo().Name;

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_is_used_up()
    {
        _w.Run(0.2f);
        Assert.Equal("Idle", State);

        // One frame is enough to take the transition, and taking it consumes the trigger.
        _animator.SetTrigger("click2");
        _w.Run(1f / 60);
        Assert.Equal("Pop", State);
        Assert.False(_animator.IsTriggerSet("click2"));

        // Pop ends by itself and the used trigger does not send it round again.
        _w.Run(0.6f);
        Assert.Equal("Idle", State);
        // Half a second more in Idle would show a leftover trigger, since Idle is the state that
        // answers click2.
        _w.Run(0.5f);
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void A_trigger_with_no_way_out_of_the_current_state_waits_and_reset_cancels_it()
    {
        _animator.SetTrigger("click2");
        _w.Run(0.1f);
        Assert.Equal("Pop", State);

        // Pop has no click2 transition: the trigger waits and fires as soon as Idle is back.
        _animator.SetTrigger("click2");
        // Pop has about 0.4 s left of its 0.5 s. Idle then returns, the waiting trigger fires, and
        // at the end of these 0.6 s the second Pop is roughly 0.2 s old, so the state reads Pop
        // again.
        _w.Run(0.6f);
        Assert.Equal("Pop", State);

        _animator.SetTrigger("click2");
        // Reset comes before any frame could use the trigger, so when this Pop ends nothing is
        // waiting and Idle stays.
        _animator.ResetTrigger("click2");
        _w.Run(0.6f);
        Assert.Equal("Idle", State);
        Assert.False(_animator.IsTriggerSet("click2"));
    }

    [Fact]
    public void A_transition_from_any_state_leaves_whatever_plays()
    {
        _animator.SetTrigger("click2");
        _w.Run(0.1f);
        // Pop has no transition of its own for "draw"; only the one from "*" can answer, and it
        // does so before Pop has finished.
        _animator.SetTrigger("draw");
        _w.Run(1f / 60);
        Assert.Equal("PointDraw", State);
        // Stepped key: -10 held until the next key at half a cycle.
        _w.Run(0.3f);
        // About 0.32 s into the state, before the key at 0.5 s. Blending between the keys would
        // give a value well above -10, so the exact comparison proves the hold.
        Assert.Equal(-10f, _cat.Transform.LocalRotation);
    }

    [Fact]
    public void Play_by_name_from_a_normalised_time_writes_that_pose_on_the_object_and_its_children()
    {
        _w.Run(0.1f);
        // The start point is a fraction of the state's length: 0.6 of 0.5 s is 0.3 s.
        _animator.Play("Pop", 0, 0.6f);
        _w.Run(1f / 60);

        var info = _animator.GetCurrentStateInfo();
        Assert.Equal("Pop", info.Name);
        // The frame after Play shows the requested point itself without advancing past it, which
        // is why the fraction is still 0.6.
        Assert.Equal(0.6f, info.NormalizedTime, 3);
        // At 0.3 s of 0.5 s the hand is 0.6 of the way from (0, 0) to (2, 4), which is (1.2, 2.4).
        // The tolerance absorbs float rounding.
        Assert.Equal(new Vector3(1.2f, 2.4f, 0), _hand.Transform.LocalPosition, new Vector3Near(1e-4f));
        Assert.Equal(1.6f, _cat.Transform.LocalScale.X, 4);
        // The scale track takes the cat from 1 to 2, so X is 1.6 here, while Z keeps its 1.
        Assert.Equal(1f, _cat.Transform.LocalScale.Z);
        var tint = _glow.GetComponent<TintedBox>()!.Tint;
        // From opaque white to transparent red, the red channel stays at 1 while green and alpha
        // fall from 1 to 0, leaving 0.4 at this point.
        Assert.Equal(1f, tint.R, 4);
        Assert.Equal(0.4f, tint.G, 4);
        Assert.Equal(0.4f, tint.A, 4);
        // The active key at 0.25 s has been passed, so the arm is off. The hand below it was posed
        // all the same.
        Assert.False(_arm.ActiveSelf);
        // The event at 0.1 s lies before the point played from.
        Assert.Equal(0, _probe.Hits);
    }

    [Fact]
    public void An_unknown_state_is_reported_once_and_the_current_one_plays_on()
    {
        _w.Run(0.1f);
        _animator.Play("Dance");
        _animator.Play("Dance");
        _w.Run(0.1f);
        Assert.Equal("Idle", State);
        // Two failed calls give one error, and it names both the state and the object so the
        // culprit can be found.
        Assert.Single(_w.Log.Errors, e => e.Contains("\"Dance\"") && e.Contains("Cat"));
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose_and_starts_over_when_enabled_again()
    {
        _w.Run(0.5f);
        float held = _cat.Transform.LocalRotation;
        // Half a second at 90 degrees per second is about 45; the range leaves room for a frame
        // that does not advance the time.
        Assert.InRange(held, 40f, 46f);

        _animator.Enabled = false;
        _animator.SetTrigger("click2");
        _w.Run(1f);
        Assert.Equal(held, _cat.Transform.LocalRotation);

        _animator.Enabled = true;
        _w.Run(1f / 60);
        Assert.Equal("Idle", State);
        // Exactly zero, because the first frame after enabling shows the start of Idle before time
        // moves on.
        Assert.Equal(0f, _cat.Transform.LocalRotation);
        // The trigger set while it was off did not survive the fresh start.
        Assert.False(_animator.IsTriggerSet("click2"));
    }

    [Fact]
    public void Showing_the_object_again_replays_from_the_default_state()
    {
        // PointDraw is not the default state, so finding Idle afterwards can only come from a
        // fresh start.
        _animator.Play("PointDraw");
        _w.Run(0.3f);
        _cat.SetActive(false);
        _w.Run(0.3f);
        _cat.SetActive(true);
        _w.Run(1f / 60);
        Assert.Equal("Idle", State);
    }

    [Fact]
    public void Keep_state_on_disable_goes_on_where_it_was()
    {
        _animator.keepStateOnDisable = true;
        _animator.Play("PointDraw");
        _w.Run(0.2f);
        _animator.Enabled = false;
        _w.Run(0.5f);
        _animator.Enabled = true;
        _w.Run(1f / 60);
        var info = _animator.GetCurrentStateInfo();
        Assert.Equal("PointDraw", info.Name);
        // Twelve frames make 0.2 s, and the range allows about one frame either way. The half
        // second spent disabled must not be counted.
        Assert.InRange(info.Time, 0.18f, 0.23f);
    }

    [Fact]
    public void Events_call_the_operation_once_each_time_the_state_passes_them()
    {
        _animator.SetTrigger("click2");
        _w.Run(0.4f);
        Assert.Equal(1, _probe.Hits);
        // Lets Pop finish and Idle return, so the next trigger enters Pop anew and passes the
        // event a second time.
        _w.Run(1f);
        _animator.SetTrigger("click2");
        _w.Run(0.4f);
        Assert.Equal(2, _probe.Hits);
    }

    [Fact]
    public void Game_time_stops_it_and_real_time_does_not()
    {
        _w.Run(0.2f);
        _w.Runtime.Time.TimeScale = 0;
        float before = _cat.Transform.LocalRotation;
        _w.Run(0.3f);
        Assert.Equal(before, _cat.Transform.LocalRotation);

        _animator.realTime = true;
        _w.Run(0.3f);
        // At 90 degrees per second, 0.3 s adds about 27 degrees. Starting near 18, the turn stays
        // below the loop's end at 90, so the comparison is not upset by a wrap.
        Assert.True(_cat.Transform.LocalRotation > before + 20f);
    }

    [Theory]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "two states are named \"A\"")]
    [InlineData("""{ "default": "B", "states": [ { "name": "A" } ] }""", "\"default\" names no state \"B\"")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "A", "to": "Z", "trigger": "t" } ] }""", "\"to\" names no state \"Z\"")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "*", "to": "A" } ] }""", "needs a \"trigger\"")]
    [InlineData("""{ "states": [ { "name": "A", "tracks": [ { "path": "x", "property": "wobble", "keys": [ { "value": 1 } ] } ] } ] }""", "state \"A\", track 0: \"property\" must be")]
    [InlineData("""{ "states": [ { "name": "A", "tracks": [ { "property": "scale", "keys": [ { "time": 1, "value": 1 }, { "time": 0, "value": 2 } ] } ] } ] }""", "key 1: keys must be in time order")]
    [InlineData("""{ "states": [ { "name": "A", "tracks": [ { "property": "tint", "keys": [ { "value": "#GG0000" } ] } ] } ] }""", "is not a colour")]
    [InlineData("""{ "states": [ { "name": "A", "tracks": [ { "property": "position", "keys": [ { "value": 3 } ] } ] } ] }""", "must be a list of 2 numbers")]
    public void A_broken_controller_names_where_it_is_broken(string json, string expected)
    {
        // The third argument is the file name that the message must carry, next to the place of
        // the mistake inside the JSON.
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse("Animators/bad", json, "Animators/bad.json"));
        Assert.Contains("Animators/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_controller_loads_as_an_asset_and_a_broken_file_is_reported_once()
    {
        _w.Write("Animators/cat.json", CatJson);
        _w.Write("Animators/broken.json", """{ "states": [ { "name": 3 } ] }""");
        var db = _w.Runtime.Assets;
        var cat = db.Load<AnimatorController>("Animators/cat");
        Assert.NotNull(cat);
        Assert.Equal(new[] { "Idle", "Pop", "PointDraw" }, cat!.Layers[0].States.Select(s => s.Name));
        Assert.Null(db.Load<AnimatorController>("Animators/broken"));
        // The second load of the broken file also gives null but must not log again, as the count
        // below checks.
        Assert.Null(db.Load<AnimatorController>("Animators/broken"));
        Assert.Single(_w.Log.Errors, e => e.Contains("broken.json") && e.Contains("\"name\" must be a string"));

        // A scene file names the controller by its resource path.
        _w.Write("UI/dot.json", """{ "name": "Dot", "components": [ { "type": "Animator", "controller": "Animators/cat" } ] }""");
        var dot = _w.Runtime.Instantiate(db.LoadTemplate("UI/dot")!);
        var animator = dot.GetComponent<Animator>()!;
        // The scene gets the very instance loaded above, so animators naming the same path share
        // one controller.
        Assert.Same(cat, animator.controller);
        animator.Play("PointDraw");
        _w.Run(1f / 60);
        Assert.Equal("PointDraw", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void A_keyed_child_that_is_missing_is_reported_and_the_rest_still_plays()
    {
        // Removed before the first frame, so the animator meets the gap when it looks up its
        // tracks. At 0.8 of Pop the scale is 1.8, which shows the other tracks still run.
        _w.Runtime.DestroyImmediate(_hand);
        _animator.Play("Pop", 0, 0.8f);
        _w.Run(1f / 60);
        Assert.Equal(1.8f, _cat.Transform.LocalScale.X, 4);
        Assert.Single(_w.Log.Errors, e => e.Contains("Arm/Hand"));
    }

    [Fact]
    public void Layers_play_side_by_side_and_play_on_layer_minus_one_finds_the_state()
    {
        var two = AnimatorController.Parse("two", """
        { "layers": [
            { "states": [ { "name": "Spin", "length": 1, "loop": true, "tracks": [ { "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 360 } ] } ] } ] },
            { "name": "Face", "default": "Calm", "states": [
                { "name": "Calm", "tracks": [ { "path": "Glow", "property": "tint", "keys": [ { "value": "#FFFFFF" } ] } ] },
                { "name": "Blush", "tracks": [ { "path": "Glow", "property": "tint", "keys": [ { "value": "#FF8080" } ] } ] } ] } ] }
        """);
        _animator.controller = two;
        // Blush exists only in the second layer; -1 leaves it to the animator to find the layer.
        _animator.Play("Blush", -1);
        _w.Run(0.25f);
        Assert.Equal("Spin", _animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Blush", _animator.GetCurrentStateInfo(1).Name);
        // A quarter second of a full turn per second is about 90 degrees; 60 leaves a wide margin.
        Assert.True(_cat.Transform.LocalRotation > 60f);
        Assert.Equal(Color.FromHex("#FF8080"), _glow.GetComponent<TintedBox>()!.Tint);
    }
}

internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and so must share a hash code; a constant is the
    /// simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
