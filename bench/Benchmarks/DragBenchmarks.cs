using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Game;
using LittleFixes.Game.Hosting;

namespace LittleFixes.Benchmarks;

/// <summary>
/// A frame of a level whose current step is a rope drag, on the headless screen: idle (nothing held) beside
/// a frame in which the player carries the piece, so it follows the pointer, the rope's end follows it and
/// the hint hand runs. Once warm, neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class DragBenchmarks
{
    private Runtime _runtime = null!;
    private string _assets = null!;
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
        GameStatics.Reset();
        _assets = Path.Combine(Path.GetTempPath(), "lf-bench-drag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_assets, "Skeletons"));
        Directory.CreateDirectory(Path.Combine(_assets, "Level"));
        File.WriteAllText(Path.Combine(_assets, "Skeletons", "level.json"), Skeleton);
        File.WriteAllText(Path.Combine(_assets, "Level", "level1.json"), Level);
        var catalogue = new CreateLevel();
        catalogue.info.Add(new InfoCreateLevel { level = 1, prefab = 1 });
        DataParam.createLevel = catalogue;

        _runtime = new Runtime(new AssetDatabase(_assets), new NullGraphics(1080, 1920), new Log { Enabled = false });
        var cam = _runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().OrthographicSize = 5f;
        _runtime.Prefs.SetString(DataParam.SAVEDATA, """{"showHintlevel1":true,"hightestLevel":1}""");
        _runtime.CreateObject("DataManager").AddComponent<DataManager>();
        var settings = _runtime.CreateObject("TestFeature").AddComponent<TestFeature>();
        settings.total_level = 1;
        settings.OFF_ads = true;
        var game = _runtime.CreateObject("GameController").AddComponent<GameController>();
        _runtime.Tick(1f / 60);
        game.LoadLevel(1);
        _runtime.Tick(1f / 60);
        _step = game.currentLevel!.objects[0];
        _step.ShowHint();

        var cameraComponent = _runtime.MainCamera!;
        _a = cameraComponent.WorldToScreen(new Vector2(-1.5f, -2f));
        _b = cameraComponent.WorldToScreen(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 30; i++) Idle();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameStatics.Reset();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    /// <summary>The baseline: the same scene with nothing held.</summary>
    [Benchmark(Baseline = true)]
    public void Idle()
    {
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }

    /// <summary>A frame with the piece held and the pointer moving: the piece, the rope's end and the hint hand all move.</summary>
    [Benchmark]
    public void Carried()
    {
        // The first call (a warm-up) grabs the piece; it stays held from then on.
        if (!_step.mouseDown_isOn)
        {
            _runtime.Input.FeedPointer(_a, true);
            _runtime.Tick(1f / 60);
            if (!_step.mouseDown_isOn) throw new InvalidOperationException("the piece was not grabbed");
        }
        _flip = !_flip;
        _runtime.Input.FeedPointer(_flip ? _b : _b + new Vector2(40, -30), true);
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }
}
