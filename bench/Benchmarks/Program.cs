using BenchmarkDotNet.Running;
using LittleFixes.Benchmarks.Harness;

namespace LittleFixes.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // "start", "level" and "run" time the built game from outside (see LaunchHarness); anything else picks benchmarks.
        if (args.Length > 0 && args[0] is "start" or "level" or "run") return LaunchHarness.Measure(args[0], args[1..]);
        // "session" plays levels 1 to 30 in one window and reads what the process and its textures hold (see SessionHarness).
        if (args.Length > 0 && args[0] is "session") return SessionHarness.Measure(args[1..]);
        // "idle" reads the CPU the built game burns at rest, "alloc" what each level's frames allocate (see FrameHarness).
        if (args.Length > 0 && args[0] is "idle" or "alloc") return FrameHarness.Measure(args[0], args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
