using System.Collections;
using System.Numerics;
using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The drag kind: carry a piece onto its target, out of a forbidden area, or on a rope onto a target. The
/// piece's own collider reports the grab (<see cref="DragObject"/>); the routed hold carries it and the
/// routed release judges the drop. A wrong drop shakes the piece where it was let go, then flies it home.
/// </summary>
public sealed class DragStep : Step
{
    // A dropped piece flies home this fast, in world units a second.
    private const float MoveBackSpeed = 40f;
    // The hint hand starts over once this close to the destination.
    private const float HandHintRestartDistance = 0.24f;
    // Drop targets sit at this depth range; a collider outside it is scenery, never a target.
    private const float DropMinDepth = 0f, DropMaxDepth = 0.001f;
    // The untouched piece pops again after this long, then at this interval, until it is first grabbed.
    private const float Pop2Delay = 13f, Pop2Interval = 5.5f;

    /// <summary>A wrong drop shakes the piece this long, in seconds, before it flies home.</summary>
    public const float ShakeSeconds = 0.24f;
    // Side to side this far (world units) at first, dying away, this many times a second.
    private const float ShakeAmplitude = 0.12f, ShakeRate = 12.5f;

    private static readonly string[] Fields = { "variant", "piece", "target", "shaking", "onTarget" };

    public override typePlay Kind => typePlay.Drag;
    public override string BadgeAnimation => "Move";
    public override Sprite? BadgeIcon(GameController game) => game.imgDrag;
    public override IReadOnlyList<string> StateFields => Fields;

    public override void SetUp(ObjectController step)
    {
        if (step.Obj_drag == null) return;
        step.zValue = step.Obj_drag.Transform.Position.Z;
        step.original_orderInLayer = PieceSprite(step)?.SortingOrder ?? 0;
        step.Obj_drag.OnMouseDown_drag -= step.OnMouseButtonDown_Drag;
        step.Obj_drag.OnMouseDown_drag += step.OnMouseButtonDown_Drag;
        if (step.UseAnimObjDragPop) step.StartRoutine(WaitPlayanim(step));
    }

    public override void Frame(ObjectController step) => CountUntouched(step);

    // Hint hand first, then a dropped piece's shake and flight home, as each fixed step of the level does.
    public override void FixedStep(ObjectController step)
    {
        if (step.hintIsOn) MoveHandHint(step);
        if (!step.moveBack) return;
        if (step.shakeLeft > 0) Shake(step);
        else MoveBack(step);
    }

    // The grab comes from the piece's own collider, not from the routing.
    public override void Press(ObjectController step) { }

    public override void Hold(ObjectController step) => Carry(step);

    public override void Release(ObjectController step) => Drop(step);

    public override void Cancel(ObjectController step) => CancelCarry(step);

    public override void ShowHint(ObjectController step) => ShowHintHand(step);

    public override void Gather(ObjectController step, LevelController level) => GatherFirstChild(step, level.AllObj_Drag);

    public override void WriteState(ObjectController step, Utf8JsonWriter w)
    {
        w.WriteString("variant", step.TypeDrag.ToString());
        StateLine.WritePosition(w, "piece", step.Obj_drag.Alive() ? step.Obj_drag!.Transform : null);
        StateLine.WritePosition(w, "target", step.Target_drop.Alive() ? step.Target_drop!.Transform : null);
        w.WriteBoolean("shaking", step.moveBack && step.shakeLeft > 0);
        w.WriteBoolean("onTarget", DropLandsNow(step));
    }

    /// <summary>The sprite that rises above the others while the piece is carried: on the piece's first child.</summary>
    private static SpriteRenderer? PieceSprite(ObjectController step) =>
        step.Obj_drag != null && step.Obj_drag.Transform.ChildCount > 0 ? step.Obj_drag.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;

    /// <summary>Where the hint points: the target, or for an out-of drag the spot outside the area.</summary>
    private static GameObject? HintDestination(ObjectController step) =>
        step.TypeDrag == typeDrag.OutOf ? step.targetPos_moveHandhint_drag : step.Target_drop;

    private static IEnumerator WaitPlayanim(ObjectController step)
    {
        yield return new WaitForSeconds(0.1f);
        step.PlayAnimObjDragPop();
    }

    /// <summary>The grab: the piece reports a press on it.</summary>
    internal static void Grab(ObjectController step)
    {
        if (ObjectController.Level?.AllowPlayLevel != true || step.Obj_drag == null) return;
        step.RaiseMouseDown();
        step.touchme = true;
        StopAnimObjDrag(step);
        step.mouseDown_isOn = true;
        // A piece caught while it shakes stops shaking.
        step.shakeLeft = 0;
        step.spriteShowHide?.SetActive(false);
        if (step.TypeDrag == typeDrag.LineRenderer)
        {
            if (step.lineRenderer == null || step.startPosLineDrag == null) return;
            var start = step.startPosLineDrag.Transform.Position;
            if (step.typeLinerenderer == TypeLinerenderer.OnePoint)
            {
                step.lineRenderer.PositionCount = 2;
                SetRopePoint(step, 0, start);
            }
            SetRopePoint(step, 1, new Vector3(start.X, start.Y, 0));
            return;
        }
        var sprite = PieceSprite(step);
        if (sprite != null) sprite.SortingOrder = step.orderInLayerAsMove;
        var piece = step.Obj_drag.Transform.Position;
        var pointer = PointerWorld.Position(step.Runtime);
        step.offset_drag = new Vector2(piece.X, piece.Y) - pointer;
        CarryTo(step, pointer);
    }

    /// <summary>Each held frame: the piece follows the pointer.</summary>
    internal static void Carry(ObjectController step)
    {
        if (!step.mouseDown_isOn || step.Obj_drag == null) return;
        CarryTo(step, PointerWorld.Position(step.Runtime));
        if (step.TypeDrag == typeDrag.LineRenderer) SetPointLineDrag(step, PieceXY(step));
    }

    // A lifted piece rides jump_distance above the grab point; a rope's piece sits under the pointer.
    private static void CarryTo(ObjectController step, Vector2 pointer)
    {
        float lift = step.TypeDrag == typeDrag.LineRenderer ? 0f : step.jump_distance;
        step.Obj_drag!.Transform.Position = new Vector3(pointer.X + step.offset_drag.X, pointer.Y + step.offset_drag.Y + lift, 0);
    }

    private static Vector2 PieceXY(ObjectController step)
    {
        var p = step.Obj_drag!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A release of the piece where it is now would be a right drop (for an out-of drag: clear of its forbidden area).</summary>
    internal static bool DropLandsNow(ObjectController step)
    {
        if (step.Obj_drag == null) return false;
        var hit = DropHit(step);
        return step.TypeDrag == typeDrag.OutOf ? hit == null
            : hit != null && hit.GameObject.CompareTag(ObjectController.TargetDropTag) && hit.GameObject == step.Target_drop;
    }

    private static Collider2D? DropHit(ObjectController step) =>
        step.Runtime.Physics.OverlapCircle(PieceXY(step), step.radiusCast_drag, step.layerMask_drag, DropMinDepth, DropMaxDepth);

    /// <summary>The release: judge the drop by what lies under the piece.</summary>
    internal static void Drop(ObjectController step)
    {
        if (!step.mouseDown_isOn || step.Obj_drag == null) return;
        // NOTE: a release off the screen (the pointer left the window while held) is no drop: the player
        // lost sight of the piece, so it flies home whatever lies where it was let go.
        if (!PointerOnScreen(step))
        {
            CancelCarry(step);
            return;
        }
        RestoreSortingOrder(step);
        var hit = DropHit(step);
        if (step.TypeDrag == typeDrag.OutOf)
        {
            if (hit == null) DragTrue(step);
            else if (hit.GameObject.CompareTag(ObjectController.TargetDropTag)) DragWrong(step);
            // Over an untagged collider an out-of piece just stays where it was put down.
        }
        else if (hit != null && hit.GameObject.CompareTag(ObjectController.TargetDropTag) && hit.GameObject == step.Target_drop) DragTrue(step);
        else DragWrong(step);
        step.mouseDown_isOn = false;
    }

    private static bool PointerOnScreen(ObjectController step)
    {
        var p = step.Input.PointerPosition;
        var g = step.Runtime.Graphics;
        return p.X >= 0 && p.Y >= 0 && p.X <= g.Width && p.Y <= g.Height;
    }

    /// <summary>The carry ends with no drop (focus lost, release off the screen): the piece flies home quietly, unshaken.</summary>
    private static void CancelCarry(ObjectController step)
    {
        if (!step.mouseDown_isOn) return;
        step.mouseDown_isOn = false;
        RestoreSortingOrder(step);
        step.moveBack = true;
    }

    private static void RestoreSortingOrder(ObjectController step)
    {
        var sprite = PieceSprite(step);
        if (sprite != null) sprite.SortingOrder = step.original_orderInLayer;
    }

    /// <summary>Moves the rope's loose end (point 1) to the piece, when it is not there already.</summary>
    internal static void SetPointLineDrag(ObjectController step, Vector2 newPos)
    {
        var rope = step.lineRenderer;
        if (rope == null || rope.PositionCount < 2) return;
        if (PointerWorld.Same(rope.GetWorldPosition(1), newPos)) return;
        SetRopePoint(step, 1, new Vector3(newPos, 0));
    }

    // Rope points are world positions; a rope kept in its own space gets them converted.
    private static void SetRopePoint(ObjectController step, int index, Vector3 world)
    {
        var rope = step.lineRenderer!;
        if (rope.UseWorldSpace) rope.SetPosition(index, world);
        else rope.SetPosition(index, new Vector3(rope.Transform.InverseTransformPoint(new Vector2(world.X, world.Y)), world.Z));
    }

    private static void DragTrue(ObjectController step)
    {
        SoundController.instance?.playSoundDrag(true);
        step.HideHintDrag();
        if (step.lineRenderer != null) step.lineRenderer.PositionCount = 0;
        step.Obj_drag?.GameObject.SetActive(false);
        step.Target_drop?.SetActive(false);
        step.RaiseTrueAction();
        step.TrueAction(step.NameAnim);
    }

    // A wrong drop answers at once: the soft sound, and the piece shakes where it was let go before its flight home.
    private static void DragWrong(ObjectController step)
    {
        SoundController.instance?.playSoundDrag(false);
        step.moveBack = true;
        step.shakeLeft = ShakeSeconds;
        step.shakeAt = PieceXY(step);
    }

    /// <summary>One fixed step of the shake: side to side round the drop point, dying away, and back on it at the end.</summary>
    private static void Shake(ObjectController step)
    {
        if (step.Obj_drag == null)
        {
            step.shakeLeft = 0;
            return;
        }
        step.shakeLeft = MathF.Max(0f, step.shakeLeft - step.Time.FixedDeltaTime);
        float gone = ShakeSeconds - step.shakeLeft;
        float dx = step.shakeLeft <= 0 ? 0f : ShakeAmplitude * (step.shakeLeft / ShakeSeconds) * MathF.Sin(gone * ShakeRate * 2f * MathF.PI);
        var at = new Vector2(step.shakeAt.X + dx, step.shakeAt.Y);
        step.Obj_drag.Transform.Position = new Vector3(at, step.Obj_drag.Transform.Position.Z);
        if (step.TypeDrag == typeDrag.LineRenderer) SetPointLineDrag(step, at);
    }

    /// <summary>One fixed step of a dropped piece's flight home; the rope's end comes with it.</summary>
    private static void MoveBack(ObjectController step)
    {
        var piece = step.Obj_drag;
        if (piece == null)
        {
            step.moveBack = false;
            return;
        }
        var home = piece.originalPos;
        var at = MathUtil.MoveTowards(PieceXY(step), home, MoveBackSpeed * step.Time.FixedDeltaTime);
        piece.Transform.Position = new Vector3(at, step.zValue);
        if (step.TypeDrag == typeDrag.LineRenderer) SetPointLineDrag(step, at);
        if (!PointerWorld.Same(at, home)) return;
        step.moveBack = false;
        if (step.typeLinerenderer == TypeLinerenderer.OnePoint && step.lineRenderer != null) step.lineRenderer.PositionCount = 0;
        step.spriteShowHide?.SetActive(true);
    }

    internal static void ShowHintHand(ObjectController step)
    {
        step.Log.Info("show hint drag");
        if (step.hintIsOn || step.Obj_drag == null) return;
        var piece = step.Obj_drag.Transform.Position;
        if (step.HandHint_drag != null)
        {
            step.HandHint_drag.Transform.Position = piece;
            step.HandHint_drag.SetActive(true);
        }
        var line = step.LineHint_drag?.GetComponent<LineRenderer>();
        var destination = HintDestination(step);
        if (line != null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, piece);
            line.SetPosition(1, destination?.Transform.Position ?? piece);
        }
        step.LineHint_drag?.SetActive(true);
        step.hintIsOn = true;
    }

    internal static void HideHintHand(ObjectController step)
    {
        step.hintIsOn = false;
        step.HandHint_drag?.SetActive(false);
        step.LineHint_drag?.SetActive(false);
    }

    /// <summary>One fixed step of the hint hand: toward the destination, then back to the piece's home to start again.</summary>
    private static void MoveHandHint(ObjectController step)
    {
        var destination = HintDestination(step);
        if (step.HandHint_drag == null || destination == null) return;
        var hand = step.HandHint_drag.Transform;
        var to = destination.Transform.Position;
        var to2 = new Vector2(to.X, to.Y);
        // A target that rides the scene (a hand held out from a swaying train) drags the hint line's end along.
        var line = step.LineHint_drag?.GetComponent<LineRenderer>();
        if (line != null && line.PositionCount == 2 && !PointerWorld.Same(line.GetWorldPosition(1), to2)) line.SetPosition(1, to);
        var from = hand.Position;
        var at = MathUtil.MoveTowards(new Vector2(from.X, from.Y), to2, step.speedMoveHandHint_drag * step.Time.FixedDeltaTime);
        hand.Position = new Vector3(at, 0);
        // NOTE: the run starts over from the piece's home, wherever the piece is now.
        if (Vector2.Distance(at, to2) < HandHintRestartDistance && step.Obj_drag != null)
            hand.Position = new Vector3(step.Obj_drag.originalPos, 0);
    }

    // The first grab stops the attention animation for good.
    private static void StopAnimObjDrag(ObjectController step)
    {
        if (step.animObjDrag != null) step.animObjDrag.Enabled = false;
    }

    /// <summary>Each frame: an untouched piece pops again 13 s after set-up and every 5.5 s after that.</summary>
    private static void CountUntouched(ObjectController step)
    {
        if (step.touchme || !step.UseAnimObjDragPop2time) return;
        float dt = step.Time.DeltaTime;
        if (step.countTime < Pop2Delay) step.countTime += dt;
        if (step.countTime < Pop2Delay) return;
        step.countTime2 += dt;
        if (step.countTime2 < Pop2Interval) return;
        step.countTime2 = 0;
        step.PlayAnimObjDragPop2();
    }

    public override void CheckTemplate(ObjectController step, string file)
    {
        if (step.Obj_drag == null) ReportMissing(step, file, nameof(step.Obj_drag));
        if (step.Target_drop == null) ReportMissing(step, file, nameof(step.Target_drop));
        if (step.TypeDrag == typeDrag.LineRenderer)
        {
            if (step.lineRenderer == null) ReportMissing(step, file, nameof(step.lineRenderer));
            if (step.startPosLineDrag == null) ReportMissing(step, file, nameof(step.startPosLineDrag));
        }
        if (step.TypeDrag == typeDrag.OutOf && step.targetPos_moveHandhint_drag == null) ReportMissing(step, file, nameof(step.targetPos_moveHandhint_drag));
    }

    private static void ReportMissing(ObjectController step, string file, string field) =>
        step.Log.Error($"{file}: {step.GameObject.Path}: a {step.TypePlay} step needs {field}");
}
