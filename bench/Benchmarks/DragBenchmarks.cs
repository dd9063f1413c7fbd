using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Benchmarks.Harness;
using LittleFixes.Game;

namespace LittleFixes.Benchmarks;

/// <summary>
/// A frame of a level whose current step is a rope drag, on the headless screen: idle (nothing held) beside
/// a frame in which the player carries the piece, so it follows the pointer, the rope's end follows it and
/// the hint hand runs. Once warm, neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class DragBenchmarks
{
    private GameplayScene _scene = null!;
    private ObjectController _step = null!;
    private Vector2 _a, _b;
    private bool _flip;

    private const string Skeleton = """{ "bones": [ { "name": "root" } ], "animations": { "Idle": { "duration": 1 } } }""";

    private const string Level = """
        { "name": "level1", "components": [ { "type": "LevelController", "playBegin_anim": false, "spineLv": { "ref": "level1/Spine" },
            "AllObject": { "ref": "level1/AllObject" }, "AllObj_Drag": { "ref": "level1/AllObj_Drag" }, "objects": [ { "ref": "level1/AllObject/Step1" } ] } ],
          "children": [
            { "name": "Spine", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/level" } ] },
            { "name": "AllObj_Drag" },
            { "name": "Target", "tag": "TargetDrop", "layer": 9, "position": [1.5, 2, 0], "components": [ { "type": "BoxCollider2D" } ] },
            { "name": "RopeStart", "position": [-1.5, -4] },
            { "name": "Rope", "components": [ { "type": "LineRenderer" } ] },
            { "name": "Hand", "active": false, "components": [ { "type": "SpriteRenderer" } ] },
            { "name": "HintLine", "active": false, "components": [ { "type": "LineRenderer" } ] },
            { "name": "AllObject", "children": [
              { "name": "Step1", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Drag", "TypeDrag": "LineRenderer",
                  "Obj_drag": { "ref": "level1/AllObject/Step1/Piece" }, "Target_drop": { "ref": "level1/Target" }, "layerMask_drag": 512,
                  "lineRenderer": { "ref": "level1/Rope" }, "startPosLineDrag": { "ref": "level1/RopeStart" },
                  "HandHint_drag": { "ref": "level1/Hand" }, "LineHint_drag": { "ref": "level1/HintLine" } } ],
                "children": [ { "name": "Piece", "layer": 8, "position": [-1.5, -2, 0],
                  "components": [ { "type": "DragObject" }, { "type": "CircleCollider2D", "Radius": 0.4 } ],
                  "children": [ { "name": "Sprite", "components": [ { "type": "SpriteRenderer" } ] } ] } ] } ] } ] }
        """;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameplayScene("drag", new Dictionary<string, string>
        {
            ["Skeletons/level.json"] = Skeleton,
            ["Level/level1.json"] = Level,
        }, saveData: """{"showHintlevel1":true,"hightestLevel":1}""");
        _scene.AddGame();
        _step = _scene.LoadLevel();
        _step.ShowHint();

        _a = _scene.Camera.WorldToScreen(new Vector2(-1.5f, -2f));
        _b = _scene.Camera.WorldToScreen(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 30; i++) Idle();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>The baseline: the same scene with nothing held.</summary>
    [Benchmark(Baseline = true)]
    public void Idle() => _scene.Frame();

    /// <summary>A frame with the piece held and the pointer moving: the piece, the rope's end and the hint hand all move.</summary>
    [Benchmark]
    public void Carried()
    {
        // The first call (a warm-up) grabs the piece; it stays held from then on.
        if (!_step.mouseDown_isOn)
        {
            _scene.Runtime.Input.FeedPointer(_a, true);
            _scene.Runtime.Tick(1f / 60);
            if (!_step.mouseDown_isOn) throw new InvalidOperationException("the piece was not grabbed");
        }
        _flip = !_flip;
        _scene.Runtime.Input.FeedPointer(_flip ? _b : _b + new Vector2(40, -30), true);
        _scene.Frame();
    }
}
