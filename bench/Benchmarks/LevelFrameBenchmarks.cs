using BenchmarkDotNet.Attributes;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Benchmarks;

/// <summary>
/// A whole frame of each level of the game's catalogue, headless, as the host steps it (script, tick,
/// draw): the level left idle (its baseline) and the same level won, its win animation looping under the
/// win panel. Both must allocate nothing. BenchmarkDotNet runs each case in a process of its own, so
/// each holds one game.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private LevelSession _session = null!;

    public static IEnumerable<int> Levels => LevelSession.Catalogue().Select(r => r.Level);

    [ParamsSource(nameof(Levels))]
    public int Level;

    private int Template => LevelSession.Catalogue()[Level - 1].Template;

    [GlobalSetup(Target = nameof(Idle))]
    public void SetupIdle()
    {
        _session = LevelSession.Open(Level, Template, solve: false, idleSeconds: 100_000);
        _session.PlayIdle();
        // Past the opening, a loop of the idle animation and the first nudge of the hint button.
        _session.Frames(900);
    }

    [GlobalSetup(Target = nameof(Won))]
    public void SetupWon()
    {
        _session = LevelSession.Open(Level, Template, solve: true);
        _session.PlayScript();
        _session.Frames(300);
        if (!_session.Won) throw new InvalidOperationException($"level {Level} was not won by its solution");
    }

    [GlobalCleanup]
    public void Cleanup() => _session.Dispose();

    [Benchmark(Baseline = true)]
    public void Idle() => _session.Frames(1);

    [Benchmark]
    public void Won() => _session.Frames(1);
}
