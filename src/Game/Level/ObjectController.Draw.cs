using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// The draw kind's fields and operations; what they do is the draw kind's (Steps/DrawStep.cs).
public sealed partial class ObjectController
{
    /// <summary>Tag of the checkpoints a stroke must pass.</summary>
    public const string CheckpointTag = "PointDraw";

    /// <summary>Ink of one stroke, in points.</summary>
    public const int InkPerStroke = 250;

    public GameObject? BrushPrefab;
    public Transform? parentPoint;
    public int layermask_draw;
    public float radiusCircleCast_draw = 0.3f;
    public float OffsetDraw = 0.2f;
    public Transform? ParentPoint_moveHandhint_Draw;
    public GameObject? HandHint_draw;
    public bool circleShapeHint;
    public float speedMoveHandHint_draw = 1.0f;

    [NotSerialized] public List<Vector2> listTarget_moveHandhint = new();
    [NotSerialized] public Vector2 target_moveHandhint_draw;
    [NotSerialized] public int indexMoveHandhint_draw;
    [NotSerialized] public bool IsWaiting_draw;
    [NotSerialized] public int limitPointDraw = InkPerStroke;
    [NotSerialized] public bool active1;
    [NotSerialized] public bool InTrueZone;
    [NotSerialized] public GameObject? BrushClone;
    [NotSerialized] public LineRenderer? currentLineRenderer;
    [NotSerialized] public Vector2 lastPos_move_draw;

    // Circle-test results, kept so a held frame allocates nothing.
    internal readonly List<Collider2D> drawHits = new(8);

    /// <summary>Checkpoints not yet passed (every active child of <see cref="parentPoint"/> holds success back).</summary>
    public int CheckpointsLeft => DrawStep.ActiveChildren(parentPoint);

    /// <summary>Points of the stroke being drawn; 0 between strokes.</summary>
    public int StrokePoints => currentLineRenderer.Alive() ? currentLineRenderer!.PositionCount : 0;

    public void OnMouseButtonDown_Draw() => DrawStep.BeginStroke(this);

    /// <summary>Starts a stroke at the pointer: a fresh clone of the brush under the level's strokes.</summary>
    public void CreateBrush() => DrawStep.CreateBrush(this);

    public void OnMouseButton_Draw() => DrawStep.ContinueStroke(this);

    internal void AddAPoint(Vector2 pointPos) => DrawStep.AddAPoint(this, pointPos);

    public void OnMouseButtonUp_Draw() => DrawStep.FinishStroke(this);

    /// <summary>The app lost focus mid-stroke: the stroke is dropped, not judged.</summary>
    internal void CancelStroke_Draw() => DrawStep.CancelStroke(this);

    internal void CheckDone_Draw() => DrawStep.CheckDone(this);

    public void ShowHintDraw() => DrawStep.ShowHintHand(this);

    public void HideHintDraw() => DrawStep.HideHintHand(this);
}
