using System.Collections;
using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

// The Draw kind: one stroke, begun in the drawing zone, must pass over every checkpoint. Ink is laid a
// little above the pointer so the finger never hides it; each new ink point switches off the checkpoints
// it touches, and a failed stroke brings them all back. A stroke has limited ink.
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
    private readonly List<Collider2D> _drawHits = new(8);

    private Vector2 InkPoint(Vector2 pointer) => new(pointer.X, pointer.Y + OffsetDraw);

    /// <summary>Checkpoints not yet passed (every active child of <see cref="parentPoint"/> holds success back).</summary>
    public int CheckpointsLeft => ActiveChildren(parentPoint);

    /// <summary>Points of the stroke being drawn; 0 between strokes.</summary>
    public int StrokePoints => currentLineRenderer.Alive() ? currentLineRenderer!.PositionCount : 0;

    // The hint path is read once: a path point shown later is not part of it.
    private void SetUpHintPath_Draw()
    {
        listTarget_moveHandhint.Clear();
        var path = ParentPoint_moveHandhint_Draw;
        if (path == null) return;
        for (int i = 0; i < path.ChildCount; i++)
        {
            var point = path.GetChild(i);
            if (!point.GameObject.ActiveSelf) continue;
            var p = point.Position;
            listTarget_moveHandhint.Add(new Vector2(p.X, p.Y));
        }
    }

    /// <summary>What a Draw step needs of its template, each fault one line naming the file, the object and the field.</summary>
    private void CheckTemplate_Draw(string file)
    {
        string where = $"{file}: draw step {GameObject.Name}";
        if (parentPoint == null) Log.Error($"{where}: parentPoint is missing, so any stroke solves the step");
        else if (CountCheckpoints(parentPoint) == 0)
            Log.Error($"{where}: parentPoint has no checkpoints (children tagged \"{CheckpointTag}\"), so any stroke solves the step");
        int pathPoints = ActiveChildren(ParentPoint_moveHandhint_Draw);
        if (pathPoints < 2)
            Log.Error($"{where}: ParentPoint_moveHandhint_Draw has {pathPoints} shown hint path points, needs at least 2; the hint hand stays still");
        if (BrushPrefab == null || BrushPrefab.GetComponentInChildren<LineRenderer>(includeInactive: true) == null)
            Log.Error($"{where}: BrushPrefab is missing or has no LineRenderer, so strokes leave no ink");
    }

    private static int ActiveChildren(Transform? parent)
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
            if (parent.GetChild(i).GameObject.CompareTag(CheckpointTag)) n++;
        return n;
    }

    // ---- the stroke ----

    public void OnMouseButtonDown_Draw()
    {
        var p = PointerWorld.Position(Runtime);
        PlacePen(p, press: true);
        InTrueZone = Runtime.Physics.OverlapCircle(InkPoint(p), radiusCircleCast_draw, layermask_draw) != null;
        // NOTE: a press whose release never came (the window lost it) must not leave its stroke behind.
        DropStroke();
        CreateBrush();
    }

    /// <summary>Starts a stroke at the pointer: a fresh clone of the brush under the level's strokes.</summary>
    public void CreateBrush()
    {
        var ink = InkPoint(PointerWorld.Position(Runtime));
        // A still pointer after the press lays no ink: the stroke already starts here.
        lastPos_move_draw = ink;
        if (BrushPrefab == null) return;
        BrushClone = Instantiate(BrushPrefab, Level?.AllObj_Draw);
        BrushClone.SetActive(true);
        currentLineRenderer = BrushClone.GetComponentInChildren<LineRenderer>();
        if (currentLineRenderer == null) return;
        // Room for the whole stroke up front, so the held frames never grow the line.
        currentLineRenderer.Capacity = limitPointDraw + 2;
        currentLineRenderer.PositionCount = 2;
        var start = new Vector3(ink, 0);
        currentLineRenderer.SetPosition(0, start);
        currentLineRenderer.SetPosition(1, start);
    }

    public void OnMouseButton_Draw()
    {
        var p = PointerWorld.Position(Runtime);
        PlacePen(p, press: false);
        var q = InkPoint(p);
        if (PointerWorld.Same(q, lastPos_move_draw)) return;
        limitPointDraw--;
        if (limitPointDraw > 0)
        {
            if (Small_Object_Draw) countPoint--;
            if (countPoint <= 0) PassCheckpoints(q);
            AddAPoint(q);
            lastPos_move_draw = q;
            SoundController.instance?.PlaySoundDraw(true);
        }
        else if (!active1)
        {
            // Out of ink: the drawing sound stops and the pen greys until the release.
            SoundController.instance?.PlaySoundDraw(false);
            active1 = true;
            Game?.RunOutSquid(true);
        }
    }

    private void PassCheckpoints(Vector2 q)
    {
        _drawHits.Clear();
        Runtime.Physics.OverlapCircleAll(q, radiusCircleCast_draw, _drawHits, layermask_draw);
        for (int i = 0; i < _drawHits.Count; i++)
        {
            var go = _drawHits[i].GameObject;
            if (go.CompareTag(CheckpointTag)) go.SetActive(false);
        }
        _drawHits.Clear();
    }

    internal void AddAPoint(Vector2 pointPos)
    {
        Log.Info("addpoint");
        if (!currentLineRenderer.Alive()) return;
        currentLineRenderer!.AddPosition(new Vector3(pointPos, 0));
    }

    public void OnMouseButtonUp_Draw()
    {
        EndStroke();
        CheckDone_Draw();
    }

    /// <summary>
    /// The app lost focus mid-stroke: the stroke is dropped, not judged, as the player never finished it;
    /// the checkpoints come back and nothing stays held.
    /// </summary>
    internal void CancelStroke_Draw()
    {
        EndStroke();
        InTrueZone = false;
        RestoreCheckpoints();
    }

    // Everything a release undoes, judged or not: sound, pen, ink and the stroke itself.
    private void EndStroke()
    {
        SoundController.instance?.PlaySoundDraw(false);
        if (active1)
        {
            active1 = false;
            Game?.RunOutSquid(false);
        }
        limitPointDraw = InkPerStroke;
        Game?.Pen?.GameObject.SetActive(false);
        if (Small_Object_Draw) countPoint = 2;
        DropStroke();
    }

    private void DropStroke()
    {
        if (BrushClone.Alive()) Destroy(BrushClone!);
        BrushClone = null;
        currentLineRenderer = null;
    }

    internal void CheckDone_Draw()
    {
        if (parentPoint != null)
            for (int i = 0; i < parentPoint.ChildCount; i++)
            {
                if (!parentPoint.GetChild(i).GameObject.ActiveSelf && InTrueZone) continue;
                InTrueZone = false;
                RestoreCheckpoints();
                return;
            }
        HideHintDraw();
        RaiseTrueAction();
        TrueAction(NameAnim);
    }

    private void RestoreCheckpoints()
    {
        if (parentPoint == null) return;
        for (int i = 0; i < parentPoint.ChildCount; i++)
        {
            var child = parentPoint.GetChild(i).GameObject;
            if (child.CompareTag(CheckpointTag)) child.SetActive(true);
        }
    }

    // The pen sits on the pointer with its tip lifted onto the ink point, so it draws where the ink lands.
    private void PlacePen(Vector2 pointer, bool press)
    {
        var pen = Game?.Pen;
        if (pen == null) return;
        pen.Position = new Vector3(pointer, 0);
        if (!press) return;
        if (pen.ChildCount > 0)
        {
            var tip = pen.GetChild(0);
            tip.Position = new Vector3(pointer.X, pointer.Y + OffsetDraw, tip.Position.Z);
        }
        pen.GameObject.SetActive(true);
    }

    // ---- the hint: a hand running along the hint path ----

    public void ShowHintDraw()
    {
        if (hintIsOn) return;
        if (listTarget_moveHandhint.Count > 0)
        {
            target_moveHandhint_draw = listTarget_moveHandhint[0];
            if (HandHint_draw != null) HandHint_draw.Transform.Position = new Vector3(target_moveHandhint_draw, 0);
        }
        hintIsOn = true;
        HandHint_draw?.SetActive(listTarget_moveHandhint.Count > 0);
        ParentPoint_moveHandhint_Draw?.GameObject.SetActive(true);
    }

    public void HideHintDraw()
    {
        hintIsOn = false;
        HandHint_draw?.SetActive(false);
        ParentPoint_moveHandhint_Draw?.GameObject.SetActive(false);
    }

    // One fixed step of the hand. A path of fewer than two points has nowhere to run (reported at load).
    private void MoveHandHint_Draw()
    {
        if (HandHint_draw == null || listTarget_moveHandhint.Count < 2 || IsWaiting_draw) return;
        var hand = HandHint_draw.Transform;
        var at = MathUtil.MoveTowards(new Vector2(hand.Position.X, hand.Position.Y), target_moveHandhint_draw, speedMoveHandHint_draw * Time.FixedDeltaTime);
        hand.Position = new Vector3(at, 0);
        if (!PointerWorld.Same(at, target_moveHandhint_draw)) return;
        int next = indexMoveHandhint_draw + 1;
        if (next != listTarget_moveHandhint.Count)
        {
            indexMoveHandhint_draw = next;
            target_moveHandhint_draw = listTarget_moveHandhint[next];
        }
        else if (circleShapeHint)
        {
            indexMoveHandhint_draw = 0;
            target_moveHandhint_draw = listTarget_moveHandhint[0];
        }
        else StartRoutine(WaitToNextCycle());
    }

    // An open path: the hand vanishes for a moment at the end, then runs again from the start.
    private IEnumerator WaitToNextCycle()
    {
        IsWaiting_draw = true;
        HandHint_draw?.SetActive(false);
        yield return new WaitForSeconds(0.15f);
        if (HandHint_draw != null)
        {
            HandHint_draw.Transform.Position = new Vector3(listTarget_moveHandhint[0], 0);
            HandHint_draw.SetActive(hintIsOn);
        }
        indexMoveHandhint_draw = 1;
        target_moveHandhint_draw = listTarget_moveHandhint[1];
        IsWaiting_draw = false;
    }
}
