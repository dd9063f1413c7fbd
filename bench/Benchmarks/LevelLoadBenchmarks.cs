using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;

namespace LittleFixes.Benchmarks;

/// <summary>
/// Loading level 2 (the reading room: a skeleton of 40-odd pieces on a heavy backdrop) on a screen that
/// keeps textures, as a window does, to the end of its first drawn frame: the first load of a run with
/// no disk cache (the baseline: template read, every picture read and rasterised), the first load with
/// the disk cache warm (as every start after the first), and loading it again in the same run.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private string _assets = "", _cacheDir = "";
    private DiskCache _cache = null!;
    private Runtime _warm = null!;
    private GameObject? _again;

    private Runtime NewRuntime(DiskCache? cache)
    {
        var rt = new Runtime(new AssetDatabase(_assets), new NullGraphics(540, 960), new Log { Enabled = false }) { Cache = cache };
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 6.4f;
        return rt;
    }

    private static GameObject LoadAndDraw(Runtime rt)
    {
        var level = rt.Instantiate(rt.Assets.LoadTemplate("Level/level2") ?? throw new InvalidOperationException("no level 2"));
        rt.Tick(1f / 60);
        rt.Render();
        return level;
    }

    [GlobalSetup]
    public void Setup()
    {
        // NOTE: scene files find components in the loaded assemblies; the game's is loaded by naming one of its types.
        _ = typeof(LittleFixes.Game.LevelController).Assembly;
        _assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        _cacheDir = Directory.CreateTempSubdirectory("lf-level-bench-").FullName;
        _cache = new DiskCache(_cacheDir, new Log { Enabled = false });
        LoadAndDraw(NewRuntime(_cache));
        _warm = NewRuntime(null);
        _again = LoadAndDraw(_warm);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_cacheDir, true);

    [Benchmark(Baseline = true)]
    public GameObject FirstLoadNoCache() => LoadAndDraw(NewRuntime(null));

    [Benchmark]
    public GameObject FirstLoadDiskCacheWarm() => LoadAndDraw(NewRuntime(_cache));

    [Benchmark]
    public GameObject Again()
    {
        if (_again != null) _warm.DestroyImmediate(_again);
        _again = LoadAndDraw(_warm);
        return _again;
    }
}
