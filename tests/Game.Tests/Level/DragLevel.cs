/*
 * Builds a playable drag level from a DragSetup and offers the gestures and lookups that drag
 * tests need. The constructor writes the skeleton, the piece's animator and the level made by
 * Template, then adds gameplay and loads level 1, so a test can grab at once. Gestures take the
 * place where the piece's centre should be and convert it to a pointer place through Lift. Lookups
 * go through World at each read, and disposing the level disposes that world.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>How a fixture drag level is set up; every place is in world units.</summary>
public sealed record DragSetup(
    typeDrag Variant = typeDrag.Normal,
    TypeLinerenderer Rope = TypeLinerenderer.OnePoint,
    float TargetZ = 0f,
    int TargetLayer = DragLevel.DropLayer,
    string TargetTag = ObjectController.TargetDropTag,
    bool Pop = false,
    bool Pop2 = false,
    bool WithTarget = true,
    bool SecondStep = false);

/// <summary>
/// A one-level game whose first step is a drag. The piece sits at <see cref="Home"/> (depth 0.5) on its own
/// layer; the target is a 1x1 box at <see cref="Target"/>; beside it another box tagged as a target
/// (<see cref="Other"/>) and an untagged one (<see cref="Plain"/>), both on the drop layer; nothing lies
/// at <see cref="Empty"/>. The rope starts at <see cref="RopeStart"/>.
/// </summary>
public sealed class DragLevel : IDisposable
{
    /// <summary>
    /// The step's drop mask holds DropLayer alone, so a target placed on OtherLayer lies outside
    /// it.
    /// </summary>
    public const int PieceLayer = 8, DropLayer = 9, OtherLayer = 10;
    public const float HomeZ = 0.5f;
    public static readonly Vector2 Home = new(-1.5f, -2f);
    public static readonly Vector2 Target = new(1.5f, 2f);
    public static readonly Vector2 Other = new(-1.5f, 2f);
    public static readonly Vector2 Plain = new(1.5f, -1f);
    public static readonly Vector2 Empty = new(0f, 3.8f);
    public static readonly Vector2 RopeStart = new(-1.5f, -4f);
    public static readonly Vector2 Outside = new(0f, 4.5f);
    // A two-point rope is authored with its loose end at the piece.
    public static readonly Vector2 AuthoredRopeEnd = Home;

    public DragLevel(DragSetup setup)
    {
        Setup = setup;
        World = new GameWorld();
        LevelFiles.WriteSkeleton(World);
        // Neither pop state loops, and both lead back to Idle.
        World.Write("Animators/piece.json", """
            { "default": "Idle", "states": [
              { "name": "Idle", "length": 1, "loop": true, "tracks": [] },
              { "name": "POP", "length": 0.3, "loop": false, "tracks": [] },
              { "name": "POP2time", "length": 0.4, "loop": false, "tracks": [] } ],
              "transitions": [ { "from": "POP", "to": "Idle" }, { "from": "POP2time", "to": "Idle" } ] }
            """);
        World.Write("Level/level1.json", Template(setup));
        LevelFiles.UseCatalogue(1);
        World.AddGameplay(stored: """{"showHintlevel1":true,"hightestLevel":1}""");
        World.Tick();
        World.Game!.LoadLevel(1);
        World.Tick();
    }

    public DragSetup Setup { get; }
    public GameWorld World { get; }
    /// <summary>
    /// Taken from the level's list and not from the game's current object, so it still names the
    /// first step after a second one has taken over. Solved relies on this.
    /// </summary>
    public ObjectController Step => World.Game!.currentLevel!.objects[0];
    public DragObject Piece => Step.Obj_drag!;
    public Vector2 PieceAt => new(Piece.Transform.Position.X, Piece.Transform.Position.Y);
    /// <summary>
    /// The sprite sits on the piece's first child, so the Template must keep it there.
    /// </summary>
    public SpriteRenderer PieceSprite => Piece.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
    public LineRenderer Rope => Step.lineRenderer!;
    public GameObject Hand => Step.HandHint_drag!;
    public bool Solved => !Step.GameObject.ActiveSelf;

    /// <summary>How far above the pointer the carried piece rides.</summary>
    public float Lift => Setup.Variant == typeDrag.LineRenderer ? 0f : Step.jump_distance;

    public void Grab() => World.Press(Home);

    /// <summary>Moves the held pointer so the piece's centre comes to <paramref name="piece"/>.</summary>
    public void CarryTo(Vector2 piece)
    {
        // The lift is taken off because the piece rides above the pointer: with a lift of 1, a
        // centre at (1.5, 2) needs the pointer at (1.5, 1).
        World.Runtime.Input.FeedPointer(World.ScreenOf(piece - new Vector2(0, Lift)), true);
        World.Tick();
    }

    /// <summary>Grabs the piece at home, carries it in a few frames and lets go with its centre at <paramref name="piece"/>.</summary>
    public void DropAt(Vector2 piece)
    {
        Grab();
        // Four equal moves, the last exactly on the goal: from Home to Target the centre passes
        // (-0.75, -1), (0, 0) and (0.75, 1) before (1.5, 2).
        for (int i = 1; i <= 4; i++) CarryTo(Vector2.Lerp(Home, piece, i / 4f));
        // Lets go at the pointer place of the last move, so the release itself does not shift the
        // piece.
        World.Release(piece - new Vector2(0, Lift));
    }

    public void Dispose() => World.Dispose();

    private static string Template(DragSetup s)
    {
        const string root = "level1";
        // References are paths from the level's root, so a renamed or moved object below needs its
        // references changed too.
        string Ref(string path) => $$"""{ "ref": "{{root}}/{{path}}" }""";
        string V(Vector2 v, float z = 0) => $"[{F(v.X)}, {F(v.Y)}, {F(z)}]";
        string Box(string name, Vector2 at, float z, int layer, string tag) =>
            $$"""{ "name": "{{name}}", "tag": "{{tag}}", "layer": {{layer}}, "position": {{V(at, z)}}, "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] }""";

        var sb = new StringBuilder();
        // Step2 is listed only when it is also built further down; both places test SecondStep and
        // must agree.
        string steps = s.SecondStep ? $"{Ref("AllObject/Step1")}, {Ref("AllObject/Step2")}" : Ref("AllObject/Step1");
        // The opening animation is off.
        sb.Append($$"""{ "name": "{{root}}", "components": [ { "type": "LevelController", "playBegin_anim": false, "spineLv": {{Ref("Spine")}}, "AllObject": {{Ref("AllObject")}}, "AllObj_Drag": {{Ref("AllObj_Drag")}}, "objects": [ {{steps}} ] } ], "children": [ """);
        sb.Append($$"""{ "name": "Spine", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "{{LevelFiles.SkeletonPath}}" } ] }, """);
        sb.Append("{ \"name\": \"AllObj_Drag\" }, ");
        // Without a target, both this box and the step's Target_drop are left out, so no reference
        // points at a missing object.
        if (s.WithTarget) sb.Append(Box("Target", Target, s.TargetZ, s.TargetLayer, s.TargetTag) + ", ");
        sb.Append(Box("Other", Other, 0, DropLayer, ObjectController.TargetDropTag) + ", ");
        sb.Append(Box("Plain", Plain, 0, DropLayer, "Untagged") + ", ");
        sb.Append($$"""{ "name": "RopeStart", "position": {{V(RopeStart)}} }, """);
        sb.Append($$"""{ "name": "Outside", "position": {{V(Outside)}} }, """);
        // A one-point rope is written with an empty list of positions; a two-point one starts with
        // both ends in place.
        string ropePoints = s.Rope == TypeLinerenderer.TwoPoint ? $"{V(RopeStart)}, {V(AuthoredRopeEnd)}" : "";
        sb.Append($$"""{ "name": "Rope", "components": [ { "type": "LineRenderer", "Positions": [ {{ropePoints}} ] } ] }, """);
        sb.Append("""{ "name": "Hand", "active": false }, """);
        sb.Append("""{ "name": "HintLine", "active": false, "components": [ { "type": "LineRenderer" } ] }, """);
        sb.Append("""{ "name": "Shown", "active": true }, """);
        sb.Append("{ \"name\": \"AllObject\", \"children\": [ ");
        sb.Append($$"""{ "name": "Step1", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Drag", "NameAnim": "", """);
        sb.Append($$""" "TypeDrag": "{{s.Variant}}", "typeLinerenderer": "{{s.Rope}}", "Obj_drag": {{Ref("AllObject/Step1/Piece")}}, """);
        if (s.WithTarget) sb.Append($$""" "Target_drop": {{Ref("Target")}}, """);
        // The mask has one bit per layer: layer 9 gives 1 << 9, which is 512.
        sb.Append($$""" "layerMask_drag": {{1 << DropLayer}}, "lineRenderer": {{Ref("Rope")}}, "startPosLineDrag": {{Ref("RopeStart")}}, """);
        sb.Append($$""" "HandHint_drag": {{Ref("Hand")}}, "LineHint_drag": {{Ref("HintLine")}}, "targetPos_moveHandhint_drag": {{Ref("Outside")}}, """);
        sb.Append($$""" "spriteShowHide": {{Ref("Shown")}}, "animObjDrag": {{Ref("AllObject/Step1/Piece")}}, "UseAnimObjDragPop": {{B(s.Pop)}}, "UseAnimObjDragPop2time": {{B(s.Pop2)}} } ], """);
        // The piece is a child of Step1, so it disappears with the step when that is switched off.
        sb.Append($$""" "children": [ { "name": "Piece", "layer": {{PieceLayer}}, "position": {{V(Home, HomeZ)}}, "components": [ { "type": "DragObject" }, { "type": "CircleCollider2D", "Radius": 0.4 }, { "type": "Animator", "controller": "Animators/piece" } ], """);
        sb.Append("""  "children": [ { "name": "Sprite", "components": [ { "type": "SpriteRenderer", "SortingOrder": 3 } ] } ] } ] }""");
        // Step1 is closed by now, so this adds a sibling with its own leading comma. It starts
        // inactive, leaving the first step alone in play.
        if (s.SecondStep)
            sb.Append($$""", { "name": "Step2", "active": false, "position": [0, -4], "components": [ { "type": "ObjectController", "indexOrder": 2, "TypePlay": "Click" }, { "type": "BoxCollider2D", "Size": [0.5, 0.5] } ] }""");
        sb.Append(" ] } ] }");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would break the JSON arrays.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// JSON needs lower case, while bool.ToString gives "True" and "False".
    /// </summary>
    private static string B(bool v) => v ? "true" : "false";
}
