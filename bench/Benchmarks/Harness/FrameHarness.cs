using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Benchmarks.Harness;

/// <summary>
/// What a player's machine spends while the game sits still, measured from outside, and what a level's
/// frames allocate, measured inside.
///
/// <code>
/// xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- idle --app DIR/LittleFixes [--app OTHER] [--runs 3] [--seconds 10] [--trivial]
/// dotnet run -c Release --project bench/Benchmarks -- alloc
/// </code>
/// "idle" starts the built game in a window, waits out the start-up bar at the home screen (or a level
/// left alone, with <c>--level N</c>: its animation keeps moving), then reads the
/// process's CPU time (every thread, the software GL's workers too) and the frame count of the state line
/// over a fixed stretch of wall time, first with the window focused, then after "focus lost". Cores are
/// CPU seconds per wall second; frames are the frames the game ran (a window draws only those that show
/// something new). Apps named are run in turn, round after round, so builds compared in one
/// run share the machine's mood.
///
/// "alloc" plays every level of the catalogue headless in this process: 600 frames of the level left idle,
/// the move into the win (from the solution's last wait until 300 frames after the script is through), and
/// 600 frames of the win looping, each as bytes allocated on the main thread.
/// </summary>
public static class FrameHarness
{
    private const string Usage = "usage: idle --app PATH [--app PATH]... [--runs N] [--seconds S] [--settings FILE] [--level N] [--trivial] | alloc";

    public static int Measure(string mode, string[] args) => mode == "alloc" ? Allocations() : Idle(args);

    private static int Idle(string[] args)
    {
        var apps = new List<string>();
        int runs = 3;
        double seconds = 10;
        string? settings = null, level = null;
        bool trivial = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app" when i + 1 < args.Length: apps.Add(Path.GetFullPath(args[++i])); break;
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--settings" when i + 1 < args.Length: settings = Path.GetFullPath(args[++i]); break;
                case "--level" when i + 1 < args.Length: level = args[++i]; break;
                case "--trivial": trivial = true; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (apps.Count == 0 || runs < 1 || seconds <= 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("the idle run needs a display: run the harness under xvfb-run -a");
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("lf-idle-");
        try
        {
            string s = seconds.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine($"before: {TrivialApps.Load()}");
            // The floor: the trivial window drawing 200 moving quads at 60 frames a second.
            if (trivial) apps.Add(TrivialApps.Publish(work.FullName, window: true));
            // The start-up bar (3.3 s) and the home screen's first, slow frames are over after 8 s.
            string script = Path.Combine(work.FullName, "idle.script");
            File.WriteAllLines(script, new[] { "wait 8", "state", "wait " + s, "state", "focus lost", "wait 1", "state", "wait " + s, "state", "quit" });
            var results = apps.Select(_ => new Stretches()).ToList();
            for (int r = 0; r < runs; r++)
                for (int a = 0; a < apps.Count; a++)
                {
                    var data = Directory.CreateDirectory(Path.Combine(work.FullName, $"data-{r}-{a}")).FullName;
                    var gameArgs = new List<string> { "--script", script, "--data-dir", data };
                    if (trivial && a == apps.Count - 1) gameArgs.AddRange(new[] { "--quads", "200" });
                    if (settings != null) gameArgs.AddRange(new[] { "--settings", settings });
                    if (level != null) gameArgs.AddRange(new[] { "--level", level });
                    var samples = Sampled(apps[a], gameArgs);
                    if (samples.Count != 4) throw new InvalidOperationException($"{apps[a]}: {samples.Count} state lines");
                    results[a].Add(samples[0], samples[1], focused: true);
                    results[a].Add(samples[2], samples[3], focused: false);
                }
            Console.WriteLine($"at {(level != null ? "level " + level + ", left idle," : "the home screen")} in the window, {runs} runs of {s} s each: CPU cores (CPU seconds per wall second) and frames per second; after: {TrivialApps.Load()}");
            for (int a = 0; a < apps.Count; a++)
            {
                Console.WriteLine($"  {apps[a]}");
                Console.WriteLine($"    focused     {Summary(results[a].FocusedCores, "cores")}   {Summary(results[a].FocusedFps, "fps")}");
                Console.WriteLine($"    unfocused   {Summary(results[a].UnfocusedCores, "cores")}   {Summary(results[a].UnfocusedFps, "fps")}");
            }
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct Sample(double Wall, double Cpu, long Frame);

    private sealed class Stretches
    {
        public readonly List<double> FocusedCores = new(), FocusedFps = new(), UnfocusedCores = new(), UnfocusedFps = new();

        public void Add(Sample from, Sample to, bool focused)
        {
            double wall = to.Wall - from.Wall;
            (focused ? FocusedCores : UnfocusedCores).Add((to.Cpu - from.Cpu) / wall);
            (focused ? FocusedFps : UnfocusedFps).Add((to.Frame - from.Frame) / wall);
        }
    }

    /// <summary>Runs the app; at each state line, the wall time, the process's CPU time and the line's frame number.</summary>
    private static List<Sample> Sampled(string app, List<string> args)
    {
        var psi = new ProcessStartInfo(app)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{app} did not start");
        var samples = new List<Sample>();
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("{\"scene\"", StringComparison.Ordinal)) continue;
            double wall = clock.Elapsed.TotalSeconds;
            process.Refresh();
            double cpu = process.TotalProcessorTime.TotalSeconds;
            using var doc = JsonDocument.Parse(line);
            samples.Add(new Sample(wall, cpu, doc.RootElement.GetProperty("frame").GetInt64()));
        }
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{app} exited with {process.ExitCode}\n{errors}");
        return samples;
    }

    private static int Allocations()
    {
        Console.WriteLine("bytes allocated on the main thread, headless: 600 frames idle | the move into the win | 600 frames of the win");
        foreach (var (level, template) in LevelSession.Catalogue())
        {
            using var session = LevelSession.Open(level, template, solve: true, idleSeconds: 27);
            session.PlayIdle();
            // Past the opening, a loop of the idle animation and the first nudge of the hint button (10 s idle).
            session.Frames(900);
            long idle = Allocated(() => session.Frames(600));
            session.PlayToFinalCommand();
            long move = Allocated(() => { session.PlayScript(); session.Frames(300); });
            long win = Allocated(() => session.Frames(600));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {level,2} (template {template,2}): {idle,7} | {move,7} | {win,7}{(session.Won ? "" : "   NOT WON")}"));
        }
        return 0;
    }

    private static long Allocated(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static string Summary(List<double> values, string unit)
    {
        var v = values.OrderBy(x => x).ToArray();
        double median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{v[0]:0.00}/{median:0.00}/{v[^1]:0.00} {unit}");
    }
}
