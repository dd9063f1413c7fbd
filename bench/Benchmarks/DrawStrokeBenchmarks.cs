using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Benchmarks.Harness;
using LittleFixes.Engine;
using LittleFixes.Game;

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
    private GameplayScene _scene = null!;
    private ObjectController _step = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameplayScene("draw", new Dictionary<string, string>
        {
            ["Templates/Brush.json"] = """{ "name": "Brush", "components": [ { "type": "LineRenderer", "Width": 0.18, "Positions": [[0,0,0],[0,0,0]] } ] }""",
            ["Level/level1.json"] = """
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
            """,
        });
        var pen = _scene.Runtime.CreateObject("Pen");
        _scene.Runtime.CreateObject("Sprite", pen.Transform).AddComponent<SpriteRenderer>();
        _scene.AddGame().Pen = pen.Transform;
        pen.SetActive(false);
        _step = _scene.LoadLevel();

        for (int i = 0; i < 600; i++) StrokeFrame();
        for (int i = 0; i < 10; i++) PointerUpFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void PointerUpFrame()
    {
        _scene.Feed(Vector2.Zero, false);
        _scene.Frame();
    }

    [Benchmark]
    public void StrokeFrame()
    {
        var line = _step.currentLineRenderer;
        if (line == null || _step.limitPointDraw <= 2)
        {
            // Start again: a fresh press (setup), or a rewind of the same stroke, which keeps its buffer.
            if (line == null) { _scene.Feed(Vector2.Zero, true); _scene.Runtime.Tick(1f / 60); }
            else { line.PositionCount = 2; _step.limitPointDraw = ObjectController.InkPerStroke; }
        }
        // A small circle in the zone: every frame moves the pointer, so every frame lays ink.
        float a = ++_frame * 0.05f;
        _scene.Feed(new Vector2(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f - 0.2f), true);
        _scene.Frame();
    }
}
