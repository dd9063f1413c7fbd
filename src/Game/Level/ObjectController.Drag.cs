using System.Collections;
using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// The drag kind: carry a piece onto its target, out of a forbidden area, or on a rope onto a target.
public sealed partial class ObjectController
{
    /// <summary>The tag a drop target carries.</summary>
    public const string TargetDropTag = "TargetDrop";

    // A dropped piece flies home this fast, in world units a second.
    private const float MoveBackSpeed = 40f;
    // The hint hand starts over once this close to the destination.
    private const float HandHintRestartDistance = 0.24f;
    // Drop targets sit at this depth range; a collider outside it is scenery, never a target.
    private const float DropMinDepth = 0f, DropMaxDepth = 0.001f;
    // The untouched piece pops again after this long, then at this interval, until it is first grabbed.
    private const float Pop2Delay = 13f, Pop2Interval = 5.5f;

    public typeDrag TypeDrag = typeDrag.Normal;
    public TypeLinerenderer typeLinerenderer = TypeLinerenderer.OnePoint;
    public LineRenderer? lineRenderer;
    public GameObject? startPosLineDrag;
    public int orderInLayerAsMove = 10;
    public GameObject? spriteShowHide;
    [NotSerialized] public int original_orderInLayer;
    public DragObject? Obj_drag;
    public GameObject? Target_drop;
    public int layerMask_drag;
    public float radiusCast_drag = 0.3f;
    public float jump_distance = 0.3f;
    [NotSerialized] public Vector2 offset_drag;
    [NotSerialized] public bool mouseDown_isOn;
    public GameObject? HandHint_drag;
    public GameObject? LineHint_drag;
    public float speedMoveHandHint_drag = 4.5f;
    public GameObject? targetPos_moveHandhint_drag;
    [NotSerialized] public bool moveBack;
    [NotSerialized] public float zValue;
    public Animator? animObjDrag;
    public bool UseAnimObjDragPop;
    public bool UseAnimObjDragPop2time;
    [NotSerialized] public bool touchme;
    [NotSerialized] public float countTime, countTime2;

    /// <summary>The sprite that rises above the others while the piece is carried: on the piece's first child.</summary>
    private SpriteRenderer? PieceSprite =>
        Obj_drag != null && Obj_drag.Transform.ChildCount > 0 ? Obj_drag.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>() : null;

    /// <summary>Where the hint points: the target, or for an out-of drag the spot outside the area.</summary>
    private GameObject? HintDestination => TypeDrag == typeDrag.OutOf ? targetPos_moveHandhint_drag : Target_drop;

    private void InitDrag()
    {
        if (Obj_drag == null) return;
        zValue = Obj_drag.Transform.Position.Z;
        original_orderInLayer = PieceSprite?.SortingOrder ?? 0;
        Obj_drag.OnMouseDown_drag -= OnMouseButtonDown_Drag;
        Obj_drag.OnMouseDown_drag += OnMouseButtonDown_Drag;
        if (UseAnimObjDragPop) StartRoutine(WaitPlayanim());
    }

    private IEnumerator WaitPlayanim()
    {
        yield return new WaitForSeconds(0.1f);
        PlayAnimObjDragPop();
    }

    /// <summary>The grab: the piece reports a press on it.</summary>
    public void OnMouseButtonDown_Drag()
    {
        if (Level?.AllowPlayLevel != true || Obj_drag == null) return;
        OnMouseDown_d?.Invoke();
        touchme = true;
        StopAnimObjDrag();
        mouseDown_isOn = true;
        spriteShowHide?.SetActive(false);
        if (TypeDrag == typeDrag.LineRenderer)
        {
            if (lineRenderer == null || startPosLineDrag == null) return;
            var start = startPosLineDrag.Transform.Position;
            if (typeLinerenderer == TypeLinerenderer.OnePoint)
            {
                lineRenderer.PositionCount = 2;
                SetRopePoint(0, start);
            }
            SetRopePoint(1, new Vector3(start.X, start.Y, 0));
            return;
        }
        var sprite = PieceSprite;
        if (sprite != null) sprite.SortingOrder = orderInLayerAsMove;
        var piece = Obj_drag.Transform.Position;
        var pointer = PointerWorld.Position(Runtime);
        offset_drag = new Vector2(piece.X, piece.Y) - pointer;
        CarryTo(pointer);
    }

    /// <summary>Each held frame: the piece follows the pointer.</summary>
    public void OnMouseButton_Drag()
    {
        if (!mouseDown_isOn || Obj_drag == null) return;
        CarryTo(PointerWorld.Position(Runtime));
        if (TypeDrag == typeDrag.LineRenderer) SetPointLineDrag(PieceXY);
    }

    // A lifted piece rides jump_distance above the grab point; a rope's piece sits under the pointer.
    private void CarryTo(Vector2 pointer)
    {
        float lift = TypeDrag == typeDrag.LineRenderer ? 0f : jump_distance;
        Obj_drag!.Transform.Position = new Vector3(pointer.X + offset_drag.X, pointer.Y + offset_drag.Y + lift, 0);
    }

    private Vector2 PieceXY
    {
        get
        {
            var p = Obj_drag!.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The release: judge the drop by what lies under the piece.</summary>
    public void OnMouseButtonUp_Drag()
    {
        if (!mouseDown_isOn || Obj_drag == null) return;
        // NOTE: a release off the screen (the pointer left the window while held) is no drop: the player
        // lost sight of the piece, so it flies home whatever lies where it was let go.
        if (!PointerOnScreen())
        {
            CancelDrag();
            return;
        }
        RestoreSortingOrder();
        var hit = Runtime.Physics.OverlapCircle(PieceXY, radiusCast_drag, layerMask_drag, DropMinDepth, DropMaxDepth);
        if (TypeDrag == typeDrag.OutOf)
        {
            if (hit == null) DragTrue();
            else if (hit.GameObject.CompareTag(TargetDropTag)) DragWrong();
            // Over an untagged collider an out-of piece just stays where it was put down.
        }
        else if (hit != null && hit.GameObject.CompareTag(TargetDropTag) && hit.GameObject == Target_drop) DragTrue();
        else DragWrong();
        mouseDown_isOn = false;
    }

    /// <summary>A release of the piece where it is now would be a right drop (for an out-of drag: clear of its forbidden area).</summary>
    public bool DropLandsNow()
    {
        if (Obj_drag == null) return false;
        var hit = Runtime.Physics.OverlapCircle(PieceXY, radiusCast_drag, layerMask_drag, DropMinDepth, DropMaxDepth);
        return TypeDrag == typeDrag.OutOf ? hit == null : hit != null && hit.GameObject.CompareTag(TargetDropTag) && hit.GameObject == Target_drop;
    }

    private bool PointerOnScreen()
    {
        var p = Input.PointerPosition;
        var g = Runtime.Graphics;
        return p.X >= 0 && p.Y >= 0 && p.X <= g.Width && p.Y <= g.Height;
    }

    /// <summary>The carry ends with no drop (focus lost, release off the screen): the piece flies home quietly.</summary>
    private void CancelDrag()
    {
        if (!mouseDown_isOn) return;
        mouseDown_isOn = false;
        RestoreSortingOrder();
        moveBack = true;
    }

    private void RestoreSortingOrder()
    {
        var sprite = PieceSprite;
        if (sprite != null) sprite.SortingOrder = original_orderInLayer;
    }

    /// <summary>Moves the rope's loose end (point 1) to the piece, when it is not there already.</summary>
    internal void SetPointLineDrag(Vector2 newPos)
    {
        if (lineRenderer == null || lineRenderer.PositionCount < 2) return;
        if (PointerWorld.Same(lineRenderer.GetWorldPosition(1), newPos)) return;
        SetRopePoint(1, new Vector3(newPos, 0));
    }

    // Rope points are world positions; a rope kept in its own space gets them converted.
    private void SetRopePoint(int index, Vector3 world)
    {
        var rope = lineRenderer!;
        if (rope.UseWorldSpace) rope.SetPosition(index, world);
        else rope.SetPosition(index, new Vector3(rope.Transform.InverseTransformPoint(new Vector2(world.X, world.Y)), world.Z));
    }

    private void DragTrue()
    {
        SoundController.instance?.playSoundDrag(true);
        HideHintDrag();
        if (lineRenderer != null) lineRenderer.PositionCount = 0;
        Obj_drag?.GameObject.SetActive(false);
        Target_drop?.SetActive(false);
        RaiseTrueAction();
        TrueAction(NameAnim);
    }

    private void DragWrong()
    {
        SoundController.instance?.playSoundDrag(false);
        moveBack = true;
    }

    /// <summary>One fixed step of a dropped piece's flight home; the rope's end comes with it.</summary>
    private void MoveBackDrag()
    {
        if (Obj_drag == null)
        {
            moveBack = false;
            return;
        }
        var home = Obj_drag.originalPos;
        var at = MathUtil.MoveTowards(PieceXY, home, MoveBackSpeed * Time.FixedDeltaTime);
        Obj_drag.Transform.Position = new Vector3(at, zValue);
        if (TypeDrag == typeDrag.LineRenderer) SetPointLineDrag(at);
        if (!PointerWorld.Same(at, home)) return;
        moveBack = false;
        if (typeLinerenderer == TypeLinerenderer.OnePoint && lineRenderer != null) lineRenderer.PositionCount = 0;
        spriteShowHide?.SetActive(true);
    }

    public void ShowHintDrag()
    {
        Log.Info("show hint drag");
        if (hintIsOn || Obj_drag == null) return;
        var piece = Obj_drag.Transform.Position;
        if (HandHint_drag != null)
        {
            HandHint_drag.Transform.Position = piece;
            HandHint_drag.SetActive(true);
        }
        var line = LineHint_drag?.GetComponent<LineRenderer>();
        var destination = HintDestination;
        if (line != null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, piece);
            line.SetPosition(1, destination?.Transform.Position ?? piece);
        }
        LineHint_drag?.SetActive(true);
        hintIsOn = true;
    }

    public void HideHintDrag()
    {
        hintIsOn = false;
        HandHint_drag?.SetActive(false);
        LineHint_drag?.SetActive(false);
    }

    /// <summary>One fixed step of the hint hand: toward the destination, then back to the piece's home to start again.</summary>
    private void MoveHandHintDrag()
    {
        var destination = HintDestination;
        if (HandHint_drag == null || destination == null) return;
        var hand = HandHint_drag.Transform;
        var to = destination.Transform.Position;
        var to2 = new Vector2(to.X, to.Y);
        // A target that rides the scene (a hand held out from a swaying train) drags the hint line's end along.
        var line = LineHint_drag?.GetComponent<LineRenderer>();
        if (line != null && line.PositionCount == 2 && !PointerWorld.Same(line.GetWorldPosition(1), to2)) line.SetPosition(1, to);
        var from = hand.Position;
        var at = MathUtil.MoveTowards(new Vector2(from.X, from.Y), to2, speedMoveHandHint_drag * Time.FixedDeltaTime);
        hand.Position = new Vector3(at, 0);
        // NOTE: the run starts over from the piece's home, wherever the piece is now.
        if (Vector2.Distance(at, to2) < HandHintRestartDistance && Obj_drag != null)
            hand.Position = new Vector3(Obj_drag.originalPos, 0);
    }

    public void PlayAnimObjDragPop() => animObjDrag?.Play("POP", 0);

    public void PlayAnimObjDragPop2() => animObjDrag?.Play("POP2time", -1, 0f);

    // The first grab stops the attention animation for good.
    private void StopAnimObjDrag()
    {
        if (animObjDrag != null) animObjDrag.Enabled = false;
    }

    /// <summary>Each frame: an untouched piece pops again 13 s after set-up and every 5.5 s after that.</summary>
    private void CountUntouchedDrag()
    {
        if (touchme || !UseAnimObjDragPop2time) return;
        float dt = Time.DeltaTime;
        if (countTime < Pop2Delay) countTime += dt;
        if (countTime < Pop2Delay) return;
        countTime2 += dt;
        if (countTime2 < Pop2Interval) return;
        countTime2 = 0;
        PlayAnimObjDragPop2();
    }

    private void CheckTemplate_Drag(string file)
    {
        if (Obj_drag == null) ReportMissing(file, nameof(Obj_drag));
        if (Target_drop == null) ReportMissing(file, nameof(Target_drop));
        if (TypeDrag == typeDrag.LineRenderer)
        {
            if (lineRenderer == null) ReportMissing(file, nameof(lineRenderer));
            if (startPosLineDrag == null) ReportMissing(file, nameof(startPosLineDrag));
        }
        if (TypeDrag == typeDrag.OutOf && targetPos_moveHandhint_drag == null) ReportMissing(file, nameof(targetPos_moveHandhint_drag));
    }

    private void ReportMissing(string file, string field) =>
        Log.Error($"{file}: {GameObject.Path}: a {TypePlay} step needs {field}");
}
