using System.Diagnostics;
using System.Globalization;
using LittleFixes.Engine.Raylib;
using LittleFixes.Game.App;

namespace LittleFixes.Benchmarks.Harness;

/// <summary>
/// A long session in one window: the home screen, then levels 1 to 30 one after the other as the
/// next-level button loads them, two seconds each, ad-free. At the home screen and after each level has
/// run its two seconds the harness reads, in this process, the window's live textures (count and bytes),
/// the process's resident memory and the managed heap, and which pictures hold the textures: the levels'
/// own art (the level on screen and the one got ready after it) or the interface's. The pictures held
/// at the end that were not at level 1, outside the levels' art, are named.
///
/// <code>
/// xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- session [--runs 1] [--levels 30] [--from 1]
/// </code>
/// <c>--from 29</c> starts the game in level 29 instead (as <c>--level 29</c> does) and plays on to the
/// last: the same last level after one level played, the floor a long session is compared with.
/// The game runs inside the harness (its window, its frame loop, its own data folder and cache folder),
/// so the figures are the game's own plus the harness's small share, the same in every run.
/// </summary>
public static class SessionHarness
{
    private const string Usage = "usage: session [--runs N] [--levels N] [--from N] [--screen WxH]";

    public static int Measure(string[] args)
    {
        int runs = 1, levels = 30, from = 1;
        string? screen = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels" when i + 1 < args.Length: levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--from" when i + 1 < args.Length: from = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screen" when i + 1 < args.Length: screen = args[++i]; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (runs < 1 || levels < 1 || from < 1 || from > levels || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "the session needs a display: run the harness under xvfb-run -a" : Usage);
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("lf-session-");
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(work.FullName, "cache"));
        try
        {
            Console.WriteLine($"before: {TrivialApps.Load()}");
            var lines = new List<string> { "wait 6", "state", "call GameController.FirstTimePlay", "wait 2", "state" };
            for (int n = from + 1; n <= levels; n++) lines.AddRange(new[] { "call GameController.NextLevel_affterWin", "wait 2", "state" });
            lines.Add("quit");
            string script = Path.Combine(work.FullName, "session.script");
            File.WriteAllLines(script, lines);
            string settings = Path.Combine(work.FullName, "ad-free.json");
            File.WriteAllText(settings, """{ "TestFeature": { "OFF_ads": true } }""");
            var all = new List<List<Reading>>();
            for (int r = 0; r < runs; r++)
            {
                var gameArgs = new List<string> { "--script", script, "--settings", settings, "--data-dir", Path.Combine(work.FullName, "data-" + r) };
                if (from > 1) gameArgs.AddRange(new[] { "--level", from.ToString(CultureInfo.InvariantCulture) });
                if (screen != null) gameArgs.AddRange(new[] { "--screen", screen });
                all.Add(Play(gameArgs.ToArray()));
            }
            Console.WriteLine($"a session of levels {from} to {levels} in a window{(screen != null ? " of " + screen : "")}, {runs} run(s); after: {TrivialApps.Load()}");
            Console.WriteLine("  at           textures   texture MiB   process MiB   managed MiB   level art   interface art");
            foreach (var readings in all)
            {
                for (int i = 0; i < readings.Count; i++)
                {
                    if (i > 2 && i != 10 && i != 20 && i != readings.Count - 1) continue;
                    var x = readings[i];
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {(i == 0 ? "home" : "level " + (from - 1 + i)),-10} {x.Textures,10} {x.TextureBytes / 1048576.0,13:0.0} {x.Process / 1048576.0,13:0.0} {x.Managed / 1048576.0,13:0.0} {x.LevelArt.Length,11} {x.InterfaceArt.Length,15}"));
                }
                var gained = readings[^1].InterfaceArt.Except(readings[1].InterfaceArt).ToArray();
                Console.WriteLine($"  interface pictures held at the end, not at level {from}: {(gained.Length == 0 ? "none" : string.Join(" ", gained))}");
                var one = readings[1];
                var last = readings[^1];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  after level {from - 1 + readings.Count - 1} over after level {from}: textures {(double)last.Textures / one.Textures:0.00}x, texture bytes {(double)last.TextureBytes / one.TextureBytes:0.00}x, process {(double)last.Process / one.Process:0.00}x"));
            }
            return 0;
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private readonly record struct Reading(int Textures, long TextureBytes, long Process, long Managed, string[] LevelArt, string[] InterfaceArt);

    private static List<Reading> Play(string[] args)
    {
        var readings = new List<Reading>();
        RaylibGraphics? graphics = null;
        LittleFixes.Engine.Hosting.GameHost? game = null;
        var output = new LineWatcher(() =>
        {
            // What the frames before let go of is collected first, as a quiet moment of play would.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            using var self = Process.GetCurrentProcess();
            var held = game?.Runtime.Assets.Loaded<LittleFixes.Engine.Rendering.Sprite>().Where(p => p.HoldsTexture).Select(p => p.Name).Order().ToArray() ?? Array.Empty<string>();
            bool IsLevelArt(string name) => name.StartsWith("Art/Level", StringComparison.Ordinal);
            readings.Add(new Reading(graphics?.LiveTextures ?? 0, graphics?.LiveTextureBytes ?? 0, self.WorkingSet64, GC.GetTotalMemory(false),
                held.Where(IsLevelArt).ToArray(), held.Where(n => !IsLevelArt(n)).ToArray()));
        });
        using var host = GameLauncher.Open(args, output, Console.Error, out int exit) ?? throw new InvalidOperationException($"the game did not start ({exit})");
        game = host;
        graphics = host.Platform.Graphics as RaylibGraphics ?? throw new InvalidOperationException("the session needs the window's graphics");
        int code = host.Run();
        if (code != 0) throw new InvalidOperationException($"the session ended with {code}");
        return readings;
    }

    /// <summary>Standard output for the game: calls back at each state line.</summary>
    private sealed class LineWatcher(Action atStateLine) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (value != null && value.StartsWith("{\"scene\"", StringComparison.Ordinal)) atStateLine();
        }
    }
}
