using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Benchmarks.Harness;
using LittleFixes.Engine;
using LittleFixes.Game;

namespace LittleFixes.Benchmarks;

/// <summary>
/// One frame of the gameplay scene with an erase step in play (two 3 x 3 unit masks, 300 x 300 cover
/// pixels each, and a decoy): the same frame with the pointer up (baseline), and while the held
/// pointer rubs a circle over the first mask. A rubbing frame moves the eraser, writes the stamps
/// along the tip's path, takes the kept fraction into the progress meter and uploads the changed
/// rectangle at the draw. Every other lap rubs the cover back (Restore), so the stamps always change
/// texels. None of these frames may allocate.
/// </summary>
[MemoryDiagnoser]
public class EraseStepBenchmarks
{
    private const int LapFrames = 48;
    private GameplayScene _scene = null!;
    private ObjectController _step = null!;
    private int _frame;
    private bool _held;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new GameplayScene("erase", new Dictionary<string, string>
        {
            ["Art/cover.svg"] = """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="300" data-pivot="0.5 0.5"><rect width="300" height="300" fill="#B59B7A"/></svg>""",
            ["Art/brush.svg"] = """<svg xmlns="http://www.w3.org/2000/svg" width="60" height="60"><circle cx="30" cy="30" r="30" fill="#FFFFFF"/></svg>""",
            ["Level/level1.json"] = $$"""
            { "name": "level1",
              "components": [ { "type": "LevelController", "playBegin_anim": false, "AllObject": { "ref": "level1/AllObject" },
                "AllScrath": { "ref": "level1/AllScrath" }, "objects": [ { "ref": "level1/AllObject/Clean" } ] } ],
              "children": [
                { "name": "AllScrath" },
                { "name": "AllObject", "children": [
                  { "name": "Clean", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Erase",
                      "VelmoraManager_": [ { "ref": "level1/AllObject/Clean/A" }, { "ref": "level1/AllObject/Clean/B" }, { "ref": "level1/AllObject/Clean/C" } ] } ],
                    "children": [ {{Mask("A", 0, 1.8f, "TrueErase")}}, {{Mask("B", 0, -1.8f, "TrueErase")}}, {{Mask("C", 0, -4f, "FalseErase")}} ] } ] } ] }
            """,
        });
        var eraser = _scene.Runtime.CreateObject("Eraser");
        eraser.AddComponent<SpriteRenderer>().Sprite = _scene.Runtime.Assets.Load<Sprite>("Art/brush");
        _scene.Runtime.CreateObject("Tip", eraser.Transform);
        eraser.SetActive(false);
        _scene.AddGame().Eraser = eraser;
        _step = _scene.LoadLevel();

        for (int i = 0; i < LapFrames; i++) RubFrame();
        // A frame that rubs nothing would measure nothing.
        if (_step.VelmoraManager_[0].CurrentProgress <= 0.1f || !eraser.ActiveSelf)
            throw new InvalidOperationException("the warm-up rub did not reach the mask");
        for (int i = 0; i < 3 * LapFrames; i++) RubFrame();
        for (int i = 0; i < 10; i++) PointerUpFrame();
    }

    private static string Mask(string name, float x, float y, string role)
    {
        string at = "level1/AllObject/Clean/" + name;
        return $$"""
            { "name": "{{name}}", "position": [{{x.ToString(CultureInfo.InvariantCulture)}}, {{y.ToString(CultureInfo.InvariantCulture)}}],
              "components": [ { "type": "VelmoraManager", "Card": { "ref": "{{at}}/Card" }, "Progress": { "ref": "{{at}}/Card" },
                "MeshCard": { "ref": "{{at}}/Mesh" }, "ScratchSurfaceSprite": "Art/cover", "EraseTexture": "Art/brush" } ],
              "children": [
                { "name": "Card", "components": [ { "type": "Velmora", "action": "{{role}}" }, { "type": "EraseProgress" } ] },
                { "name": "Mesh", "components": [ { "type": "ErasableCoverRenderer" } ] } ] }
            """;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void PointerUpFrame()
    {
        if (_held)
        {
            // Let go of the last rub first; the release is judged once, outside the steady state.
            _scene.Feed(Vector2.Zero, false);
            _scene.Runtime.Tick(1f / 60);
            _held = false;
        }
        _scene.Feed(new Vector2(0, 1.8f), false);
        _scene.Frame();
    }

    [Benchmark]
    public void RubFrame()
    {
        int lap = _frame / LapFrames;
        var mode = (lap & 1) == 0 ? ScratchMode.Erase : ScratchMode.Restore;
        var card = _step.VelmoraManager_[0].Card!;
        if (card.Mode != mode) card.Mode = mode;
        // A circle of radius 0.9 round the first mask's middle: about 0.12 units a frame.
        float a = ++_frame * (MathF.Tau / LapFrames);
        _scene.Feed(new Vector2(MathF.Cos(a) * 0.9f, 1.8f + MathF.Sin(a) * 0.9f), true);
        _held = true;
        _scene.Frame();
    }
}
