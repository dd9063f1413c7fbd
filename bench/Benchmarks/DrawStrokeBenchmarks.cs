using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;
using LittleFixes.Game;
using LittleFixes.Game.Hosting;

namespace LittleFixes.Benchmarks;

/// <summary>
/// One frame of the gameplay scene with a draw step in play: the same frame with the pointer up
/// (baseline) and while a held stroke grows a point a frame up to its 250 points of ink. The stroke
/// is rewound to its two starting points just before its ink runs out, so every measured frame lays
/// ink, tests the checkpoints and draws the whole polyline; none of them may allocate.
/// </summary>
[MemoryDiagnoser]
public class DrawStrokeBenchmarks
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lf-bench-draw-" + Guid.NewGuid().ToString("N"));
    private Runtime _runtime = null!;
    private ObjectController _step = null!;
    private Camera _camera = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(_assets, "Level"));
        Directory.CreateDirectory(Path.Combine(_assets, "Templates"));
        File.WriteAllText(Path.Combine(_assets, "Templates", "Brush.json"),
            """{ "name": "Brush", "components": [ { "type": "LineRenderer", "Width": 0.18, "Positions": [[0,0,0],[0,0,0]] } ] }""");
        File.WriteAllText(Path.Combine(_assets, "Level", "level1.json"), """
            { "name": "level1",
              "components": [ { "type": "LevelController", "playBegin_anim": false, "AllObject": { "ref": "level1/AllObject" },
                "AllObj_Draw": { "ref": "level1/Strokes" }, "objects": [ { "ref": "level1/AllObject/Step1" } ] } ],
              "children": [
                { "name": "Strokes" },
                { "name": "AllObject", "children": [
                  { "name": "Step1", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Draw",
                      "BrushPrefab": "Templates/Brush", "parentPoint": { "ref": "level1/AllObject/Step1/Board/Points" }, "layermask_draw": 256 } ],
                    "children": [ { "name": "Board", "children": [
                      { "name": "Zone", "layer": 8, "components": [ { "type": "BoxCollider2D", "Size": [1, 1] } ] },
                      { "name": "Points", "children": [
                        { "name": "Point1", "position": [2, 2], "tag": "PointDraw", "layer": 8, "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ] },
                        { "name": "Point2", "position": [-2, 2], "tag": "PointDraw", "layer": 8, "components": [ { "type": "CircleCollider2D", "Radius": 0.2 } ] } ] } ] } ] } ] } ] }
            """);

        _runtime = new Runtime(new AssetDatabase(_assets), new NullGraphics(1080, 1920), new Log { Enabled = false });
        var cam = Make("Main Camera");
        cam.Tag = "MainCamera";
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 5f;
        Make("DataManager").AddComponent<DataManager>();
        var settings = Make("TestFeature").AddComponent<TestFeature>();
        settings.total_level = 1;
        settings.OFF_ads = true;
        var gameObject = Make("GameController");
        var pen = Make("Pen");
        var penSprite = _runtime.CreateObject("Sprite", pen.Transform);
        penSprite.AddComponent<SpriteRenderer>();
        var game = gameObject.AddComponent<GameController>();
        game.Pen = pen.Transform;
        pen.SetActive(false);
        var catalogue = new CreateLevel();
        catalogue.info.Add(new InfoCreateLevel { level = 1, prefab = 1 });
        DataParam.createLevel = catalogue;
        _runtime.Tick(1f / 60);
        game.LoadLevel(1);
        _runtime.Tick(1f / 60);
        _step = game.currentLevel!.objects[0];

        for (int i = 0; i < 600; i++) StrokeFrame();
        for (int i = 0; i < 10; i++) PointerUpFrame();
    }

    private GameObject Make(string name) => _runtime.CreateObject(name);

    [GlobalCleanup]
    public void Cleanup()
    {
        GameStatics.Reset();
        try { Directory.Delete(_assets, true); } catch (IOException) { }
    }

    private void Feed(Vector2 world, bool down) => _runtime.Input.FeedPointer(_camera.WorldToScreen(world), down);

    [Benchmark(Baseline = true)]
    public void PointerUpFrame()
    {
        Feed(Vector2.Zero, false);
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }

    [Benchmark]
    public void StrokeFrame()
    {
        var line = _step.currentLineRenderer;
        if (line == null || _step.limitPointDraw <= 2)
        {
            // Start again: a fresh press (setup), or a rewind of the same stroke, which keeps its buffer.
            if (line == null) { Feed(Vector2.Zero, true); _runtime.Tick(1f / 60); }
            else { line.PositionCount = 2; _step.limitPointDraw = ObjectController.InkPerStroke; }
        }
        // A small circle in the zone: every frame moves the pointer, so every frame lays ink.
        float a = ++_frame * 0.05f;
        Feed(new Vector2(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f - 0.2f), true);
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }
}
