using System.Diagnostics;
using System.Globalization;

namespace LittleFixes.Benchmarks.Harness;

/// <summary>
/// Times the built game from outside, as a player feels it: a process started cold until its first frame
/// is on screen, and a level's first load until the frame that shows it. The game's script runner starts
/// its script once the first frame is shown, so the first "state" line on standard output marks that
/// frame; every line is stamped as it arrives. Each app named is run in turn, round after round, so
/// several builds compared in one run share the machine's mood.
///
/// <code>
/// dotnet run -c Release --project bench/Benchmarks -- start --app DIR/LittleFixes [--app OTHER] [--runs 10] [--window] [--trivial]
/// xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- level --app DIR/LittleFixes [--runs 5]
/// xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- run [--runs 10] [--checkout OTHER]
/// </code>
/// <c>--trivial</c> adds the trivial app of the same kind (the one-texture window, or the console app
/// headless; see <see cref="TrivialApps"/>), built by the harness, and gives each app's figures as
/// ratios to it. "run" times the README's <c>dotnet run --project src/Game</c> to the first frame in a
/// window, nothing changed since the last run, against <c>dotnet run</c> of the trivial window's project;
/// <c>--checkout</c> adds another checkout's game (a clone from before a change), run in the same rounds.
/// A window run needs a display (run the harness under <c>xvfb-run -a</c>). Every run gets a fresh data
/// folder, so each is a first launch as far as the player's save goes. The game's cache folder is the
/// harness's own (XDG_CACHE_HOME is pointed into its scratch folder, so nothing else on the machine
/// shares it): kept from run to run, as a player's is, unless <c>--clear-cache</c> empties the game's own
/// caches (XDG_CACHE_HOME/LittleFixes: rasterised art, rendered sounds) before each, a player's first launch.
/// The GL driver's shader cache in the same folder is kept, as it is on a player's machine that has run
/// any GL program before; <c>--clear-gl-cache</c> empties it too (software GL then compiles every shader
/// variant again as it is first drawn, a hundred milliseconds and more on a frame that meets new ones).
/// </summary>
public static class LaunchHarness
{
    private const string Usage =
        "usage: start|level --app PATH [--app PATH]... [--runs N] [--window] [--clear-cache] [--clear-gl-cache] [--settings FILE] [--screen WxH] [--trivial] | run [--runs N] [--checkout DIR]...";

    public static int Measure(string mode, string[] args)
    {
        var apps = new List<string>();
        var checkouts = new List<string>();
        int runs = mode == "level" ? 5 : 10;
        bool window = mode == "level";
        var clearCache = CacheClearing.None;
        bool trivial = mode == "run";
        string? settings = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app" when i + 1 < args.Length: apps.Add(Path.GetFullPath(args[++i])); break;
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--window": window = true; break;
                case "--clear-cache": clearCache = clearCache == CacheClearing.None ? CacheClearing.Game : clearCache; break;
                case "--clear-gl-cache": clearCache = CacheClearing.GameAndGl; break;
                case "--trivial": trivial = true; break;
                case "--settings" when i + 1 < args.Length: settings = Path.GetFullPath(args[++i]); break;
                // The window's size in pixels (the game's own --screen): a landscape window shows the level's sides.
                case "--screen" when i + 1 < args.Length: _screen = args[++i]; break;
                case "--checkout" when i + 1 < args.Length && mode == "run": checkouts.Add(Path.GetFullPath(args[++i])); break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (mode == "run") window = true;
        if ((apps.Count == 0 && mode != "run") || runs < 1)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("a window run needs a display: run the harness under xvfb-run -a");
            return 2;
        }

        var work = Directory.CreateTempSubdirectory("lf-harness-");
        _cacheHome = Path.Combine(work.FullName, "cache");
        try
        {
            Console.WriteLine($"before: {TrivialApps.Load()}");
            if (mode == "run") return DotnetRuns(runs, checkouts, work.FullName);
            if (trivial && mode == "start") apps.Add(TrivialApps.Publish(work.FullName, window));
            return mode == "level"
                ? LevelLoads(apps, runs, clearCache, settings, work.FullName)
                : Starts(apps, runs, window, clearCache, settings, work.FullName);
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static int Starts(List<string> apps, int runs, bool window, CacheClearing clearCache, string? settings, string work)
    {
        string script = Path.Combine(work, "first-frame.script");
        File.WriteAllLines(script, new[] { "state", "quit" });
        var times = apps.Select(_ => new List<double>()).ToList();
        // One run of each first that is not counted: it warms the disk cache for the app's files.
        foreach (var app in apps) TimeToFirstFrame(app, window, script, settings, work, clearCache);
        for (int r = 0; r < runs; r++)
            for (int a = 0; a < apps.Count; a++)
                times[a].Add(TimeToFirstFrame(apps[a], window, script, settings, work, clearCache));

        Console.WriteLine($"cold start to the first frame, {(window ? "window" : "headless")}, {runs} runs{Emptied(clearCache)}; after: {TrivialApps.Load()}");
        for (int a = 0; a < apps.Count; a++) Console.WriteLine($"  {Summary(times[a], "s")}  {apps[a]}");
        Ratios(apps, times);
        return 0;
    }

    // Each app's min, median and max over the last app's (the trivial one, when it was asked for).
    private static void Ratios(List<string> apps, List<List<double>> times)
    {
        if (apps.Count < 2 || !Path.GetFileName(apps[^1]).StartsWith("Trivial", StringComparison.Ordinal)) return;
        var floor = Stats(times[^1]);
        for (int a = 0; a < apps.Count - 1; a++)
        {
            var s = Stats(times[a]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Min / floor.Min:0.00}x/{s.Median / floor.Median:0.00}x/{s.Max / floor.Max:0.00}x the trivial app (min/median/max)  {apps[a]}"));
        }
    }

    internal static (double Min, double Median, double Max) Stats(List<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return (v[0], v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2, v[^1]);
    }

    // The README's dotnet run, warm: one run first builds what is out of date and is not counted. Each
    // game runs from its own checkout, as a developer types the command there.
    private static int DotnetRuns(int runs, List<string> checkouts, string work)
    {
        string script = Path.Combine(work, "first-frame.script");
        File.WriteAllLines(script, new[] { "state", "quit" });
        var projects = checkouts.Append(TrivialApps.Repo).Select(c => Path.Combine(c, "src/Game")).ToList();
        projects.Add(TrivialApps.WindowProject);
        var times = projects.Select(_ => new List<double>()).ToList();
        double Once(string project)
        {
            string folder = project == TrivialApps.WindowProject ? TrivialApps.Repo : Path.GetDirectoryName(Path.GetDirectoryName(project))!;
            var run = new Run("dotnet", new List<string> { "run", "--project", project, "--", "--script", script, "--data-dir", NewDataFolder(work) }, folder);
            double first = run.WaitForLine(TimeSpan.FromSeconds(300)) ?? throw new InvalidOperationException($"{project}: no first frame\n{run.Errors}");
            run.Finish();
            return first;
        }
        foreach (var p in projects) Once(p);
        for (int r = 0; r < runs; r++)
            for (int p = 0; p < projects.Count; p++)
                times[p].Add(Once(projects[p]));
        Console.WriteLine($"dotnet run --project P to the first frame in a window, nothing changed, {runs} runs; after: {TrivialApps.Load()}");
        for (int p = 0; p < projects.Count; p++)
            Console.WriteLine($"  {Summary(times[p], "s")}  {projects[p]}\n    {string.Join(' ', times[p].Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)))}");
        var names = projects.Take(projects.Count - 1).Append("TrivialWindow").ToList();
        Ratios(names, times);
        return 0;
    }

    /// <summary>Seconds from starting the process to its first state line (its first frame shown).</summary>
    public static double TimeToFirstFrame(string app, bool window, string script, string? settings, string work, CacheClearing clearCache = CacheClearing.None)
    {
        ClearCaches(clearCache);
        var data = NewDataFolder(work);
        var args = new List<string> { "--script", script, "--data-dir", data };
        if (!window) args.Insert(0, "--headless");
        if (settings != null) { args.Add("--settings"); args.Add(settings); }
        if (_screen != null) { args.Add("--screen"); args.Add(_screen); }
        var run = new Run(app, args);
        double first = run.WaitForLine(TimeSpan.FromSeconds(60)) ?? throw new InvalidOperationException($"{app}: no first frame within a minute\n{run.Errors}");
        run.Finish();
        return first;
    }

    private static int _dataFolders;
    private static string? _screen;

    private static string NewDataFolder(string work) =>
        Directory.CreateDirectory(Path.Combine(work, "data-" + (++_dataFolders).ToString(CultureInfo.InvariantCulture))).FullName;

    private static int LevelLoads(List<string> apps, int runs, CacheClearing clearCache, string? settings, string work)
    {
        // The home screen comes up after the 3.3 s start-up bar and shows for 150 frames, each with a state
        // line (it gets level 1 ready a second in, which must not stop a frame); then level 1 and level 2
        // are loaded straight (no loading bar, as the next-level button does) and level 2 again from its
        // cached template. Each load is followed by 30 frames, each with a state line, to catch later hitches.
        const int homeFrames = 150;
        var lines = new List<string> { "until shown.Home true 30", "state" };
        for (int f = 0; f < homeFrames; f++) { lines.Add("frames 1"); lines.Add("state"); }
        foreach (var call in new[] { "GameController.FirstTimePlay", "GameController.NextLevel_affterWin", "GameController.RePlayBtn" })
        {
            lines.Add("call " + call);
            for (int f = 0; f < 30; f++) { lines.Add("frames 1"); lines.Add("state"); }
            lines.Add("wait 1");
            lines.Add("state");
        }
        lines.Add("quit");
        string script = Path.Combine(work, "levels.script");
        File.WriteAllLines(script, lines);
        string[] names = { "level 1, first load", "level 2, first load", "level 2, again" };

        var first = apps.Select(_ => names.Select(_ => new List<double>()).ToArray()).ToList();
        var worst = apps.Select(_ => names.Select(_ => new List<double>()).ToArray()).ToList();
        var home = apps.Select(_ => new List<double>()).ToList();
        List<double> Stamps(string app)
        {
            ClearCaches(clearCache);
            var data = NewDataFolder(work);
            var args = new List<string> { "--script", script, "--data-dir", data };
            if (settings != null) { args.Add("--settings"); args.Add(settings); }
            if (_screen != null) { args.Add("--screen"); args.Add(_screen); }
            var run = new Run(app, args);
            var stamps = new List<double>();
            while (run.WaitForLine(TimeSpan.FromSeconds(60)) is double t) stamps.Add(t);
            run.Finish();
            // Stamps: home and its frames, then per load 30 frames and one after a second of rest.
            if (stamps.Count != 1 + homeFrames + names.Length * 31) throw new InvalidOperationException($"{app}: {stamps.Count} state lines\n{run.Errors}");
            return stamps;
        }
        // One run of each first that is not counted: it warms the disk cache for the app's files and, the
        // harness's cache folder being new, fills the game's caches, so a warm series is warm from its first run.
        foreach (var app in apps) Stamps(app);
        for (int r = 0; r < runs; r++)
            for (int a = 0; a < apps.Count; a++)
            {
                var stamps = Stamps(apps[a]);
                double longest = 0;
                for (int f = 1; f <= homeFrames; f++) longest = System.Math.Max(longest, stamps[f] - stamps[f - 1]);
                home[a].Add(longest);
                double before = stamps[homeFrames];
                for (int n = 0; n < names.Length; n++)
                {
                    int at = 1 + homeFrames + n * 31;
                    first[a][n].Add(stamps[at] - before);
                    double w = 0;
                    for (int f = 1; f < 30; f++) w = System.Math.Max(w, stamps[at + f] - stamps[at + f - 1]);
                    worst[a][n].Add(w);
                    before = stamps[at + 30];
                }
            }

        Console.WriteLine($"level loads in the window, {runs} runs{Emptied(clearCache)}: load to its first frame; the longest of the next 29 frames; after: {TrivialApps.Load()}");
        for (int a = 0; a < apps.Count; a++)
        {
            Console.WriteLine($"  {apps[a]}");
            Console.WriteLine($"    {"home, 150 frames",-20} the longest frame {Summary(home[a], "ms", 1000)}");
            for (int n = 0; n < names.Length; n++)
            {
                Console.WriteLine($"    {names[n],-20} {Summary(first[a][n], "ms", 1000)}   next frames {Summary(worst[a][n], "ms", 1000)}");
                // Each run's load in order, so a slow one can be told from the rest.
                Console.WriteLine($"      {string.Join(' ', first[a][n].Select(t => (t * 1000).ToString("0.0", CultureInfo.InvariantCulture)))}");
            }
        }
        return 0;
    }

    private static string Summary(List<double> values, string unit, double scale = 1)
    {
        var (min, median, max) = Stats(values.Select(x => x * scale).ToList());
        string f = unit == "s" ? "0.000" : "0.0";
        return string.Create(CultureInfo.InvariantCulture, $"{min.ToString(f)}/{median.ToString(f)}/{max.ToString(f)} {unit} (min/median/max)");
    }

    /// <summary>What is emptied before each run: nothing, the game's own caches, or those and the GL driver's shader cache.</summary>
    public enum CacheClearing { None, Game, GameAndGl }

    private static string Emptied(CacheClearing c) => c switch
    {
        CacheClearing.Game => ", the game's caches emptied before each",
        CacheClearing.GameAndGl => ", the game's and the GL driver's caches emptied before each",
        _ => "",
    };

    // The cache folder of every run of this harness (XDG_CACHE_HOME): the game's caches are in LittleFixes.
    private static string _cacheHome = "";

    private static void ClearCaches(CacheClearing c)
    {
        if (c == CacheClearing.None) return;
        try { Directory.Delete(c == CacheClearing.Game ? Path.Combine(_cacheHome, "LittleFixes") : _cacheHome, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>One process of the game, its state lines stamped as they arrive.</summary>
    private sealed class Run
    {
        private readonly Process _process;
        private readonly Stopwatch _clock;
        private readonly System.Collections.Concurrent.BlockingCollection<double> _lines = new();
        private readonly System.Text.StringBuilder _errors = new();

        public Run(string app, List<string> args, string? workingDirectory = null)
        {
            var psi = new ProcessStartInfo(app)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = workingDirectory ?? Path.GetDirectoryName(app)!,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_CACHE_HOME"] = _cacheHome;
            _clock = Stopwatch.StartNew();
            _process = Process.Start(psi) ?? throw new InvalidOperationException($"{app} did not start");
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) _lines.CompleteAdding();
                else if (e.Data.StartsWith("{\"scene\"", StringComparison.Ordinal)) _lines.Add(_clock.Elapsed.TotalSeconds);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data);
            };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public string Errors
        {
            get { lock (_errors) return _errors.ToString(); }
        }

        /// <summary>The stamp of the next state line, or null once the output has ended.</summary>
        public double? WaitForLine(TimeSpan timeout)
        {
            try { return _lines.TryTake(out var t, timeout) ? t : null; }
            catch (InvalidOperationException) { return null; }
        }

        public void Finish()
        {
            if (!_process.WaitForExit(30_000)) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            if (_process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {_process.ExitCode}\n{Errors}");
            _process.Dispose();
        }
    }
}
