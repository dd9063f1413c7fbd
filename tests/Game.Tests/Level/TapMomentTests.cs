/*
 * Builds a small level out of JSON written into a GameWorld, then steps the world's time and
 * presses at fixed points to see which taps solve a step. Each test starts with Open, which writes
 * the skeleton and the level, loads them and leaves the first step current. WaitFor then lines the
 * run up with the idle animation, so that a press falls on a known side of the moment. Results are
 * read from the step's active flag (off once solved), the Sign object and the log.
 */
using System.Numerics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// A two-tap level whose first tap waits for its moment (the bone "peek" stands at y 1, inside the moment's box,
/// for the second half of each one-second idle cycle, and at 0 for the first) and whose second tap's prop
/// answers a press before its turn: real presses through the engine, read back on the step objects and the log.
/// </summary>
[Collection("launcher")]
public sealed class TapMomentTests : IDisposable
{
    /// <summary>
    /// The centres of the two steps' boxes. Each box is 1.5 wide, so the first ends at x 0.75 and
    /// the second begins at x 1.75: a tap on one can't touch the other.
    /// </summary>
    private static readonly Vector2 First = Vector2.Zero, Second = new(2.5f, 0);

    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so it changes once the game goes on to the next step; a test
    /// that checks the first step after its tap keeps it in a local. Moment stays with the first
    /// step throughout.
    /// </summary>
    private ObjectController Current => _world.Game!.CurrentObj!;
    private TapMoment Moment => _world.Game!.currentLevel!.objects[0].GetComponent<TapMoment>()!;
    private GameObject Sign => _world.Game!.currentLevel!.GameObject.Transform.Find("Sign")!.GameObject;

    /// <summary>
    /// The bone name goes into the level alone. The skeleton has "peek" whatever is asked for, so
    /// another name gives a moment whose bone can't be found.
    /// </summary>
    private void Open(string bone = "peek")
    {
        // A stepped key holds its value until the next one: y is 0 up to 0.5 s, then 1 until the
        // loop at 1 s. Against the box's y range of 0.5 to 2, the moment is shut for half a second
        // and open for the next half.
        _world.Write("Skeletons/moment.json", """
            { "bones": [ { "name": "root" }, { "name": "peek", "parent": "root" } ],
              "animations": {
                "Idle": { "duration": 1, "bones": { "peek": { "translate": [
                  { "time": 0, "y": 0, "curve": "stepped" }, { "time": 0.5, "y": 1, "curve": "stepped" }, { "time": 1, "y": 0 } ] } } },
                "IdleToIdle1": { "duration": 0.3 }, "Idle1": { "duration": 1 }, "FinishToWin": { "duration": 0.3 }, "Win": { "duration": 0.5 } } }
            """);
        // Pegs covers the same spot as Step2, which starts inactive, so an early press there meets
        // the prop and not the step.
        _world.Write("Level/level1.json", $$"""
            { "name": "level1", "components": [ { "type": "LevelController", "playBegin_anim": false,
                "spineLv": { "ref": "level1/Spine" }, "AllObject": { "ref": "level1/AllObject" },
                "objects": [ { "ref": "level1/AllObject/Step1" }, { "ref": "level1/AllObject/Step2" } ] } ],
              "children": [
                { "name": "Spine", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/moment" } ] },
                { "name": "Sign" },
                { "name": "Pegs", "position": [2.5, 0, 0.01], "components": [ { "type": "BoxCollider2D", "Size": [1.5, 1.5] },
                  { "type": "NotYet", "step": { "ref": "level1/AllObject/Step2" }, "wrongSign": { "ref": "level1/Sign" } } ] },
                { "name": "AllObject", "children": [
                  { "name": "Step1", "components": [
                    { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Click", "NameAnim": "IdleToIdle1" },
                    { "type": "BoxCollider2D", "Size": [1.5, 1.5] },
                    { "type": "TapMoment", "skeletonAnimation": { "ref": "level1/Spine" }, "boneName": "{{bone}}",
                      "min": [-1, 0.5], "max": [1, 2], "wrongSign": { "ref": "level1/Sign" }, "wrongSeconds": 0.5 } ] },
                  { "name": "Step2", "active": false, "position": [2.5, 0], "components": [
                    { "type": "ObjectController", "indexOrder": 2, "TypePlay": "Click", "NameAnim": "" },
                    { "type": "BoxCollider2D", "Size": [1.5, 1.5] } ] } ] } ] }
            """);
        LevelFiles.UseCatalogue(1);
        _world.AddGameplay(stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        _world.Tick();
        _world.Game!.LoadLevel(1);
        _world.Tick();
    }

    /// <summary>
    /// Waits for the opposite side first, so it returns at the start of a phase and not somewhere
    /// inside it. Called with true while y is already 1, it runs through the drop to 0 and stops at
    /// the next rise, with close to 0.5 s left for the press.
    /// </summary>
    private void WaitFor(bool open)
    {
        _world.RunUntil(() => Moment.IsOpen != open, 2, "the other side of the moment");
        _world.RunUntil(() => Moment.IsOpen == open, 2, open ? "the moment" : "the end of the moment");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_counts_only_when_pressed_in_its_moment_and_one_out_of_it_is_a_wrong_move(bool open)
    {
        Open();
        var first = Current;
        WaitFor(open);

        _world.Tap(First);

        Assert.Equal(!open, first.GameObject.ActiveSelf);
        Assert.Equal(open, _world.Log.HasInfo("true click"));
        Assert.Equal(!open, _world.Log.HasInfo("tap out of its moment"));
        Assert.Equal(!open, Sign.ActiveSelf);
    }

    [Fact]
    public void It_is_the_press_that_is_judged_and_the_step_waits_for_a_tap_in_the_moment_after_a_wrong_one()
    {
        Open();
        var first = Current;
        WaitFor(open: true);
        _world.RunUntil(() => !Moment.IsOpen, 2, "the end of the moment");
        _world.Press(First);
        // The press is held across the change, so the release falls inside the moment, and the tap
        // is wrong all the same.
        WaitFor(open: true);
        _world.Release(First);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.True(Sign.ActiveSelf);
        // Just longer than the level's wrongSeconds of 0.5, after which the sign is hidden again.
        _world.Run(0.55f);
        Assert.False(Sign.ActiveSelf);

        // Now the reverse, pressed inside and released outside. It counts, and the total of one
        // log line below shows that this tap added none.
        WaitFor(open: true);
        _world.Press(First);
        _world.RunUntil(() => !Moment.IsOpen, 2, "the end of the moment");
        _world.Release(First);

        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, _world.Log.CountInfo("tap out of its moment"));
    }

    [Fact]
    public void A_moment_on_a_bone_the_skeleton_lacks_is_reported_and_its_tap_never_counts()
    {
        Open(bone: "nope");
        var first = Current;

        // Four taps 0.3 s or more apart span at least 0.9 s of the one-second cycle, so they can't
        // all fall in its shut half: with a bone that was found, one of them would have solved the
        // step.
        for (int i = 0; i < 4; i++)
        {
            _world.Tap(First);
            _world.Run(0.3f);
        }

        Assert.True(first.GameObject.ActiveSelf);
        Assert.Contains(_world.Log.Errors, e => e.Contains("finds no bone \"nope\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_press_on_a_later_steps_prop_is_a_wrong_move_until_its_turn()
    {
        Open();
        _world.Tap(Second);
        Assert.True(_world.Log.HasInfo("Pegs before its turn"));
        Assert.True(Sign.ActiveSelf);
        Assert.Equal(1, Current.indexOrder);

        WaitFor(open: true);
        _world.Tap(First);
        // Outlasts the 0.3 s IdleToIdle1 animation of the first step, so the second is current by
        // the next tap.
        _world.Run(0.4f);
        Assert.Equal(2, Current.indexOrder);
        _world.Tap(Second);

        Assert.False(Current.GameObject.ActiveSelf);
        // Still the one line from the early tap: with Step2 current, the same point solves the
        // step and the prop adds nothing to the log.
        Assert.Equal(1, _world.Log.CountInfo("Pegs before its turn"));
    }
}
