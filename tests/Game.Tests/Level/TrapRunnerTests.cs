using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The traps of levels 41 to 50 played headless through real input: the move that looks right and is not. The
/// level's own solution plays up to the trapped step, then the tempting move is made, and the step must still
/// be waiting: a piece let go on the tempting target has flown home, a decoy rubbed away is covered again.
/// </summary>
[Collection("launcher")]
public sealed class TrapRunnerTests : IDisposable
{
    private readonly AppRun _app = new("traps");

    public void Dispose() => _app.Dispose();

    private static string GameAssets => Path.Combine(AppContext.BaseDirectory, "Assets");

    // The solution's lines before its step number `step` (from 1): each step of these solutions starts with a
    // comment line after the opening's wait.
    private static string SolutionBefore(int level, int step)
    {
        var lines = File.ReadAllLines(Path.Combine(GameAssets, "Level", $"level{level}.solution"));
        int opening = Array.FindIndex(lines, l => l.StartsWith("wait "));
        int found = 0;
        for (int i = opening + 1; i < lines.Length; i++)
            if (lines[i].StartsWith('#') && ++found == step) return string.Join('\n', lines[..i]) + "\n";
        throw new Xunit.Sdk.XunitException($"level {level}'s solution has no step {step}");
    }

    // The level number the local catalogue plays a template as (it may play a template at another number).
    private static int LevelPlaying(int template)
    {
        using var catalogue = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(GameAssets, "TextAsset", "Level.json")));
        foreach (var row in catalogue.RootElement.GetProperty("info").EnumerateArray())
            if (row.GetProperty("prefab").GetInt32() == template) return row.GetProperty("level").GetInt32();
        throw new Xunit.Sdk.XunitException($"the catalogue plays no level from template {template}");
    }

    // A press at the first point, moves every 0.1 units through the rest, a state line while still held, and the
    // release at the last point.
    private static string Held(string points)
    {
        var v = points.Split(' ').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var script = new System.Text.StringBuilder($"wdown {v[0]} {v[1]}\n");
        for (int k = 2; k + 1 < v.Length; k += 2)
        {
            double x0 = v[k - 2], y0 = v[k - 1], x1 = v[k], y1 = v[k + 1];
            int n = Math.Max(1, (int)Math.Ceiling(Math.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0)) / 0.1));
            for (int i = 1; i <= n; i++) script.Append($"wmove {x0 + (x1 - x0) * i / n:0.###} {y0 + (y1 - y0) * i / n:0.###}\n");
        }
        return script.Append($"state\nwup {v[^2]} {v[^1]}\n").ToString();
    }

    [Theory]
    // the bouquet let go on the grand vase, which is dry
    [InlineData(42, 1, "-0.55 -1.2 0.1 -1.0 0.6 -1.05", "Bouquet")]
    // the books let go on the letter slot under the returns slot
    [InlineData(44, 2, "-0.9 -3.35 0.4 -2.4 1.9 -1.85", "Books")]
    // the bucket tapped before the brushing: rinsing now would wash the paste off the brush
    [InlineData(41, 3, "2.45 -3.1", "Plaque")]
    // the gold crown brushed as if it were one more yellow tooth
    [InlineData(41, 3, "1.35 -1.22 1.75 -1.22 1.75 -1.42 1.35 -1.42", "Plaque")]
    // the leaf the mouse sleeps under
    [InlineData(48, 1, "-2.8 -3.1 -1.9 -3.1 -1.9 -3.35 -2.8 -3.35 -2.8 -3.6 -1.9 -3.6", "Leaves")]
    // the white cloud rubbed with the grey one
    [InlineData(50, 3, "1.6 2.8 2.7 2.8 2.7 2.55 1.6 2.55 1.6 2.35 2.7 2.35", "Clouds")]
    // the drum beaten off the owl's count
    [InlineData(50, 5, "0.25 -1.15", "Beat", "until level.current.moment false 5\n", "tap out of its moment")]
    public void The_tempting_move_leaves_its_step_waiting(int level, int step, string tempting, string waiting, string lead = "",
        string said = "before its turn")
    {
        var adFree = Path.Combine(_app.Dir, "ad-free.json");
        File.WriteAllText(adFree, """{ "TestFeature": { "OFF_ads": true } }""");
        var states = _app.Play("wait 3.6\n" + SolutionBefore(level, step) + lead + "state\n" + Held(tempting) + "state\nwait 1.5\nstate\n",
            "--level", LevelPlaying(level).ToString(), "--settings", adFree);

        var before = AppRun.Current(states[0]);
        Assert.Equal(waiting, before.GetProperty("name").GetString());
        var after = AppRun.Current(states[3]);
        Assert.Equal(waiting, after.GetProperty("name").GetString());
        Assert.Equal("None", states[3].GetProperty("level").GetProperty("ResultStatus_").GetString());
        if (tempting.Split(' ').Length == 2)
        {
            // A tap too soon, or out of its moment: the wrong move, and nothing else changes.
            Assert.Contains(said, File.ReadAllText(Path.Combine(_app.Data, "game.log")));
            Assert.Equal(before.GetProperty("masks").ToString(), after.GetProperty("masks").ToString());
            return;
        }
        if (before.GetProperty("type").GetString() == "Drag")
        {
            Assert.True(AppRun.Current(states[2]).GetProperty("moveBack").GetBoolean(), "a piece let go on the tempting target flies home");
            Assert.Equal(before.GetProperty("piece").ToString(), after.GetProperty("piece").ToString());
            return;
        }
        // The decoy rubs while held, and is whole again after the release; what must go is still there.
        static double Decoy(JsonElement current) =>
            current.GetProperty("masks").EnumerateArray().Single(m => m.GetProperty("action").GetString() == "FalseErase").GetProperty("progress").GetDouble();
        Assert.True(Decoy(AppRun.Current(states[1])) > 0.2, "the tempting rub reaches the decoy");
        Assert.Equal(0, Decoy(after));
        foreach (var mask in after.GetProperty("masks").EnumerateArray())
            if (mask.GetProperty("action").GetString() == "TrueErase")
                Assert.True(mask.GetProperty("progress").GetDouble() < 0.85, $"{mask.GetProperty("name")} is not rubbed away");
    }
}
