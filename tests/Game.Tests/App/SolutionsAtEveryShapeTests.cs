/*
 * Plays each catalogue level's stored solution in a separate headless game process, once for every
 * screen shape. For one shape, a script is written per level, the processes run side by side under
 * a semaphore, and the results are checked only after all have ended. A level passes when its
 * process exits with 0 and the last state line it printed shows the Win panel.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// Every level of the catalogue won by its solution headless at each screen shape of
/// <see cref="Flow.ScreenFitTests.EveryShape"/>: the runner's world points land on the same props whatever
/// the window's shape. Each level is a run of its own process, several at once.
/// </summary>
public sealed class SolutionsAtEveryShapeTests
{
    private static string GameAssets => Path.Combine(AppContext.BaseDirectory, "Assets");

    public static TheoryData<int, int> Shapes => Flow.ScreenFitTests.EveryShape;

    [Theory]
    [MemberData(nameof(Shapes))]
    public async Task Every_level_is_won_by_its_solution(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("lf-shapes-").FullName;
        try
        {
            var settings = Path.Combine(dir, "ad-free.json");
            File.WriteAllText(settings, """{ "TestFeature": { "OFF_ads": true } }""");
            var levels = LaunchEndToEndTests.CatalogueLevels().Select(row => ((int)row[0], (int)row[1])).ToList();
            // Half the processors, but at least two: 16 processors give 8 runs at once, and 2
            // still give 2.
            using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
            var runs = levels.Select(async lv =>
            {
                var (level, template) = lv;
                var script = Path.Combine(dir, $"level{level}.script");
                // The closing state command comes a second after the solution ends, so the last
                // line of output describes the finished level.
                File.WriteAllText(script, "wait 3.6\n" + File.ReadAllText(Path.Combine(GameAssets, "Level", $"level{template}.solution")) + "\nwait 1\nstate\n");
                await slots.WaitAsync();
                try
                {
                    // Each level has its own data folder, so runs going on together do not share a
                    // save.
                    var run = await AppProcess.Run(["--screen", $"{width}x{height}", "--level", level.ToString(), "--data-dir", Path.Combine(dir, $"data{level}"), "--settings", settings, "--script", script]);
                    return (level, run);
                }
                finally { slots.Release(); }
            }).ToList();

            foreach (var (level, run) in await Task.WhenAll(runs))
            {
                Assert.True(run.ExitCode == 0, $"level {level} at {width}x{height}: exit {run.ExitCode}: {run.Stderr}");
                // Only the last non-empty line is parsed; whatever was printed before it is
                // ignored.
                var end = JsonDocument.Parse(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;
                Assert.True(end.GetProperty("shown").GetProperty("Win").GetBoolean(), $"level {level} is not won at {width}x{height}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
