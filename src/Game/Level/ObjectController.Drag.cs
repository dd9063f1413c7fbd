using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// The drag kind's fields and operations; what they do is the drag kind's (Steps/DragStep.cs).
public sealed partial class ObjectController
{
    /// <summary>The tag a drop target carries.</summary>
    public const string TargetDropTag = "TargetDrop";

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
    // A wrongly dropped piece shakes round where it was let go for this long still, before its flight home.
    [NotSerialized] public float shakeLeft;
    [NotSerialized] public Vector2 shakeAt;

    /// <summary>The grab: the piece reports a press on it.</summary>
    public void OnMouseButtonDown_Drag() => DragStep.Grab(this);

    /// <summary>Each held frame: the piece follows the pointer.</summary>
    public void OnMouseButton_Drag() => DragStep.Carry(this);

    /// <summary>The release: judge the drop by what lies under the piece.</summary>
    public void OnMouseButtonUp_Drag() => DragStep.Drop(this);

    /// <summary>Moves the rope's loose end (point 1) to the piece, when it is not there already.</summary>
    internal void SetPointLineDrag(Vector2 newPos) => DragStep.SetPointLineDrag(this, newPos);

    public void ShowHintDrag() => DragStep.ShowHintHand(this);

    public void HideHintDrag() => DragStep.HideHintHand(this);

    public void PlayAnimObjDragPop() => animObjDrag?.Play("POP", 0);

    public void PlayAnimObjDragPop2() => animObjDrag?.Play("POP2time", -1, 0f);
}
