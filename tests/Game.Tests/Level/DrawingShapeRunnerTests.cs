using System.Globalization;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The drawing steps of the shipped levels ask for their shapes: played up to a drawing step by its own
/// solution, a small wiggle or a straight short cut there solves nothing and brings every checkpoint back.
/// </summary>
[Collection("launcher")]
public sealed class DrawingShapeRunnerTests : IDisposable
{
    private readonly AppRun _run = new("drawing-shape");

    public void Dispose() => _run.Dispose();

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // Three turns 0.2 round the ink point (x, y); the finger runs 0.2 below its ink.
    private static string Wiggle(float x, float y) =>
        "path 1.2 " + string.Join(" ", Enumerable.Range(0, 3 * 12 + 1).Select(k =>
            F(x + 0.2f * MathF.Cos(k * MathF.Tau / 12)) + " " + F(y - 0.2f + 0.2f * MathF.Sin(k * MathF.Tau / 12))));

    private static string Cut(float x1, float y1, float x2, float y2) => $"path 0.8 {F(x1)} {F(y1 - 0.2f)} {F(x2)} {F(y2 - 0.2f)}";

    public static TheoryData<int, int, string, string, int> WrongStrokes() => new()
    {
        // level, which stroke of its solution is the drawing, the wrong stroke, the step, its checkpoints
        { 21, 1, Wiggle(0.3f, -2.3f), "Sauce", 8 },
        { 26, 2, Cut(-1.45f, 0.35f, 0.85f, -2.25f), "Route", 5 },
        { 30, 2, Wiggle(1.8f, -1.12f), "Heart", 8 },
    };

    [Theory]
    [MemberData(nameof(WrongStrokes))]
    public void A_small_wiggle_or_a_straight_cut_does_not_pass_the_drawing(int level, int stroke, string wrong, string step, int checkpoints)
    {
        var lines = AppRun.Solution(level).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        int at = lines.Select((l, i) => (l, i)).Where(p => p.l.StartsWith("path ")).ElementAt(stroke - 1).i;
        var script = "wait 3.6\n" + string.Join("\n", lines.Take(at)) + "\nwait 1\nstate\n" + wrong + "\nwait 0.5\nstate\n";

        var states = _run.Play(script, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--settings", _run.SettingsFile("""{ "TestFeature": { "OFF_ads": true } }"""));
        foreach (var state in states)
        {
            var current = AppRun.Current(state);
            Assert.Equal(step, current.GetProperty("name").GetString());
            Assert.Equal(checkpoints, current.GetProperty("checkpoints").GetInt32());
        }
    }
}
