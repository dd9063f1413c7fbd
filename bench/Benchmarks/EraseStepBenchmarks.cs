using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;
using LittleFixes.Game;
using LittleFixes.Game.Hosting;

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
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "lf-bench-erase-" + Guid.NewGuid().ToString("N"));
    private Runtime _runtime = null!;
    private ObjectController _step = null!;
    private Camera _camera = null!;
    private int _frame;
    private bool _held;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        Directory.CreateDirectory(Path.Combine(_assets, "Level"));
        Directory.CreateDirectory(Path.Combine(_assets, "Art"));
        File.WriteAllText(Path.Combine(_assets, "Art", "cover.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="300" height="300" data-pivot="0.5 0.5"><rect width="300" height="300" fill="#B59B7A"/></svg>""");
        File.WriteAllText(Path.Combine(_assets, "Art", "brush.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="60" height="60"><circle cx="30" cy="30" r="30" fill="#FFFFFF"/></svg>""");
        File.WriteAllText(Path.Combine(_assets, "Level", "level1.json"), $$"""
            { "name": "level1",
              "components": [ { "type": "LevelController", "playBegin_anim": false, "AllObject": { "ref": "level1/AllObject" },
                "AllScrath": { "ref": "level1/AllScrath" }, "objects": [ { "ref": "level1/AllObject/Clean" } ] } ],
              "children": [
                { "name": "AllScrath" },
                { "name": "AllObject", "children": [
                  { "name": "Clean", "components": [ { "type": "ObjectController", "indexOrder": 1, "TypePlay": "Erase",
                      "VelmoraManager_": [ { "ref": "level1/AllObject/Clean/A" }, { "ref": "level1/AllObject/Clean/B" }, { "ref": "level1/AllObject/Clean/C" } ] } ],
                    "children": [ {{Mask("A", 0, 1.8f, "TrueErase")}}, {{Mask("B", 0, -1.8f, "TrueErase")}}, {{Mask("C", 0, -4f, "FalseErase")}} ] } ] } ] }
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
        var eraser = Make("Eraser");
        eraser.AddComponent<SpriteRenderer>().Sprite = _runtime.Assets.Load<Sprite>("Art/brush");
        _runtime.CreateObject("Tip", eraser.Transform);
        eraser.SetActive(false);
        var game = Make("GameController").AddComponent<GameController>();
        game.Eraser = eraser;
        var catalogue = new CreateLevel();
        catalogue.info.Add(new InfoCreateLevel { level = 1, prefab = 1 });
        DataParam.createLevel = catalogue;
        _runtime.Tick(1f / 60);
        game.LoadLevel(1);
        _runtime.Tick(1f / 60);
        _step = game.currentLevel!.objects[0];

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
        if (_held)
        {
            // Let go of the last rub first; the release is judged once, outside the steady state.
            Feed(Vector2.Zero, false);
            _runtime.Tick(1f / 60);
            _held = false;
        }
        Feed(new Vector2(0, 1.8f), false);
        _runtime.Tick(1f / 60);
        _runtime.Render();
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
        Feed(new Vector2(MathF.Cos(a) * 0.9f, 1.8f + MathF.Sin(a) * 0.9f), true);
        _held = true;
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }
}
