/*
 * Checks the draw step in a level written as JSON for each test: which strokes solve it, how ink,
 * pen and checkpoints behave, what a focus loss drops and how the hint hand runs. DrawLevel writes
 * the files, starts the gameplay with a stored save, adds the pen and loads level 1. Tests then
 * draw with Stroke or Hold, which feed a held pointer a frame at a time, and read the result
 * through Solved, ActivePoints and Strokes or from the step itself. Points are given as pointer
 * places, so the ink they leave lies 0.2 higher.
 */
using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// A draw step in a small fixture level: a zone box at (-2, 0), checkpoints at (0, 0) and (1.5, 0), and a tap
/// step after it. Ink lands 0.2 above the pointer, so a pointer run along y = -0.2 inks the line y = 0.
/// </summary>
[Collection("launcher")]
public class DrawStepTests
{
    /// <summary>
    /// Pointer height that puts the ink on y = 0, where zone and checkpoints lie: -0.2 + 0.2.
    /// </summary>
    private const float InkY = -0.2f;
    /// <summary>
    /// OutOfZone inks (-2, -3), well below the zone's lower edge at y = -0.5.
    /// </summary>
    private static readonly Vector2 InZone = new(-2f, InkY), OutOfZone = new(-2f, -3.2f);
    /// <summary>
    /// PastFirst inks up to x = 0.5, past the checkpoint at 0 but 0.8 short of the circle around
    /// the one at 1.5.
    /// </summary>
    private static readonly Vector2 PastBoth = new(2f, InkY), PastFirst = new(0.5f, InkY);

    /// <summary>
    /// Checkpoints and Path are lists of x y pairs parted by commas; a third word, hidden, makes a
    /// point inactive. Points turns them into JSON.
    /// </summary>
    private sealed record Fixture(bool Small = false, bool Closed = false, string Checkpoints = "0 0, 1.5 0",
        string Path = "0 0, 1 0, 1 1", float HintSpeed = 5f);

    /// <summary>
    /// JSON needs a decimal point, which a culture with decimal commas would not write.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the child objects for a point list, numbered from 1, so the second entry with the
    /// prefix Path becomes Path2. extra is pasted in after the last property and must therefore
    /// begin with a comma or be empty.
    /// </summary>
    private static string Points(string list, string prefix, string extra)
    {
        // Splitting an empty string still gives one part, which has no second coordinate to read.
        if (list.Length == 0) return "";
        var parts = list.Split(',', StringSplitOptions.TrimEntries);
        return string.Join(", ", parts.Select((p, i) =>
        {
            var xy = p.Split(' ');
            bool hidden = xy.Length > 2 && xy[2] == "hidden";
            return $$"""{ "name": "{{prefix}}{{i + 1}}", "position": [{{xy[0]}}, {{xy[1]}}], "active": {{(hidden ? "false" : "true")}}{{extra}} }""";
        }));
    }

    private static void WriteDrawLevel(GameWorld world, Fixture f)
    {
        world.Write("Templates/Brush.json", """{ "name": "Brush", "components": [ { "type": "LineRenderer", "Width": 0.18, "Positions": [[0,0,0],[0,0,0]] } ] }""");
        const string step = "level1/AllObject/Step1";
        // Layer 8 is the one layer that layermask_draw 256 selects, as 1 << 8 is 256. The zone
        // shares it, but only the checkpoints carry the PointDraw tag.
        string checkpoints = Points(f.Checkpoints, "Point", """, "tag": "PointDraw", "layer": 8, "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ]""");
        // The two dollar signs make double braces the insertion marks, so single braces stay plain
        // JSON. The paths under ref have to match the names and nesting of the children below.
        world.Write("Level/level1.json", $$"""
            { "name": "level1",
              "components": [ { "type": "LevelController", "playBegin_anim": false, "AllObject": { "ref": "level1/AllObject" },
                "AllObj_Draw": { "ref": "level1/Strokes" },
                "objects": [ { "ref": "{{step}}" }, { "ref": "level1/AllObject/Step2" } ] } ],
              "children": [
                { "name": "Strokes" },
                { "name": "AllObject", "children": [
                  { "name": "Step1", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Draw",
                      "BrushPrefab": "Templates/Brush", "parentPoint": { "ref": "{{step}}/Board/Points" }, "layermask_draw": 256,
                      "ParentPoint_moveHandhint_Draw": { "ref": "{{step}}/Board/Path" }, "HandHint_draw": { "ref": "{{step}}/Board/Hand" },
                      "circleShapeHint": {{(f.Closed ? "true" : "false")}}, "Small_Object_Draw": {{(f.Small ? "true" : "false")}},
                      "speedMoveHandHint_draw": {{F(f.HintSpeed)}} } ],
                    "children": [ { "name": "Board", "children": [
                      { "name": "Zone", "position": [-2, 0], "layer": 8, "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] },
                      { "name": "Points", "children": [ {{checkpoints}} ] },
                      { "name": "Path", "active": false, "children": [ {{Points(f.Path, "Path", "")}} ] },
                      { "name": "Hand", "active": false } ] } ] },
                  { "name": "Step2", "active": false, "position": [2, 4], "components": [ { "type": "ObjectController", "indexOrder": 2, "TypePlay": "Click" },
                      { "type": "BoxCollider2D", "Size": [1, 1] } ] } ] } ] }
            """);
    }

    /// <summary>
    /// The files must be written before LoadLevel reads them, and the pen is set before the load so
    /// that it is there from the first stroke. The tick after the load gives the new level a frame
    /// before a test presses.
    /// </summary>
    private static GameWorld DrawLevel(Fixture? f = null)
    {
        var world = new GameWorld();
        WriteDrawLevel(world, f ?? new Fixture());
        LevelFiles.UseCatalogue(1, 1);
        world.AddGameplay(totalLevel: 2, stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        var game = world.Game!;
        world.Make("Pen", pen =>
        {
            world.Make("Sprite", s => s.AddComponent<SpriteRenderer>(), pen.Transform);
            game.Pen = pen.Transform;
        }, active: false);
        world.Tick();
        game.LoadLevel(1);
        world.Tick();
        return world;
    }

    private static ObjectController Step(GameWorld world) => world.Game!.currentLevel!.objects[0];

    /// <summary>Presses at the first point, moves through the rest a frame at a time (0.05 units a frame unless told), and releases unless told not to.</summary>
    private static void Stroke(GameWorld world, Vector2[] points, bool release = true, float step = 0.05f)
    {
        world.Press(points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            // At least one frame, so a repeated point is still held; from InZone to PastBoth is 4
            // units, which makes 80 frames at 0.05.
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / step));
            for (int k = 1; k <= frames; k++) Hold(world, Vector2.Lerp(a, b, k / (float)frames));
        }
        if (release) world.Release(points[^1]);
    }

    private static void Hold(GameWorld world, Vector2 at)
    {
        world.Runtime.Input.FeedPointer(world.ScreenOf(at), true);
        world.Tick();
    }

    // Strokes left under the level's stroke parent (the step's board lives there too).
    private static int Strokes(GameWorld world)
    {
        var parent = world.Game!.currentLevel!.AllObj_Draw!;
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.GetComponent<LineRenderer>() != null) n++;
        return n;
    }

    /// <summary>
    /// Step2 has indexOrder 2, so a solve is seen by the level moving on to it.
    /// </summary>
    private static bool Solved(GameWorld world) => world.Game!.CurrentObj!.indexOrder == 2;

    private static int ActivePoints(ObjectController step) => step.CheckpointsLeft;

    public static TheoryData<string, bool, bool, bool> StrokeCases() => new()
    {
        { "in the zone through both", true, true, true },
        { "in the zone through one", true, false, false },
        { "out of the zone through both", false, true, false },
        { "out of the zone through one", false, false, false },
    };

    [Theory]
    [MemberData(nameof(StrokeCases))]
    public void A_stroke_solves_only_when_it_starts_in_the_zone_and_passes_every_checkpoint(string what, bool inZone, bool both, bool solved)
    {
        using var world = DrawLevel();
        var step = Step(world);
        var start = inZone ? InZone : OutOfZone;
        // A stroke from outside is led through the zone on its way, so these cases fail for where
        // the stroke began and not for missing the zone.
        var points = inZone ? new[] { start, both ? PastBoth : PastFirst } : new[] { start, InZone, both ? PastBoth : PastFirst };

        Stroke(world, points, release: false);
        Assert.Equal(both ? 0 : 1, ActivePoints(step));
        Assert.True(step.BrushClone.Alive(), "the stroke shows while it is drawn");
        world.Release(points[^1]);

        Assert.True(solved == Solved(world), what);
        Assert.Equal(!solved, step.GameObject.ActiveSelf);
        // A failed stroke brings every checkpoint back; the stroke is gone either way.
        if (!solved) Assert.Equal(2, ActivePoints(step));
        Assert.Equal(0, Strokes(world));
        Assert.False(world.Game!.Pen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_a_failed_stroke_the_next_whole_stroke_solves()
    {
        using var world = DrawLevel();
        Stroke(world, new[] { InZone, PastFirst });
        Assert.False(Solved(world));

        Stroke(world, new[] { InZone, PastBoth });
        Assert.True(Solved(world));
    }

    [Fact]
    public void Ink_lands_above_the_pointer_and_the_pen_tip_sits_on_it()
    {
        using var world = DrawLevel();
        var step = Step(world);
        var pen = world.Game!.Pen!;

        world.Press(InZone);
        Hold(world, InZone + new Vector2(0.3f, 0));

        var line = step.currentLineRenderer!;
        // The press lays two points and the move one more, so the newest is at index 2.
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(-2f, 0f, 0), line.GetPosition(0));
        Assert.Equal(-1.7f, line.GetPosition(2).X, 3);
        Assert.Equal(0f, line.GetPosition(2).Y, 3);
        Assert.True(pen.GameObject.ActiveSelf);
        Assert.Equal(-1.7f, pen.Position.X, 3);
        Assert.Equal(InkY, pen.Position.Y, 3);
        Assert.Equal(0f, pen.GetChild(0).Position.Y, 3);
        world.Release(InZone);
    }

    [Fact]
    public void A_still_pointer_lays_no_ink()
    {
        using var world = DrawLevel();
        var step = Step(world);
        world.Press(InZone);
        for (int i = 0; i < 30; i++) Hold(world, InZone);

        Assert.Equal(2, step.currentLineRenderer!.PositionCount);
        Assert.Equal(ObjectController.InkPerStroke, step.limitPointDraw);
        world.Release(InZone);
    }

    [Fact]
    public void Ink_runs_out_at_the_250th_moving_frame_and_comes_back_at_the_release()
    {
        using var world = DrawLevel();
        var step = Step(world);
        var penSprite = world.Game!.Pen!.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;

        // Scribble inside the zone, away from the checkpoints, until the ink is gone; then run through both.
        world.Press(InZone);
        // Each move is 0.002, so 249 of them end 0.498 to the right, just inside the zone's edge
        // at 0.5, and bring the line to 2 + 249 = 251 points.
        for (int i = 1; i <= 249; i++) Hold(world, InZone + new Vector2(0.002f * i, 0));
        Assert.Equal(251, step.currentLineRenderer!.PositionCount);
        Assert.False(step.active1);
        // The 250th move uses up the ink: active1 is set, the pen turns grey and the line gets no
        // new point.
        Hold(world, InZone + new Vector2(0.6f, 0));
        Assert.True(step.active1);
        Assert.Equal(new Color(0.84f, 0.84f, 0.84f, 1f), penSprite.Color);
        Assert.Equal(251, step.currentLineRenderer.PositionCount);
        for (int i = 1; i <= 60; i++) Hold(world, Vector2.Lerp(InZone, PastBoth, i / 60f));

        Assert.Equal(2, ActivePoints(step));
        world.Release(PastBoth);
        Assert.False(Solved(world));
        Assert.Equal(Color.White, penSprite.Color);
        Assert.Equal(ObjectController.InkPerStroke, step.limitPointDraw);
        Assert.False(step.active1);
    }

    [Fact]
    public void A_stroke_that_has_passed_everything_still_solves_after_its_ink_ran_out()
    {
        using var world = DrawLevel();
        Stroke(world, new[] { InZone, PastBoth }, release: false);
        // The way through both takes about 80 moves, so these 260 go beyond the 250 allowed only
        // after the checkpoints are passed.
        for (int i = 1; i <= 260; i++) Hold(world, PastBoth + new Vector2(0, 0.01f * i));
        Assert.True(Step(world).active1);
        world.Release(PastBoth);
        Assert.True(Solved(world));
    }

    // A small object skips the checkpoint test for its first two points, and for the first point of every later stroke.
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(true, 3, 2)]
    public void A_small_object_tests_checkpoints_only_after_its_first_points(bool small, int firstStroke, int laterStroke)
    {
        using var world = DrawLevel(new Fixture(Small: small, Checkpoints: "-2 0"));
        var step = Step(world);
        // Returns how many moves it takes until the checkpoint, which lies right at the stroke's
        // start, is passed. The limit of 10 ends the loop if it never is.
        int MovesUntilPassed()
        {
            world.Press(InZone);
            int moves = 0;
            while (ActivePoints(step) > 0 && moves < 10) Hold(world, InZone + new Vector2(0.01f * ++moves, 0));
            // Leave the zone behind so the release fails and the checkpoint returns.
            step.InTrueZone = false;
            world.Release(InZone);
            return moves;
        }

        // The order matters: both calls use the same step, and the second measures a later stroke,
        // after the first has been released. A small object then needs 2 moves instead of 3.
        Assert.Equal(firstStroke, MovesUntilPassed());
        Assert.Equal(laterStroke, MovesUntilPassed());
    }

    [Fact]
    public void A_stroke_that_leaves_the_screen_and_comes_back_is_judged_as_any_other()
    {
        // With 0.1 a frame the detour takes about 148 frames; at the usual 0.05 it would take
        // about 296 and run out of ink on the way.
        using var world = DrawLevel();
        // The screen shows y from -5 to 5: the stroke dips below it on its way to the checkpoints.
        Stroke(world, new[] { InZone, new Vector2(-1f, -6.5f), new Vector2(0f, InkY), PastBoth }, step: 0.1f);
        Assert.True(Solved(world));
    }

    [Fact]
    public void A_focus_loss_mid_stroke_drops_the_stroke_and_nothing_stays_held()
    {
        using var world = DrawLevel();
        var step = Step(world);
        Stroke(world, new[] { InZone, PastBoth }, release: false);
        Assert.Equal(0, ActivePoints(step));

        world.Runtime.SetFocus(false);
        // No frame runs between the focus loss and these checks, so the stroke has to be dropped
        // within the call itself.
        Assert.False(step.BrushClone.Alive());
        Assert.False(world.Game!.Pen!.GameObject.ActiveSelf);
        Assert.Equal(2, ActivePoints(step));
        Assert.False(world.Game.mouseDown);

        // Back in the game with the button still down: the old press lays no ink and its release judges nothing.
        world.Runtime.SetFocus(true);
        Hold(world, PastBoth + new Vector2(0, 0.5f));
        world.Release(PastBoth);
        Assert.False(Solved(world));
        Assert.Null(step.BrushClone);
        Assert.Equal(2, ActivePoints(step));

        Stroke(world, new[] { InZone, PastBoth });
        Assert.True(Solved(world));
    }

    /// <summary>
    /// One entry for each frame, taken after the frame has run; at 60 frames a second 1.2 s gives
    /// 72. Frames with the hand hidden are recorded too, with its place at that time.
    /// </summary>
    private static List<(Vector2 at, bool shown)> Watch(GameWorld world, GameObject hand, float seconds)
    {
        var seen = new List<(Vector2, bool)>();
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            world.Tick();
            var p = hand.Transform.Position;
            seen.Add((new Vector2(p.X, p.Y), hand.ActiveSelf));
        }
        return seen;
    }

    [Fact]
    public void An_open_hint_path_runs_to_its_end_vanishes_a_moment_and_starts_again()
    {
        // The third point is hidden at set-up, so the path is (0,0) -> (1,0) -> (1,1).
        using var world = DrawLevel(new Fixture(Path: "0 0, 1 0, 5 5 hidden, 1 1"));
        var step = Step(world);
        step.ShowHint();
        var hand = step.HandHint_draw!;
        Assert.Equal(3, step.listTarget_moveHandhint.Count);
        Assert.True(step.ParentPoint_moveHandhint_Draw!.GameObject.ActiveSelf);

        // The path is 2 units long, or 0.4 s at speed 5, so 1.2 s holds a whole run, the pause and
        // the start of the next.
        var seen = Watch(world, hand, 1.2f);

        // After one frame the hand has gone 5 / 60, about 0.08, along x; rounding x takes that
        // off, while y must be exactly 0.
        Assert.Equal(new Vector2(0, 0), seen[0].at with { X = MathF.Round(seen[0].at.X, 0) });
        int gone = seen.FindIndex(s => !s.shown);
        Assert.True(gone > 0, "the hand vanishes at the end of the path");
        Assert.Equal(new Vector2(1, 1), seen[gone].at);
        int back = seen.FindIndex(gone, s => s.shown);
        // The pause may last 8 to 12 frames: 8 / 60 is 0.133 s and 12 / 60 is 0.2 s.
        Assert.InRange((back - gone) / 60f, 0.13f, 0.2f);
        Assert.True(seen[back].at.X < 0.2f && MathF.Abs(seen[back].at.Y) < 1e-4f, "it starts again at the first point, heading for the second");
        Assert.DoesNotContain(seen, s => s.at.X > 1.0001f || s.at.Y > 1.0001f);
    }

    [Fact]
    public void A_closed_hint_path_runs_from_its_last_point_straight_back_to_the_first()
    {
        using var world = DrawLevel(new Fixture(Closed: true));
        var step = Step(world);
        step.ShowHint();

        // The loop is 1 + 1 + 1.41 units, about 0.68 s at speed 5, so the watch covers the way
        // back to the first point.
        var seen = Watch(world, step.HandHint_draw!, 1.2f);

        Assert.All(seen, s => Assert.True(s.shown));
        // On the diagonal from (1,1) back to (0,0), off both edges of the way out.
        Assert.Contains(seen, s => MathF.Abs(s.at.X - s.at.Y) < 1e-3f && s.at.X is > 0.2f and < 0.8f);
        // Equality without a margin: the hand has to land on the first point itself, not pass near
        // it.
        Assert.Contains(seen, s => s.at == Vector2.Zero);
    }

    [Fact]
    public void The_hint_runs_on_while_drawing_and_success_hides_it()
    {
        using var world = DrawLevel();
        var step = Step(world);
        step.ShowHint();
        Stroke(world, new[] { InZone, PastFirst });
        Assert.True(step.hintIsOn);
        Stroke(world, new[] { InZone, PastBoth });
        Assert.False(step.hintIsOn);
        Assert.False(step.HandHint_draw!.ActiveSelf);
        Assert.False(step.ParentPoint_moveHandhint_Draw!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An empty checkpoint list and a path of one or no point are faults, while the path of two in
    /// the first row is enough, so each row yields one error.
    /// </summary>
    [Theory]
    [InlineData("", "0 0, 1 0", "Level/level1.json: draw step Step1: parentPoint has no checkpoints")]
    [InlineData("0 0", "0 0", "Level/level1.json: draw step Step1: ParentPoint_moveHandhint_Draw has 1 shown hint path points")]
    [InlineData("0 0", "", "Level/level1.json: draw step Step1: ParentPoint_moveHandhint_Draw has 0 shown hint path points")]
    public void A_draw_step_missing_checkpoints_or_a_hint_path_is_reported_once_and_the_level_still_plays(string checkpoints, string path, string error)
    {
        using var world = DrawLevel(new Fixture(Checkpoints: checkpoints, Path: path));
        var step = Step(world);

        Assert.Equal(1, world.Log.Errors.Count(e => e.StartsWith(error, StringComparison.Ordinal)));
        Assert.Single(world.Log.Errors, e => e.Contains("draw step", StringComparison.Ordinal));
        step.ShowHint();
        world.Run(0.5f);
        Assert.True(step.hintIsOn);

        if (checkpoints.Length == 0)
        {
            // Nothing to pass: any stroke solves it, wherever it began.
            Stroke(world, new[] { OutOfZone, OutOfZone + new Vector2(0.5f, 0) });
            Assert.True(Solved(world));
        }
        else
        {
            // The step is left unsolved here, so the level is passed by RewardNextLevel instead,
            // and the saved current level becomes 2.
            world.Game!.RewardNextLevel();
            Assert.Equal(2, world.Save.currentLevel);
        }
    }
}
