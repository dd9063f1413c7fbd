/*
 * Plays one level that mixes a drag, a draw and a tap, to check that the three kinds hand over to
 * each other correctly. The constructor writes the files and opens the level, and Drag, Draw and a
 * tap at Tap then solve the steps in that order. After each one the tests look at the animation,
 * the current step, the badges or the sound log. A new instance, and so a new world, is made for
 * each test, and later steps can be reached only by solving the earlier ones.
 */
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// One level of three kinds: a drag (piece at (-1.5, -2) onto the box at (1.5, 2)), then a draw (zone at
/// (-2, 0), checkpoints at (0, 0) and (1.5, 0)), then a tap at (0, -4). The drag and the draw end in the two
/// transitions of the fixture skeleton, so the level goes Idle, Idle1, Idle2, then the win. The first
/// transition's sound table has one entry, where its events are numbered 1 and 4; the win's has one.
/// </summary>
[Collection("launcher")]
public sealed class MixedLevelTests : IDisposable
{
    /// <summary>
    /// These points repeat positions from the template below: the piece, the box and the bell.
    /// Moving one there means moving it here as well.
    /// </summary>
    private static readonly Vector2 Home = new(-1.5f, -2f), Target = new(1.5f, 2f), Tap = new(0f, -4f);
    // Ink lands 0.2 above the pointer: a pointer run along y = -0.2 inks y = 0.
    private static readonly Vector2 InZone = new(-2f, -0.2f), PastBoth = new(2f, -0.2f);

    /// <summary>
    /// The layer masks are bits of the layer numbers: 512 is 1 shifted by 9, the target's layer,
    /// and 256 is 1 shifted by 8, the layer of the zone and the checkpoints. Pieces and Strokes are
    /// deliberately moved or scaled, so that reparenting under them would show up as a shift.
    /// </summary>
    private const string Template = """
        { "name": "level1",
          "components": [ { "type": "LevelController", "playBegin_anim": false,
            "spineLv": { "ref": "level1/Spine" }, "AllObject": { "ref": "level1/AllObject" },
            "AllObj_Drag": { "ref": "level1/Pieces" }, "AllObj_Draw": { "ref": "level1/Strokes" },
            "IdleToIdle1": [6], "Win": [5],
            "objects": [ { "ref": "level1/AllObject/Carry" }, { "ref": "level1/AllObject/Line" }, { "ref": "level1/AllObject/Bell" } ] } ],
          "children": [
            { "name": "Spine", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/level" } ] },
            { "name": "Pieces", "position": [3, 1, 0] },
            { "name": "Strokes", "position": [0, 3, 0], "scale": [2, 2, 1] },
            { "name": "Target", "tag": "TargetDrop", "layer": 9, "position": [1.5, 2, 0], "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] },
            { "name": "AllObject", "children": [
              { "name": "Carry", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Drag", "NameAnim": "IdleToIdle1",
                  "Obj_drag": { "ref": "level1/AllObject/Carry/Piece" }, "Target_drop": { "ref": "level1/Target" }, "layerMask_drag": 512 } ],
                "children": [ { "name": "Piece", "layer": 10, "position": [-1.5, -2, 0.5],
                  "components": [ { "type": "DragObject" }, { "type": "CircleCollider2D", "Radius": 0.4 } ] } ] },
              { "name": "Line", "active": false, "components": [ { "type": "ObjectController", "indexOrder": 2, "TypePlay": "Draw", "NameAnim": "Idle1ToIdle2",
                  "BrushPrefab": "Templates/Brush", "parentPoint": { "ref": "level1/AllObject/Line/Board/Points" }, "layermask_draw": 256 } ],
                "children": [ { "name": "Board", "children": [
                  { "name": "Zone", "position": [-2, 0], "layer": 8, "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] },
                  { "name": "Points", "children": [
                    { "name": "Point1", "position": [0, 0], "tag": "PointDraw", "layer": 8, "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ] },
                    { "name": "Point2", "position": [1.5, 0], "tag": "PointDraw", "layer": 8, "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ] } ] } ] } ] },
              { "name": "Bell", "active": false, "position": [0, -4], "components": [ { "type": "ObjectController", "indexOrder": 3, "TypePlay": "Click" },
                  { "type": "BoxCollider2D", "Size": [1, 1] } ] } ] } ] }
        """;

    private readonly GameWorld _world = new();

    /// <summary>
    /// The files are in place before the gameplay is added, and the pen is assigned before the
    /// first frame and before the level loads. The last tick leaves the drag as the current step,
    /// ready for input.
    /// </summary>
    public MixedLevelTests()
    {
        LevelFiles.WriteSkeleton(_world);
        _world.Write("Templates/Brush.json", """{ "name": "Brush", "components": [ { "type": "LineRenderer", "Width": 0.18, "Positions": [[0,0,0],[0,0,0]] } ] }""");
        _world.Write("Level/level1.json", Template);
        LevelFiles.UseCatalogue(1);
        var game = _world.AddGameplay(totalLevel: 1, stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        _world.Make("Pen", pen => game.Pen = pen.Transform, active: false);
        _world.Tick();
        game.LoadLevel(1);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private GameController Game => _world.Game!;
    private LevelController Level => Game.currentLevel!;

    /// <summary>
    /// Feeds the pointer as down at a world point and runs one frame, so each call is one frame of
    /// a held move.
    /// </summary>
    private void Hold(Vector2 at)
    {
        _world.Runtime.Input.FeedPointer(_world.ScreenOf(at), true);
        _world.Tick();
    }

    private void Drag()
    {
        // A held piece rides this far above the pointer, so the pointer aims lower by the same
        // amount to bring the piece itself onto the box.
        float lift = Level.objects[0].jump_distance;
        // The press is made without the lift, because it has to hit the piece where it rests.
        _world.Press(Home);
        for (int i = 1; i <= 4; i++) Hold(Vector2.Lerp(Home, Target, i / 4f) - new Vector2(0, lift));
        _world.Release(Target - new Vector2(0, lift));
    }

    private void Draw()
    {
        _world.Press(InZone);
        // The run is 4 units in 80 frames, or 0.05 a frame. It crosses the checkpoint at x = 0
        // around frame 40 and the one at 1.5 around frame 70, and each is 0.4 wide, so neither can
        // be jumped over.
        for (int k = 1; k <= 80; k++) Hold(Vector2.Lerp(InZone, PastBoth, k / 80f));
        _world.Release(PastBoth);
    }

    // For each badge shown: the kind it shows, and whether it is the current one.
    private (int Kind, bool Current)[] Badges()
    {
        var list = new List<(int, bool)>();
        var parent = _world.Badges.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var badge = parent.GetChild(i);
            // Kinds the level does not use have their badge switched off, so they are left out of
            // the list.
            if (!badge.GameObject.ActiveSelf) continue;
            // Child 0 shows the badge as current and child 1 as not current; the check after it
            // demands that exactly one of them is on.
            bool current = badge.GetChild(0).GameObject.ActiveSelf;
            Assert.NotEqual(current, badge.GetChild(1).GameObject.ActiveSelf);
            list.Add((badge.GameObject.GetComponent<TypePlay>()!.typePlay_, current));
        }
        return list.ToArray();
    }

    private void AssertIdleLoop(string name)
    {
        // One and a half idle lengths must be enough to leave a transition and be inside the idle
        // that follows.
        _world.Run(LevelFiles.IdleLength * 1.5f);
        Assert.Equal(name, Level.CurrentAnimation);
        Assert.True(Level.spineLv!.AnimationState.GetCurrent(0)!.Loop, $"{name} loops");
    }

    /// <summary>
    /// Played sounds are found by their line in the error log, so the count covers the whole life
    /// of the world so far.
    /// </summary>
    private int Played(int effect) => _world.Log.Errors.Count(e => e == $"name sound: fx{effect}index: {effect}");

    [Fact]
    public void Each_step_shows_its_badge_and_each_transition_ends_in_its_idle_loop()
    {
        // Drag 1, draw 2, tap 4: three badges of the four, the first one current.
        Assert.Equal([(1, true), (2, false), (4, false)], Badges());
        Assert.Equal(1, Game.CurrentObj!.indexOrder);
        AssertIdleLoop("Idle");

        Drag();
        // Checked before time passes: the release itself must start the transition, and the step
        // number is read only after the idle is reached.
        Assert.Equal("IdleToIdle1", Level.CurrentAnimation);
        AssertIdleLoop("Idle1");
        Assert.Equal(2, Game.CurrentObj!.indexOrder);
        Assert.Equal([(1, false), (2, true), (4, false)], Badges());

        Draw();
        Assert.Equal("Idle1ToIdle2", Level.CurrentAnimation);
        AssertIdleLoop("Idle2");
        Assert.Equal(3, Game.CurrentObj!.indexOrder);
        Assert.Equal([(1, false), (2, false), (4, true)], Badges());

        // The last step has no transition to wait for, so the win is asserted right after the tap.
        _world.Tap(Tap);
        Assert.Equal("FinishToWin", Level.CurrentAnimation);
        Assert.Equal(ResultStatus.DoneAllStep, Level.ResultStatus_);
        Assert.False(_world.Badges.ActiveSelf);
    }

    [Fact]
    public void The_drag_piece_and_the_draw_board_are_gathered_under_their_parents_from_the_start()
    {
        Assert.Equal("Piece", Assert.Single(Children(Level.AllObj_Drag!)));
        Assert.Equal("Board", Assert.Single(Children(Level.AllObj_Draw!)));
        // Gathering moves the objects and does not copy them, so both steps are left without
        // children.
        Assert.Equal(0, Level.objects[0].Transform.ChildCount);
        Assert.Equal(0, Level.objects[1].Transform.ChildCount);
        // Both parents sit off the origin: what is gathered keeps its place in the world.
        Assert.Equal(new Vector3(Home, 0.5f), Level.AllObj_Drag!.GetChild(0).Position);
        // Strokes sits at (0, 3) with scale 2, so the board needs a local position of (0, -1.5)
        // and half scale for the zone to stay at (-2, 0).
        Assert.Equal(new Vector3(-2f, 0f, 0f), Level.AllObj_Draw!.GetChild(0).Find("Zone")!.Position);
        // Gathered out of its inactive step, the board is on show before its turn comes.
        Assert.True(Level.AllObj_Draw!.GetChild(0).GameObject.ActiveInHierarchy);
        // The step stays inactive until its turn even though its board is already visible, so the
        // two must be switched separately.
        Assert.False(Level.objects[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void Sound_events_past_their_table_play_nothing_and_win_sounds_play_in_the_first_cycle_only()
    {
        Drag();
        _world.Run(LevelFiles.TransitionLength + 0.05f);
        // Events 1 and 4 of the first transition: the first plays, the fourth has no entry.
        Assert.Equal(1, Played(6));
        // The log line names the animation and the event number, which proves that event 4 fired
        // and found no entry.
        Assert.True(_world.Log.HasError("IdleToIdle1  4"));
        Draw();
        _world.Run(LevelFiles.TransitionLength + 0.05f);
        _world.Tap(Tap);

        // The win loops four times here, which gives the next two checks their numbers: four
        // events logged but one sound played.
        _world.Run(LevelFiles.FinishLength + LevelFiles.WinLength * 4);
        Assert.Equal("Win", Level.CurrentAnimation);
        Assert.Equal(4, _world.Log.Errors.Count(e => e == "Win  1"));
        Assert.Equal(1, Played(5));
        Assert.DoesNotContain(_world.Log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lists the names in child order, so a test can check both what was gathered and that nothing
    /// else was.
    /// </summary>
    private static string[] Children(Transform t)
    {
        var names = new string[t.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = t.GetChild(i).Name;
        return names;
    }
}
