using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// Level 13, "Happy birthday" (drag, drag, tap), played headless through real input: the badge row tells
/// which steps are done (their tick), which is current and which are still to come.
/// </summary>
[Collection("launcher")]
public sealed class StepBadgeTests : IDisposable
{
    private readonly AppRun _app = new AppRun("badges").WithCatalogue(13);

    public void Dispose() => _app.Dispose();

    private static string[] Badges(JsonElement state) =>
        state.GetProperty("level").GetProperty("badges").EnumerateArray().Select(b => b.GetString()!).ToArray();

    [Fact]
    public void A_solved_step_keeps_its_tick_while_the_next_ones_come()
    {
        var adFree = Path.Combine(_app.Dir, "ad-free.json");
        File.WriteAllText(adFree, """{ "TestFeature": { "OFF_ads": true } }""");
        var states = _app.Play("""
            wait 3.6
            wait 2.4
            state
            wdown 2.1 -1.05
            wmove 2.2 -1.9
            wmove 2.3 -2.9
            wmove 2.3 -3.8
            wup 2.3 -3.8
            state
            wait 1.3
            state
            wdown -2.45 -1.32
            wmove -1.6 -0.9
            wmove -0.4 -0.6
            wmove 0.45 -0.58
            wup 0.45 -0.58
            wait 1.2
            state
            wdown 2.2 -2.03
            frames 2
            wup 2.2 -2.03
            state
            """, "--level", "1", "--settings", adFree);

        Assert.Equal(["current", "todo", "todo"], Badges(states[0]));
        // The cat is off the table: its badge ticks at once, while the transition plays.
        Assert.Equal(["done", "todo", "todo"], Badges(states[1]));
        Assert.Equal(["done", "current", "todo"], Badges(states[2]));
        Assert.Equal(["done", "done", "current"], Badges(states[3]));
        // Won: the badge row goes.
        Assert.Empty(Badges(states[4]));
    }
}
