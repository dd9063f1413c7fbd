using BenchmarkDotNet.Attributes;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Benchmarks;

/// <summary>
/// Laying out the game's real home screen and play screen (level 1), headless at 1080x1920: every canvas,
/// every element, the hit targets. A frame used to do it twice (the event system, then the canvases as
/// they drew: the baseline); it now does it once. Then a whole frame of that screen for scale.
/// </summary>
[MemoryDiagnoser]
public class InterfaceLayoutBenchmarks
{
    private LevelSession _session = null!;

    [Params("home", "play")]
    public string Screen = "home";

    [GlobalSetup]
    public void Setup()
    {
        _session = Screen == "home" ? LevelSession.OpenHome() : LevelSession.Open(1, LevelSession.Catalogue()[0].Template, solve: false, idleSeconds: 100_000);
        // Past the start-up bar to the home screen, or to level 1 on screen.
        if (Screen == "home") _session.PlayScript();
        else _session.PlayIdle();
        _session.Frames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Baseline = true)]
    public void LayoutTwice()
    {
        var events = _session.Host.Runtime.EventSystem;
        events.RefreshLayout();
        events.RefreshLayout();
    }

    [Benchmark]
    public void LayoutOnce() => _session.Host.Runtime.EventSystem.RefreshLayout();

    [Benchmark]
    public void WholeFrame() => _session.Frames(1);
}
