using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using LittleFixes.Benchmarks.Harness;

namespace LittleFixes.Benchmarks;

/// <summary>
/// A cold start of the built game, process start to its first frame shown, headless and (under
/// <c>xvfb-run -a</c>) in a window: the build as <c>dotnet build -c Release</c> leaves it (compiled at run
/// time, the baseline) against the published one (ReadyToRun). Build both first:
/// <code>
/// dotnet build -c Release src/Game &amp;&amp; dotnet publish src/Game -p:PublishProfile=Release
/// </code>
/// For the player's figures (min/median/max over many starts, builds interleaved) use the harness:
/// <c>dotnet run -c Release --project bench/Benchmarks -- start --app ... [--window]</c>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class StartBenchmarks
{
    private string _work = "", _script = "";

    [Params("headless", "window")]
    public string Screen = "headless";

    // The checkout: the first folder above the benchmark's own that holds the solution.
    private static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "LittleFixes.slnx"))) return dir.FullName;
            return Directory.GetCurrentDirectory();
        }
    }

    public static string JitBuild => Environment.GetEnvironmentVariable("LF_APP") ?? Path.Combine(Repo, "src/Game/bin/Release/net10.0/LittleFixes");

    public static string ReadyToRunBuild => Environment.GetEnvironmentVariable("LF_APP_R2R") ?? Path.Combine(Repo, "src/Game/bin/publish/LittleFixes");

    [GlobalSetup]
    public void Setup()
    {
        foreach (var app in new[] { JitBuild, ReadyToRunBuild })
            if (!File.Exists(app)) throw new InvalidOperationException($"{app} is missing: build and publish the game first (see the class notes)");
        if (Screen == "window" && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window runs need a display: run under xvfb-run -a");
        _work = Directory.CreateTempSubdirectory("lf-start-bench-").FullName;
        _script = Path.Combine(_work, "first-frame.script");
        File.WriteAllLines(_script, new[] { "state", "quit" });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_work, true);

    [Benchmark(Baseline = true)]
    public double CompiledAtRunTime() => LaunchHarness.TimeToFirstFrame(JitBuild, Screen == "window", _script, null, _work);

    [Benchmark]
    public double ReadyToRun() => LaunchHarness.TimeToFirstFrame(ReadyToRunBuild, Screen == "window", _script, null, _work);
}
