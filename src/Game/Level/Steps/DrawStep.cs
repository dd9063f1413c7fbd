using System.Collections;
using System.Numerics;
using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The draw kind: one stroke, begun in the drawing zone, must pass over every checkpoint. Ink is laid a
/// little above the pointer so the finger never hides it; each new ink point switches off the checkpoints
/// it touches, and a failed stroke brings them all back. A stroke has limited ink.
/// </summary>
public sealed class DrawStep : Step
{
    private static readonly string[] Fields = { "checkpoints", "countPoint" };

    public override typePlay Kind => typePlay.Draw;
    public override string BadgeAnimation => "Draw";
    public override Sprite? BadgeIcon(GameController game) => game.imgDraw;
    public override IReadOnlyList<string> StateFields => Fields;

    // The hint path is read once: a path point shown later is not part of it.
    public override void SetUp(ObjectController step)
    {
        step.listTarget_moveHandhint.Clear();
        var path = step.ParentPoint_moveHandhint_Draw;
        if (path == null) return;
        for (int i = 0; i < path.ChildCount; i++)
        {
            var point = path.GetChild(i);
            if (!point.GameObject.ActiveSelf) continue;
            var p = point.Position;
            step.listTarget_moveHandhint.Add(new Vector2(p.X, p.Y));
        }
    }

    public override void Frame(ObjectController step) { }

    public override void FixedStep(ObjectController step)
    {
        if (step.hintIsOn) MoveHandHint(step);
    }

    public override void Press(ObjectController step) => BeginStroke(step);

    public override void Hold(ObjectController step) => ContinueStroke(step);

    public override void Release(ObjectController step) => FinishStroke(step);

    public override void Cancel(ObjectController step) => CancelStroke(step);

    public override void ShowHint(ObjectController step) => ShowHintHand(step);

    public override void Gather(ObjectController step, LevelController level) => GatherFirstChild(step, level.AllObj_Draw);

    public override void WriteState(ObjectController step, Utf8JsonWriter w)
    {
        w.WriteNumber("checkpoints", step.CheckpointsLeft);
        w.WriteNumber("countPoint", step.StrokePoints);
    }

    /// <summary>What a draw step needs of its template, each fault one line naming the file, the object and the field.</summary>
    public override void CheckTemplate(ObjectController step, string file)
    {
        string where = $"{file}: draw step {step.GameObject.Name}";
        if (step.parentPoint == null) step.Log.Error($"{where}: parentPoint is missing, so any stroke solves the step");
        else if (CountCheckpoints(step.parentPoint) == 0)
            step.Log.Error($"{where}: parentPoint has no checkpoints (children tagged \"{ObjectController.CheckpointTag}\"), so any stroke solves the step");
        int pathPoints = ActiveChildren(step.ParentPoint_moveHandhint_Draw);
        if (pathPoints < 2)
            step.Log.Error($"{where}: ParentPoint_moveHandhint_Draw has {pathPoints} shown hint path points, needs at least 2; the hint hand stays still");
        if (step.BrushPrefab == null || step.BrushPrefab.GetComponentInChildren<LineRenderer>(includeInactive: true) == null)
            step.Log.Error($"{where}: BrushPrefab is missing or has no LineRenderer, so strokes leave no ink");
    }

    internal static int ActiveChildren(Transform? parent)
    {
        if (parent == null) return 0;
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    private static int CountCheckpoints(Transform parent)
    {
        int n = 0;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.CompareTag(ObjectController.CheckpointTag)) n++;
        return n;
    }

    private static Vector2 InkPoint(ObjectController step, Vector2 pointer) => new(pointer.X, pointer.Y + step.OffsetDraw);

    // ---- the stroke ----

    internal static void BeginStroke(ObjectController step)
    {
        var p = PointerWorld.Position(step.Runtime);
        PlacePen(step, p, press: true);
        step.InTrueZone = step.Runtime.Physics.OverlapCircle(InkPoint(step, p), step.radiusCircleCast_draw, step.layermask_draw) != null;
        // NOTE: a press whose release never came (the window lost it) must not leave its stroke behind.
        DropStroke(step);
        CreateBrush(step);
    }

    /// <summary>Starts a stroke at the pointer: a fresh clone of the brush under the level's strokes.</summary>
    internal static void CreateBrush(ObjectController step)
    {
        var ink = InkPoint(step, PointerWorld.Position(step.Runtime));
        // A still pointer after the press lays no ink: the stroke already starts here.
        step.lastPos_move_draw = ink;
        if (step.BrushPrefab == null) return;
        step.BrushClone = step.Instantiate(step.BrushPrefab, ObjectController.Level?.AllObj_Draw);
        step.BrushClone.SetActive(true);
        var line = step.currentLineRenderer = step.BrushClone.GetComponentInChildren<LineRenderer>();
        if (line == null) return;
        // Room for the whole stroke up front, so the held frames never grow the line.
        line.Capacity = step.limitPointDraw + 2;
        line.PositionCount = 2;
        var start = new Vector3(ink, 0);
        line.SetPosition(0, start);
        line.SetPosition(1, start);
    }

    internal static void ContinueStroke(ObjectController step)
    {
        var p = PointerWorld.Position(step.Runtime);
        PlacePen(step, p, press: false);
        var q = InkPoint(step, p);
        if (PointerWorld.Same(q, step.lastPos_move_draw)) return;
        step.limitPointDraw--;
        if (step.limitPointDraw > 0)
        {
            if (step.Small_Object_Draw) step.countPoint--;
            if (step.countPoint <= 0) PassCheckpoints(step, q);
            AddAPoint(step, q);
            step.lastPos_move_draw = q;
            SoundController.instance?.PlaySoundDraw(true);
        }
        else if (!step.active1)
        {
            // Out of ink: the drawing sound stops and the pen greys until the release.
            SoundController.instance?.PlaySoundDraw(false);
            step.active1 = true;
            ObjectController.Game?.RunOutSquid(true);
        }
    }

    internal static void FinishStroke(ObjectController step)
    {
        EndStroke(step);
        CheckDone(step);
    }

    /// <summary>
    /// The app lost focus mid-stroke: the stroke is dropped, not judged, as the player never finished it;
    /// the checkpoints come back and nothing stays held.
    /// </summary>
    internal static void CancelStroke(ObjectController step)
    {
        EndStroke(step);
        step.InTrueZone = false;
        RestoreCheckpoints(step);
    }

    private static void PassCheckpoints(ObjectController step, Vector2 q)
    {
        var hits = step.drawHits;
        hits.Clear();
        step.Runtime.Physics.OverlapCircleAll(q, step.radiusCircleCast_draw, hits, step.layermask_draw);
        for (int i = 0; i < hits.Count; i++)
        {
            var go = hits[i].GameObject;
            if (go.CompareTag(ObjectController.CheckpointTag)) go.SetActive(false);
        }
        hits.Clear();
    }

    internal static void AddAPoint(ObjectController step, Vector2 pointPos)
    {
        step.Log.Info("addpoint");
        if (!step.currentLineRenderer.Alive()) return;
        step.currentLineRenderer!.AddPosition(new Vector3(pointPos, 0));
    }

    // Everything a release undoes, judged or not: sound, pen, ink and the stroke itself.
    private static void EndStroke(ObjectController step)
    {
        SoundController.instance?.PlaySoundDraw(false);
        if (step.active1)
        {
            step.active1 = false;
            ObjectController.Game?.RunOutSquid(false);
        }
        step.limitPointDraw = ObjectController.InkPerStroke;
        ObjectController.Game?.Pen?.GameObject.SetActive(false);
        if (step.Small_Object_Draw) step.countPoint = 2;
        DropStroke(step);
    }

    private static void DropStroke(ObjectController step)
    {
        if (step.BrushClone.Alive()) step.Destroy(step.BrushClone!);
        step.BrushClone = null;
        step.currentLineRenderer = null;
    }

    internal static void CheckDone(ObjectController step)
    {
        var points = step.parentPoint;
        if (points != null)
            for (int i = 0; i < points.ChildCount; i++)
            {
                if (!points.GetChild(i).GameObject.ActiveSelf && step.InTrueZone) continue;
                step.InTrueZone = false;
                RestoreCheckpoints(step);
                return;
            }
        HideHintHand(step);
        step.RaiseTrueAction();
        step.TrueAction(step.NameAnim);
    }

    private static void RestoreCheckpoints(ObjectController step)
    {
        var points = step.parentPoint;
        if (points == null) return;
        for (int i = 0; i < points.ChildCount; i++)
        {
            var child = points.GetChild(i).GameObject;
            if (child.CompareTag(ObjectController.CheckpointTag)) child.SetActive(true);
        }
    }

    // The pen sits on the pointer with its tip lifted onto the ink point, so it draws where the ink lands.
    private static void PlacePen(ObjectController step, Vector2 pointer, bool press)
    {
        var pen = ObjectController.Game?.Pen;
        if (pen == null) return;
        pen.Position = new Vector3(pointer, 0);
        if (!press) return;
        if (pen.ChildCount > 0)
        {
            var tip = pen.GetChild(0);
            tip.Position = new Vector3(pointer.X, pointer.Y + step.OffsetDraw, tip.Position.Z);
        }
        pen.GameObject.SetActive(true);
    }

    // ---- the hint: a hand running along the hint path ----

    internal static void ShowHintHand(ObjectController step)
    {
        if (step.hintIsOn) return;
        var path = step.listTarget_moveHandhint;
        if (path.Count > 0)
        {
            step.target_moveHandhint_draw = path[0];
            if (step.HandHint_draw != null) step.HandHint_draw.Transform.Position = new Vector3(step.target_moveHandhint_draw, 0);
        }
        step.hintIsOn = true;
        step.HandHint_draw?.SetActive(path.Count > 0);
        step.ParentPoint_moveHandhint_Draw?.GameObject.SetActive(true);
    }

    internal static void HideHintHand(ObjectController step)
    {
        step.hintIsOn = false;
        step.HandHint_draw?.SetActive(false);
        step.ParentPoint_moveHandhint_Draw?.GameObject.SetActive(false);
    }

    // One fixed step of the hand. A path of fewer than two points has nowhere to run (reported at load).
    private static void MoveHandHint(ObjectController step)
    {
        var path = step.listTarget_moveHandhint;
        if (step.HandHint_draw == null || path.Count < 2 || step.IsWaiting_draw) return;
        var hand = step.HandHint_draw.Transform;
        var at = MathUtil.MoveTowards(new Vector2(hand.Position.X, hand.Position.Y), step.target_moveHandhint_draw, step.speedMoveHandHint_draw * step.Time.FixedDeltaTime);
        hand.Position = new Vector3(at, 0);
        if (!PointerWorld.Same(at, step.target_moveHandhint_draw)) return;
        int next = step.indexMoveHandhint_draw + 1;
        if (next != path.Count)
        {
            step.indexMoveHandhint_draw = next;
            step.target_moveHandhint_draw = path[next];
        }
        else if (step.circleShapeHint)
        {
            step.indexMoveHandhint_draw = 0;
            step.target_moveHandhint_draw = path[0];
        }
        else step.StartRoutine(WaitToNextCycle(step));
    }

    // An open path: the hand vanishes for a moment at the end, then runs again from the start.
    private static IEnumerator WaitToNextCycle(ObjectController step)
    {
        step.IsWaiting_draw = true;
        step.HandHint_draw?.SetActive(false);
        yield return new WaitForSeconds(0.15f);
        var path = step.listTarget_moveHandhint;
        if (step.HandHint_draw != null)
        {
            step.HandHint_draw.Transform.Position = new Vector3(path[0], 0);
            step.HandHint_draw.SetActive(step.hintIsOn);
        }
        step.indexMoveHandhint_draw = 1;
        step.target_moveHandhint_draw = path[1];
        step.IsWaiting_draw = false;
    }
}
