/*
 * Loads level templates through a runtime on null graphics and asserts on the resulting objects,
 * skeletons, sound tables and solution scripts, without running the game. A test takes its own
 * runtime from NewRuntime and its LevelController from LoadLevel, so the colliders and bones it
 * moves belong to that test's level. Level numbers come from the template files through EveryLevel
 * or from inline rows that also state the expected animations and props. The step checks branch on
 * TypePlay and hand over to a helper for drag, draw or erase. The solution test reads the script
 * line by line, adds up a simulated clock and matches strokes and presses to the steps in order.
 */
using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>
/// The shipped levels as data: each template, skeleton, sound table and solution is read from the game's own
/// Assets folder and checked against the rules the level controller and the runner rely on.
/// </summary>
public sealed partial class LevelContentTests
{
    /// <summary>
    /// Resolved from the folder of the running test binaries, not the working directory, so the
    /// tests read the Assets folder that lies beside them wherever they are started from.
    /// </summary>
    private static readonly string AssetsDir = Path.Combine(AppContext.BaseDirectory, "Assets");

    // Every level template the build ships, by number, so a level added is checked without a list to keep up.
    public static TheoryData<int> EveryLevel()
    {
        var levels = new TheoryData<int>();
        // The number is what follows "level" in the file name: "level12.json" gives 12. Parsing
        // before sorting puts 9 ahead of 10, which sorting the names as text would not. A name
        // with anything but a number there throws, and the theories fed from here get no data.
        foreach (int n in Directory.GetFiles(Path.Combine(AssetsDir, "Level"), "level*.json")
            .Select(f => int.Parse(Path.GetFileNameWithoutExtension(f)["level".Length..], CultureInfo.InvariantCulture)).Order())
            levels.Add(n);
        return levels;
    }

    // The level controller's completion table: only these names advance a step (or an empty one).
    private static readonly string[] Advancing = { "", "IdleToIdle1", "Idle1ToIdle2", "Idl2eToIdle3", "Idle3ToIdle4" };

    /// <summary>
    /// The log returned is the one the runtime writes to, so a test can load something and then
    /// assert that log.Errors stayed empty.
    /// </summary>
    private static (Runtime runtime, RecordingLog log) NewRuntime()
    {
        var log = new RecordingLog();
        return (new Runtime(new AssetDatabase(AssetsDir), new NullGraphics(1080, 1920), log), log);
    }

    /// <summary>
    /// The root object must carry the same name as its template file, and the controller must sit
    /// on the root itself, since GetComponent is asked of the root alone. A failure here ends the
    /// calling test before it touches a null controller.
    /// </summary>
    private static LevelController LoadLevel(Runtime runtime, int level)
    {
        var root = runtime.Assets.LoadTemplate($"Level/level{level}");
        Assert.NotNull(root);
        Assert.Equal($"level{level}", root!.Name);
        var controller = root.GetComponent<LevelController>();
        Assert.NotNull(controller);
        return controller!;
    }

    /// <summary>
    /// Ties three sources together: the catalogue text, the templates it points to and the level
    /// total in the loading scene. A level added to one has to be matched in the others.
    /// </summary>
    [Fact]
    public void The_local_catalogue_names_every_template_in_order_and_the_build_counts_them_all()
    {
        var (runtime, log) = NewRuntime();
        var text = runtime.Assets.Load<TextAsset>("TextAsset/Level");
        Assert.NotNull(text);
        // Trim first, so white space around the text is accepted; a space character between its
        // first and last visible characters is not.
        Assert.DoesNotContain(' ', text!.Text.Trim());
        var catalogue = DataParam.ReadCatalogue(runtime, text.Path, text.Text);
        Assert.NotNull(catalogue);
        Assert.Equal("1.0", catalogue!.version);
        int count = catalogue.info.Count;
        // Compares as a sequence, so the rows have to run 1, 2, 3 with no gap, repeat or swap: 1,
        // 2, 4 fails at the third row.
        Assert.Equal(Enumerable.Range(1, count), catalogue.info.Select(r => r.level));
        // Goes through PrefabFor instead of using n directly, because the template number is the
        // catalogue's choice and need not equal the level number.
        for (int n = 1; n <= count; n++)
            Assert.NotNull(runtime.Assets.LoadTemplate($"Level/level{catalogue.PrefabFor(n)}"));
        // Checked after the loop so that errors logged while reading the catalogue or while
        // loading any of the templates are caught together.
        Assert.Empty(log.Errors);

        // The scene is searched as plain text, not loaded, so the key has to keep the exact
        // spelling "total_level" and be followed by a whole number.
        var loading = File.ReadAllText(Path.Combine(AssetsDir, "Scenes", "Loading.json"));
        var total = System.Text.RegularExpressions.Regex.Match(loading, "\"total_level\":\\s*(\\d+)");
        Assert.True(total.Success);
        // The total may be larger than the catalogue but not smaller: with 60 rows, 60 and 75 pass
        // and 59 fails.
        Assert.True(int.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture) >= count, "total_level covers the catalogue");
    }

    /// <summary>
    /// A row lists the animations in playing order: Begin and Idle, then a transition and its idle
    /// for each further step, then FinishToWin and Win. The number of steps is worked out from the
    /// row's length, so a name left out also changes the expected step count. Rows are written by
    /// hand, so a new level needs its own row here.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(2, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(3, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(4, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(5, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(6, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(7, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(8, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(9, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(10, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(11, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(12, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(13, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(14, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(15, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    [InlineData(16, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(17, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(18, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(19, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(20, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(21, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(22, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(23, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(25, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(26, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(27, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(24, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(28, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    [InlineData(29, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(30, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    [InlineData(31, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(32, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(33, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(34, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(35, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(36, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(37, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(38, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(39, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(40, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    [InlineData(41, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(42, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(43, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(44, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(45, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(46, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(47, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(48, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(49, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(50, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    [InlineData(51, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(52, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "FinishToWin", "Win" })]
    [InlineData(53, new[] { "Begin", "Idle", "FinishToWin", "Win" })]
    [InlineData(54, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(55, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(56, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(57, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(58, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "FinishToWin", "Win" })]
    [InlineData(59, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "FinishToWin", "Win" })]
    [InlineData(60, new[] { "Begin", "Idle", "IdleToIdle1", "Idle1", "Idle1ToIdle2", "Idle2", "Idl2eToIdle3", "Idle3", "Idle3ToIdle4", "Idle4", "FinishToWin", "Win" })]
    public void A_level_template_loads_with_its_scene_animations_and_steps(int level, string[] animations)
    {
        var (runtime, log) = NewRuntime();
        var lc = LoadLevel(runtime, level);
        // Asserted straight after loading, so a template that loads but logs an error fails here,
        // before the detailed checks.
        Assert.Empty(log.Errors);

        Assert.True(lc.playBegin_anim);
        var data = lc.spineLv?.skeletonDataAsset;
        Assert.NotNull(data);
        Assert.Equal("", lc.spineLv!.initialAnimation);
        foreach (var name in animations) Assert.NotNull(data!.FindAnimation(name));
        // The ranges include both ends. Begin's length also matters to the solution test, which
        // starts its clock from it.
        Assert.InRange(data!.FindAnimation("Begin")!.Duration, 1f, 2f);
        Assert.InRange(data.FindAnimation("Idle")!.Duration, 1.5f, 2.5f);
        Assert.InRange(data.FindAnimation("FinishToWin")!.Duration, 0.8f, 1.5f);
        Assert.InRange(data.FindAnimation("Win")!.Duration, 1.2f, 1.8f);

        // Four names (Begin, Idle, FinishToWin, Win) stand for one step and each further step adds
        // two: 4 / 2 - 1 = 1, 8 / 2 - 1 = 3, 12 / 2 - 1 = 5.
        Assert.Equal(animations.Length / 2 - 1, lc.objects.Count);
        for (int k = 0; k < lc.objects.Count; k++)
        {
            var step = lc.objects[k];
            // indexOrder counts from 1 while the list counts from 0, and the list has to be in
            // that order already.
            Assert.Equal(k + 1, step.indexOrder);
            // Just the first step starts active; the later ones have to be saved inactive in the
            // template.
            Assert.Equal(k == 0, step.GameObject.ActiveSelf);
            Assert.Same(lc.AllObject, step.Transform.Parent);
            // Names are compared letter for letter, so "Idl2eToIdle3" has to be spelled that way
            // in the step, the skeleton and this table alike. Changing it in one place breaks the
            // match.
            Assert.Contains(step.NameAnim, Advancing);
            // A step before the last names the transition that leads to the next idle, and the
            // skeleton must hold it. The last step has no next idle, so its name must be empty,
            // which the solution test reads as a transition of no length.
            if (k < lc.objects.Count - 1) Assert.NotNull(data.FindAnimation(step.NameAnim));
            else Assert.Equal("", step.NameAnim);
            switch (step.TypePlay)
            {
                case typePlay.Click:
                    Assert.NotNull(step.HintClick);
                    Assert.False(step.HintClick!.ActiveSelf);
                    Assert.NotNull(step.GameObject.GetComponent<Collider2D>());
                    break;
                case typePlay.Drag:
                    AssertDragStep(step);
                    break;
                case typePlay.Draw:
                    AssertDrawStep(step);
                    break;
                case typePlay.Erase:
                    AssertEraseStep(step);
                    break;
                default:
                    // A step type without checks fails instead of passing unexamined, so adding
                    // one to a level means adding its case and helper here.
                    throw new Xunit.Sdk.XunitException($"level {level} step {k + 1}: no checks for {step.TypePlay} steps yet");
            }
        }
        Assert.NotNull(lc.AllObj_Drag);
        Assert.NotNull(lc.AllObj_Draw);
        Assert.NotNull(lc.AllScrath);
        Assert.NotNull(lc.PosZoomCam);
    }

    // A drag step: its piece is a finger-sized collider on a layer the drop search skips, with the attention
    // animation; the target is tagged, on a searched layer, at drop depth; both hints wait hidden.
    private static void AssertDragStep(ObjectController step)
    {
        var piece = step.Obj_drag;
        Assert.NotNull(piece);
        // The sprite has to be on the first child, not on the piece itself; the count is tested
        // first so that GetChild(0) is not asked of a childless piece.
        Assert.True(piece!.Transform.ChildCount > 0 && piece.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() != null);
        var pieceCollider = piece.GameObject.GetComponent<Collider2D>();
        Assert.NotNull(pieceCollider);
        AssertFingerSizedInsidePlayArea(pieceCollider!);
        // The mask holds one bit per layer, so layer 8 is bit 256. The piece's bit must be clear:
        // a drop search that included it could find the dragged piece instead of the target.
        Assert.Equal(0, step.layerMask_drag & (1 << piece.GameObject.Layer));
        Assert.NotNull(step.animObjDrag);
        Assert.NotNull(step.lineRenderer);

        var target = step.Target_drop;
        Assert.NotNull(target);
        Assert.Equal(ObjectController.TargetDropTag, target!.Tag);
        // The opposite of the piece's check: the target's bit must be set, or a search through
        // this mask would not see it.
        Assert.NotEqual(0, step.layerMask_drag & (1 << target.Layer));
        Assert.InRange(target.Transform.Position.Z, 0f, 0.001f);
        var targetCollider = target.GetComponent<Collider2D>();
        Assert.NotNull(targetCollider);
        // For an OutOf drag the target is the area to leave, so its size and place are not held to
        // the finger and play area limits. It needs a position for the hint hand to move to
        // instead.
        if (step.TypeDrag == typeDrag.OutOf) Assert.NotNull(step.targetPos_moveHandhint_drag);
        else AssertFingerSizedInsidePlayArea(targetCollider!);
        // The hints are taken to exist; a missing one throws on this access and fails the test
        // just as an active one does.
        Assert.False(step.HandHint_drag!.ActiveSelf);
        Assert.False(step.LineHint_drag!.ActiveSelf);
        Assert.NotNull(step.LineHint_drag.GetComponent<LineRenderer>());
    }

    // A draw step: checkpoints (tagged, on a drawing layer, inside the play area) and a zone to start in; the hint
    // hand and its path wait hidden and the path has somewhere to run.
    private static void AssertDrawStep(ObjectController step)
    {
        var points = step.parentPoint;
        Assert.NotNull(points);
        Assert.True(points!.ChildCount > 0);
        for (int i = 0; i < points.ChildCount; i++)
        {
            var point = points.GetChild(i).GameObject;
            Assert.Equal(ObjectController.CheckpointTag, point.Tag);
            // At least one of the drawing layers has to be the checkpoint's own, tested with the
            // same one-bit-per-layer mask as in the drag check.
            Assert.NotEqual(0, step.layermask_draw & (1 << point.Layer));
            Assert.NotNull(point.GetComponent<Collider2D>());
            var at = point.Transform.Position;
            // The bounds are x from -3.2 to 3.2 and y from -4.2 to 3.8, repeated in the mask and
            // collider checks, so a change to the play area has to be made in all of them. Here
            // the checkpoint's position is tested, not the reach of its collider.
            Assert.True(at.X >= -3.2f && at.X <= 3.2f && at.Y >= -4.2f && at.Y <= 3.8f, $"checkpoint {point.Name} at {at} leaves the play area");
        }
        Assert.NotNull(step.BrushPrefab);
        Assert.False(step.HandHint_draw!.ActiveSelf);
        Assert.False(step.ParentPoint_moveHandhint_Draw!.GameObject.ActiveSelf);
        // Two points are the least that give the hand a distance to travel.
        Assert.True(step.ParentPoint_moveHandhint_Draw.ChildCount >= 2);
    }

    // An erase step: at least one mask to rub away, every mask with its cover; the hint waits hidden.
    private static void AssertEraseStep(ObjectController step)
    {
        // Masks may have other roles, but without a TrueErase one AssertRubsCoverEveryMask would
        // have nothing to check and would pass for any rubs.
        Assert.Contains(step.VelmoraManager_, m => m.Role == Velmora.Action.TrueErase);
        foreach (var mask in step.VelmoraManager_)
        {
            Assert.NotNull(mask.ScratchSurfaceSprite);
            Assert.NotNull(mask.Card);
            var at = mask.Transform.Position;
            Assert.True(at.X >= -3.2f && at.X <= 3.2f && at.Y >= -4.2f && at.Y <= 3.8f, $"mask {mask.GameObject.Name} at {at} leaves the play area");
        }
        // A fraction, not a number out of a hundred: half the surface is the lowest share accepted
        // and 1 the highest.
        Assert.InRange(step.percentEraseWin, 0.5f, 1f);
        Assert.False(step.HintErase!.ActiveSelf);
    }

    // Every sound event of an animation has an entry in its table, and tables use only the level sounds (2..26).
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Sound_events_match_the_sound_tables(int level)
    {
        var (runtime, _) = NewRuntime();
        var lc = LoadLevel(runtime, level);
        // Keyed by animation name, so the loop over the skeleton's animations can find a table
        // whether it comes from a field of the controller or from a separate component.
        var tables = new Dictionary<string, int[]>
        {
            ["Begin"] = lc.Begin, ["Idle"] = lc.Idle, ["IdleToIdle1"] = lc.IdleToIdle1, ["Idle1"] = lc.Idle1,
            ["Idle1ToIdle2"] = lc.Idle1ToIdle2, ["Idle2"] = lc.Idle2, ["FinishToWin"] = lc.FinishToWin, ["Win"] = lc.Win,
        };
        // A later transition's table is an AnimationSounds on the level, listening to the level's own scene.
        foreach (var extra in lc.GameObject.GetComponentsInChildren<AnimationSounds>(includeInactive: true))
        {
            Assert.Same(lc.spineLv, extra.skeletonA);
            // Tested before the assignment below, which would otherwise replace the first table
            // without a trace. This also bars a component from naming one of the eight animations
            // already entered above.
            Assert.False(tables.ContainsKey(extra.nameAnim), $"level {level}: two tables for {extra.nameAnim}");
            tables[extra.nameAnim] = extra.sounds;
        }
        foreach (var animation in lc.spineLv!.skeletonDataAsset!.Animations)
        {
            // Stays 0 for an animation without sound events, which then has to have an empty table
            // or none.
            int highest = 0;
            foreach (var e in animation.Events)
            {
                // The fireworks' cue is no sound: the level logs it as a wrong sound name and plays nothing.
                if (e.Name == Playfirework.FireworkEvent) continue;
                // Apart from the firework cue, any event has to be "Playsound" followed by a whole
                // number; "Playsound3" gives 3.
                Assert.StartsWith("Playsound", e.Name);
                highest = Math.Max(highest, int.Parse(e.Name["Playsound".Length..], CultureInfo.InvariantCulture));
            }
            // An animation without a table counts as having an empty one, so it passes only when
            // it raises no sound events.
            var table = tables.GetValueOrDefault(animation.Name, Array.Empty<int>());
            // Event numbers count from 1, so the highest one is the length needed: events 1, 2 and
            // 3 need exactly three entries. A longer table fails too, as its last entries would
            // have no event.
            Assert.Equal(highest, table.Length);
        }
        // 0 and 1 are the win and the solved tap, which the game plays itself; the rest are the level sounds.
        int effects = SoundEffectCount();
        // Both ends are included, hence the minus one: with 27 effects listed, the allowed indexes
        // are 2 to 26.
        foreach (var table in tables.Values)
            foreach (var index in table) Assert.InRange(index, 2, effects - 1);
    }

    // The sound controller's effects, as the loading scene lists them.
    private static int SoundEffectCount()
    {
        var loading = File.ReadAllText(Path.Combine(AssetsDir, "Scenes", "Loading.json"));
        var list = System.Text.RegularExpressions.Regex.Match(loading, "\"Sound_Effect\":\\s*\\[([^\\]]*)\\]");
        Assert.True(list.Success);
        // The count is the number of commas plus one, taken from the text between the brackets. It
        // holds as long as no entry contains a comma or a closing bracket itself.
        return list.Groups[1].Value.Split(',').Length;
    }

    // The prop each step taps, by the slot that draws it, and the animation playing while that step is current.
    [Theory]
    [InlineData(1, 1, "clock", "Idle")]
    [InlineData(2, 1, "lampShade", "Idle")]
    [InlineData(2, 2, "curtainL", "Idle1")]
    [InlineData(2, 2, "curtainR", "Idle1")]
    [InlineData(3, 1, "cloud", "Idle")]
    [InlineData(3, 2, "door", "Idle1")]
    [InlineData(3, 3, "bell", "Idle2")]
    [InlineData(4, 1, "bowlFront", "Idle")]
    [InlineData(5, 1, "ballHead", "Idle")]
    [InlineData(5, 2, "ballHead", "Idle1")]
    [InlineData(6, 1, "laptopScreen", "Idle")]
    [InlineData(6, 2, "key", "Idle1")]
    [InlineData(7, 1, "fish", "Idle")]
    [InlineData(8, 1, "socket", "Idle")]
    [InlineData(13, 3, "lighter", "Idle2")]
    [InlineData(14, 3, "box", "Idle2")]
    [InlineData(15, 4, "sun", "Idle3")]
    [InlineData(16, 2, "legR", "Idle1")]
    [InlineData(17, 1, "cone", "Idle")]
    [InlineData(18, 1, "condMitt", "Idle")]
    [InlineData(18, 2, "whistle", "Idle1")]
    [InlineData(19, 2, "penFront", "Idle1")]
    [InlineData(20, 1, "daisyPot", "Idle")]
    [InlineData(21, 2, "pizzaBase", "Idle1")]
    [InlineData(21, 3, "pizzaBase", "Idle2")]
    [InlineData(21, 4, "oven", "Idle3")]
    [InlineData(22, 1, "bag", "Idle")]
    [InlineData(23, 2, "latch", "Idle1")]
    [InlineData(23, 3, "kBody", "Idle2")]
    [InlineData(25, 1, "armF", "Idle")]
    [InlineData(25, 2, "door", "Idle1")]
    [InlineData(26, 3, "x", "Idle2")]
    [InlineData(26, 4, "chest", "Idle3")]
    [InlineData(27, 1, "towerTop", "Idle")]
    [InlineData(24, 1, "binBlue", "Idle")]
    [InlineData(24, 2, "binGreen", "Idle1")]
    [InlineData(24, 3, "binYellow", "Idle2")]
    [InlineData(28, 1, "cap", "Idle")]
    [InlineData(28, 2, "hatch", "Idle1")]
    [InlineData(28, 3, "hatch", "Idle2")]
    [InlineData(28, 5, "box", "Idle4")]
    [InlineData(29, 2, "hat", "Idle1")]
    [InlineData(29, 4, "hat", "Idle3")]
    [InlineData(30, 4, "cake", "Idle3")]
    [InlineData(30, 5, "switch", "Idle4")]
    [InlineData(31, 2, "box", "Idle1")]
    [InlineData(32, 2, "keyhole", "Idle1")]
    [InlineData(33, 1, "camera", "Idle")]
    [InlineData(35, 2, "washer", "Idle1")]
    [InlineData(35, 3, "button", "Idle2")]
    [InlineData(36, 1, "paper", "Idle")]
    [InlineData(37, 4, "food", "Idle3")]
    [InlineData(38, 2, "trunk", "Idle1")]
    [InlineData(38, 3, "kite", "Idle2")]
    [InlineData(39, 1, "oven", "Idle")]
    [InlineData(40, 4, "lamp", "Idle3")]
    [InlineData(40, 5, "switch", "Idle4")]
    [InlineData(41, 4, "bucket", "Idle3")]
    [InlineData(42, 1, "bucket", "Idle")]
    [InlineData(42, 3, "flowers", "Idle2")]
    [InlineData(43, 1, "ring", "Idle")]
    [InlineData(44, 3, "bell", "Idle2")]
    [InlineData(45, 1, "tower", "Idle")]
    [InlineData(45, 3, "boat", "Idle2")]
    [InlineData(47, 2, "crack", "Idle1")]
    [InlineData(48, 3, "barrow", "Idle2")]
    [InlineData(48, 4, "barrow", "Idle3")]
    [InlineData(49, 1, "yarn", "Idle")]
    [InlineData(50, 2, "straps", "Idle1")]
    [InlineData(50, 5, "drumOn", "Idle4")]
    [InlineData(51, 4, "phone", "Idle3")]
    [InlineData(52, 1, "pillow", "Idle")]
    [InlineData(52, 3, "jar", "Idle2")]
    [InlineData(54, 4, "catapult", "Idle3")]
    [InlineData(55, 1, "loopL", "Idle")]
    [InlineData(55, 2, "loopR", "Idle1")]
    [InlineData(55, 4, "tent", "Idle3")]
    [InlineData(56, 2, "bell", "Idle1")]
    [InlineData(57, 2, "hookGlow", "Idle1")]
    [InlineData(57, 4, "ladder", "Idle3")]
    [InlineData(58, 1, "socket", "Idle")]
    [InlineData(58, 2, "socket", "Idle1")]
    [InlineData(58, 4, "ant", "Idle3")]
    [InlineData(59, 1, "book", "Idle")]
    [InlineData(59, 2, "eyes", "Idle1")]
    [InlineData(60, 3, "basket", "Idle2")]
    [InlineData(60, 4, "burner", "Idle3")]
    public void A_step_collider_lies_over_the_prop_the_scene_draws(int level, int step, string slot, string animation)
    {
        // Poses a separate skeleton by hand at the start of the given loop, finds the middle of
        // the prop's sprite in world space and asks whether the step's collider covers that point.
        var (runtime, _) = NewRuntime();
        var lc = LoadLevel(runtime, level);
        var data = lc.spineLv!.skeletonDataAsset!;
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, true);
        // A zero step leaves the loop at its first moment, so the result does not depend on
        // timing. Apply then writes the pose into the bones, and the world transforms have to be
        // updated after that, before any bone's WorldMatrix is read.
        state.Update(0f);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();

        var drawn = skeleton.FindSlot(slot);
        // A slot can exist and show nothing in this pose, so the attachment is required too; a
        // wrong slot name fails here as well.
        Assert.NotNull(drawn?.Attachment);
        var a = drawn!.Attachment!;
        var bounds = a.Sprite.LocalBounds;
        // System.Numerics multiplies row vectors, so the left matrix acts first: the sprite's
        // middle goes through the attachment's placement on its bone, then through the bone's
        // place in the world.
        var centre = Vector2.Transform(new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2), a.LocalMatrix * drawn.Bone.WorldMatrix);
        // The scene object draws the skeleton at the world origin.
        Assert.Equal(Vector3.Zero, lc.spineLv.Transform.Position);

        // A tap step is its own collider; a drag step's prop is where its piece goes, the target.
        var obj = lc.objects[step - 1];
        // Steps in the rows count from 1 and the list from 0, hence step - 1 just above. A drag
        // step without a target throws here.
        var collider = (obj.TypePlay == typePlay.Drag ? obj.Target_drop! : obj.GameObject).GetComponent<Collider2D>()!;
        // A target that rides a bone is where the bone is drawn in that pose.
        if (collider.GameObject.GetComponent<BoneFollower>() is { } rider)
            collider.Transform.Position = new Vector3(skeleton.FindBone(rider.boneName)!.WorldPosition, collider.Transform.Position.Z);
        // Asked after a riding target has been moved to its bone, since its saved position need
        // not match the pose. The size and area check below uses the moved position too.
        Assert.True(collider.OverlapsPoint(centre), $"level {level} step {step}: {slot} drawn at {centre} is not under its collider");
        AssertFingerSizedInsidePlayArea(collider);
    }

    /// <summary>
    /// Reduces the collider to an upright rectangle from min to max, requires at least 1.2 units
    /// across, and requires the whole rectangle, not just its centre, to lie in the play area.
    /// </summary>
    private static void AssertFingerSizedInsidePlayArea(Collider2D collider)
    {
        Vector2 min, max;
        switch (collider)
        {
            case CircleCollider2D circle:
                // Measures the diameter, so the smallest radius accepted is 0.6.
                Assert.True(circle.WorldRadius * 2 >= 1.2f);
                min = circle.WorldCenter - new Vector2(circle.WorldRadius);
                max = circle.WorldCenter + new Vector2(circle.WorldRadius);
                break;
            case BoxCollider2D box:
                // The four corners are taken in world space, so scale and rotation count. The
                // smallest and largest coordinates among them give the upright bounds whatever
                // order they come in.
                Span<Vector2> corners = stackalloc Vector2[4];
                box.GetWorldCorners(corners);
                min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
                max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
                // The bounds are measured, not the sides: a square of side 1 turned by 45 degrees
                // spans about 1.41 both ways.
                Assert.True(max.X - min.X >= 1.2f && max.Y - min.Y >= 1.2f);
                break;
            default:
                // Only circles and boxes can be measured here, so a step given another collider
                // shape needs a case of its own first.
                throw new Xunit.Sdk.XunitException($"unexpected collider {collider.GetType().Name}");
        }
        Assert.True(min.X >= -3.2f && max.X <= 3.2f && min.Y >= -4.2f && max.Y <= 3.8f, $"collider {min}..{max} leaves the play area");
    }

    // The solution waits out the opening, then acts on each step in order: a still tap on a tap step's collider;
    // for a drag step a press on the piece at home, moves, and a release that puts the lifted piece on its target
    // (or, for an out-of drag, clear of the forbidden area).
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_solution_acts_on_every_step_in_order_after_the_opening(int level)
    {
        var (runtime, _) = NewRuntime();
        var lc = LoadLevel(runtime, level);
        // Blank lines and # comments are dropped before any indexing, so "the next line" below
        // means the next command, and comments may stand between the lines of a tap.
        var lines = File.ReadAllLines(Path.Combine(AssetsDir, "Level", $"level{level}.solution"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

        Assert.StartsWith("wait ", lines[0]);
        float opening = float.Parse(lines[0][5..], CultureInfo.InvariantCulture);
        // The first wait has to outlast the opening by half a second: a Begin of 1.5 s needs at
        // least "wait 2".
        Assert.True(opening >= lc.spineLv!.skeletonDataAsset!.FindAnimation("Begin")!.Duration + 0.5f);

        static Vector2 At(string[] parts) =>
            new(float.Parse(parts[1], CultureInfo.InvariantCulture), float.Parse(parts[2], CultureInfo.InvariantCulture));
        static float Seconds(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        // The script's clock, and when the loop of the current step began: a target that rides a bone is met
        // where that loop has moved it by the release.
        var data = lc.spineLv.skeletonDataAsset!;
        // Both are in seconds from the start of the script. The first idle loop begins when Begin
        // ends, however long the script waits after that.
        float now = 0, loopStart = data.FindAnimation("Begin")!.Duration;
        // Called once now has reached the end of the step's input. The next loop starts after the
        // transition: input ending at 4.2 with a transition of 1.1 s gives 5.3.
        void Solved(ObjectController step) =>
            loopStart = now + (step.NameAnim.Length > 0 ? data.FindAnimation(step.NameAnim)!.Duration : 0);
        // Holds the number of steps done, which is also the index of the step due next.
        int acted = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var parts = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(parts[0], new[] { "wait", "frames", "wdown", "wmove", "wup", "click", "path", "until" });
            // An until before a step waits for the step itself to come up, or for the moment of a tap that waits for one.
            if (parts[0] == "until")
            {
                Assert.Contains(parts[1], new[] { "level.current.name", "level.current.moment" });
                if (parts[1] == "level.current.moment") Assert.NotNull(lc.objects[acted].GetComponent<TapMoment>());
                // The length of such a wait is not in the script, so the clock is moved to the
                // start of the loop, the earliest the step can be up. Max keeps it from going back
                // when earlier waits have already passed that point.
                now = Math.Max(now, loopStart);
                continue;
            }
            // Turns a command into seconds at 60 frames each: "frames 30" is 0.5, a click two
            // frames, a path its own time plus two frames, and a single press, move or release one
            // frame.
            now += parts[0] switch
            {
                "wait" => Seconds(parts[1]),
                "frames" => int.Parse(parts[1], CultureInfo.InvariantCulture) / 60f,
                "path" => Seconds(parts[1]) + 2 / 60f,
                "click" => 2 / 60f,
                _ => 1 / 60f,
            };
            if (parts[0] == "path")
            {
                Assert.True(acted < lc.objects.Count, $"level {level}: more strokes than steps");
                var stroked = lc.objects[acted];
                if (stroked.TypePlay == typePlay.Draw)
                {
                    // A draw step is solved by one stroke, so a second path line is matched
                    // against the step after it. The clock already includes this stroke when
                    // Solved is called.
                    AssertStrokeSolves(stroked, PathPoints(parts), level);
                    Solved(stroked);
                    acted++;
                    continue;
                }
                Assert.Equal(typePlay.Erase, stroked.TypePlay);
                // The rubs of one erase step run on until the next line that is neither a rub nor a wait, or until
                // a stroke that starts on the checkpoints of a draw step coming next.
                var rubs = new List<Vector2[]>();
                // Null on the last step, where no later stroke could belong to another step and
                // rubs run on to the first other command.
                var next = acted + 1 < lc.objects.Count ? lc.objects[acted + 1] : null;
                int j = i;
                for (; j < lines.Count; j++)
                {
                    var p = lines[j].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    // The test for j > i keeps the opening stroke with the erase step even if it
                    // happens to start on a checkpoint. It comes before the rub is added, so the
                    // next step's stroke is not counted as a rub.
                    if (p[0] == "path" && j > i && next != null && StartsOnCheckpoint(next, PathPoints(p))) break;
                    if (p[0] == "path") rubs.Add(PathPoints(p));
                    else if (p[0] != "wait" && p[0] != "frames") break;
                }
                AssertRubsCoverEveryMask(stroked, rubs, level);
                // Starts after line i, whose time the switch above has already added. The scan let
                // only path, wait and frames through, so the last branch is reached for frames
                // alone.
                for (int k = i + 1; k < j; k++)
                {
                    var p = lines[k].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    now += p[0] == "path" ? Seconds(p[1]) + 2 / 60f : p[0] == "wait" ? Seconds(p[1]) : int.Parse(p[1], CultureInfo.InvariantCulture) / 60f;
                }
                Solved(stroked);
                // The for loop adds one, so the line that ended the rubs is the next one read, and
                // a draw stroke found there is handled as its own step.
                i = j - 1;
                acted++;
                continue;
            }
            // The other commands have done their part by moving the clock. Only a press uses up a
            // step from here on; a click does not.
            if (parts[0] != "wdown") continue;
            Assert.True(acted < lc.objects.Count, $"level {level}: more presses than steps");
            // The step is read before the increment, so from here acted is the step's number
            // counted from 1, as the messages and the loop name below use it.
            var step = lc.objects[acted++];
            var at = At(parts);
            if (step.TypePlay == typePlay.Click)
            {
                Assert.True(step.GameObject.GetComponent<Collider2D>()!.OverlapsPoint(at), $"tap {acted} of level {level} misses its step");
                Assert.Equal("frames 2", lines[i + 1]);
                // Compared as text, so the release has to repeat the press's coordinates digit for
                // digit: "1.50" does not match "1.5". That is what makes the tap a still one.
                Assert.Equal($"wup {parts[1]} {parts[2]}", lines[i + 2]);
                // Two held frames and the release; the press was counted by the switch. Skipping
                // the two lines below keeps them from being counted again.
                now += 3 / 60f;
                i += 2;
                Solved(step);
                continue;
            }
            Assert.Equal(typePlay.Drag, step.TypePlay);
            Assert.True(step.Obj_drag!.GameObject.GetComponent<Collider2D>()!.OverlapsPoint(at), $"press {acted} of level {level} misses its piece");
            int up = i + 1;
            // A carry may pause ("wait") to meet a moving target, or hold until the piece is over it: then the game
            // itself says the release lands, wherever the target is in its loop.
            bool heldUntilOver = false;
            while (lines[up].StartsWith("wmove ") || lines[up].StartsWith("wait ") || lines[up].StartsWith("until "))
            {
                if (lines[up].StartsWith("until "))
                {
                    // The last word is cut off before comparing, so it may vary while the
                    // condition itself may not.
                    Assert.Equal("until level.current.onTarget true", lines[up][..lines[up].LastIndexOf(' ')]);
                    heldUntilOver = true;
                }
                else now += lines[up].StartsWith("wait ") ? Seconds(lines[up][5..]) : 1 / 60f;
                up++;
            }
            Assert.StartsWith("wup ", lines[up]);
            now += 1 / 60f;
            i = up;
            // A rope's piece sits under the finger; a lifted piece keeps its grab offset and rides above it.
            var piece = step.Obj_drag.Transform.Position;
            // The offset is the piece's home less the press point. With the piece at (1, 0), a
            // press at (1.2, 0.1), a release at (-1, 2) and a lift of 0.5, it lands at (-1 - 0.2,
            // 2 - 0.1 + 0.5) = (-1.2, 2.4).
            var lands = step.TypeDrag == typeDrag.LineRenderer
                ? At(lines[up].Split(' '))
                : At(lines[up].Split(' ')) + (new Vector2(piece.X, piece.Y) - at) + new Vector2(0, step.jump_distance);
            var targetCollider = step.Target_drop!.GetComponent<Collider2D>()!;
            // With such a hold the release time is not known from the script, so no landing point
            // is tested; the target only has to be one that rides a bone.
            if (heldUntilOver)
            {
                Assert.NotNull(step.Target_drop.GetComponent<BoneFollower>());
                Solved(step);
                continue;
            }
            if (step.Target_drop.GetComponent<BoneFollower>() is { } rider)
            {
                // Met over a spread of release times, as a solution started a little earlier or later is.
                var loop = data.FindAnimation(acted == 1 ? "Idle" : $"Idle{acted - 1}")!;
                var skeleton = new Skeleton(data);
                for (float slack = -0.3f; slack <= 0.3f; slack += 0.05f)
                {
                    // Time since the loop began, wrapped to its length: a release at 9.0 in a 2 s
                    // loop begun at 5.3 is 3.7 s on, so 1.7 s into the loop.
                    float t = (now - loopStart + slack) % loop.Duration;
                    // Each sample starts from the setup pose, so nothing set by the previous one
                    // is carried over into bones or values this loop does not key.
                    skeleton.SetBonesToSetupPose();
                    loop.Apply(skeleton, t);
                    skeleton.UpdateWorldTransform();
                    var hand = skeleton.FindBone(rider.boneName)!.WorldPosition;
                    // Moves the loaded target itself, because the collider is tested where its
                    // transform stands. Z keeps its own value, as the bone gives only x and y.
                    step.Target_drop.Transform.Position = new Vector3(hand, step.Target_drop.Transform.Position.Z);
                    Assert.True(targetCollider.OverlapsCircle(lands, step.radiusCast_drag),
                        $"drag {acted} of level {level} puts its piece at {lands}, {t:0.00} s into {loop.Name}, with its target at {hand}");
                }
            }
            bool onTarget = targetCollider.OverlapsCircle(lands, step.radiusCast_drag);
            // An OutOf drag succeeds by leaving the area, so the same overlap test is read the
            // other way round. The cast radius counts for both: touching the edge of the area is
            // still on it.
            Assert.True(step.TypeDrag == typeDrag.OutOf ? !onTarget : onTarget, $"drag {acted} of level {level} puts its piece at {lands}");
            Solved(step);
        }
        // Too many strokes or presses are caught inside the loop; this catches a script that stops
        // before the last step.
        Assert.Equal(lc.objects.Count, acted);
        Assert.StartsWith("wait ", lines[^1]);
    }

    // "path S X1 Y1 ... Xn Yn" as its points.
    private static Vector2[] PathPoints(string[] parts)
    {
        // The first two words are the command and its duration, the rest are pairs: "path 1 0 0 2
        // 3" has six words, so (6 - 2) / 2 = 2 points, (0, 0) and (2, 3).
        var points = new Vector2[(parts.Length - 2) / 2];
        for (int k = 0; k < points.Length; k++)
            points[k] = new(float.Parse(parts[2 + 2 * k], CultureInfo.InvariantCulture), float.Parse(parts[3 + 2 * k], CultureInfo.InvariantCulture));
        return points;
    }

    // Every mask that must go lies inside the sweep of some rub.
    private static void AssertRubsCoverEveryMask(ObjectController step, List<Vector2[]> rubs, int level)
    {
        foreach (var mask in step.VelmoraManager_)
        {
            // Masks with another role need not be rubbed, so a rub missing them is accepted.
            if (mask.Role != Velmora.Action.TrueErase) continue;
            var at = new Vector2(mask.Transform.Position.X, mask.Transform.Position.Y);
            // A rub's sweep is the upright rectangle round its points: one from (-1, 0) to (1,
            // 0.5) covers a mask at (0, 0.3). A single rub has to contain the mask's position,
            // edges included; two rubs on either side of it do not add up.
            bool covered = rubs.Any(r => r.Min(p => p.X) <= at.X && at.X <= r.Max(p => p.X) && r.Min(p => p.Y) <= at.Y && at.Y <= r.Max(p => p.Y));
            Assert.True(covered, $"level {level}: no rub crosses mask {mask.GameObject.Name} at {at}");
        }
    }
}
