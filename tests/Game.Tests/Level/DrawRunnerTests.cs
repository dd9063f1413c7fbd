/*
 * Plays the demo draw step in the whole game and reads the result from the state line. Play puts
 * the opening wait before a test's script and returns one JSON state for each state command, from
 * which Current picks the step in play. A solved stroke shows as the name changing from Line, the
 * draw step, to Bell, the step after it.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The demo draw level (Level/Fixtures/draw_demo.json, played as level 1 over a copy of the game's assets)
/// driven by runner scripts through the real gameplay scene, its pen and its state line.
/// </summary>
[Collection("launcher")]
public sealed class DrawRunnerTests : IDisposable
{
    private readonly AppRun _app = new AppRun("draw").WithFixtureLevel("draw_demo.json");

    public void Dispose() => _app.Dispose();

    private List<JsonElement> Play(string script) => _app.Play("wait 3.6\n" + script, "--level", "1");

    private static JsonElement Current(JsonElement state) => AppRun.Current(state);

    [Fact]
    public void A_path_through_the_zone_and_both_checkpoints_solves_the_draw_step()
    {
        var states = Play("state\npath 1 -2 -0.2 2 -0.2\nstate\n");

        var before = Current(states[0]);
        Assert.Equal("Line", before.GetProperty("name").GetString());
        Assert.Equal("Draw", before.GetProperty("type").GetString());
        Assert.True(before.GetProperty("hintIsOn").GetBoolean(), "level 1 shows its free hint");
        Assert.Equal(2, before.GetProperty("checkpoints").GetInt32());
        Assert.Equal(0, before.GetProperty("countPoint").GetInt32());

        var after = Current(states[1]);
        Assert.Equal("Bell", after.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, after.GetProperty("checkpoints").ValueKind);
        Assert.Equal(JsonValueKind.Null, after.GetProperty("countPoint").ValueKind);
    }

    [Fact]
    public void A_stroke_released_outside_the_window_is_judged_where_it_ended()
    {
        var moves = string.Join("", new[] { "-1.5", "-1", "-0.5", "0", "0.5", "1", "1.5", "2" }.Select(x => $"wmove {x} -0.2\n"));
        // up takes window pixels, so the button comes up outside the window. By then the stroke
        // has passed both checkpoints, and unlike a drag it still counts.
        var states = Play("wdown -2 -0.2\n" + moves + "state\nup -40 -40\nstate\n");

        var held = Current(states[0]);
        Assert.Equal(0, held.GetProperty("checkpoints").GetInt32());
        // Ten points are the two laid at the press plus one for each of the eight moves.
        Assert.Equal(10, held.GetProperty("countPoint").GetInt32());
        Assert.Equal("Bell", Current(states[1]).GetProperty("name").GetString());
    }

    [Fact]
    public void A_focus_loss_mid_stroke_drops_it_and_the_late_release_judges_nothing()
    {
        // The release after focus is back belongs to a press already dropped, so the second state
        // must still show Line with both checkpoints waiting. The whole path after it shows that
        // nothing of the old stroke blocks a new one.
        var states = Play("wdown -2 -0.2\nwmove 0 -0.2\nwmove 1.5 -0.2\nfocus lost\nstate\nfocus gained\nwmove 2 -0.2\nwup 2 -0.2\nstate\npath 1 -2 -0.2 2 -0.2\nstate\n");

        var dropped = Current(states[0]);
        Assert.Equal(2, dropped.GetProperty("checkpoints").GetInt32());
        Assert.Equal(0, dropped.GetProperty("countPoint").GetInt32());
        Assert.Equal("Line", Current(states[1]).GetProperty("name").GetString());
        Assert.Equal(2, Current(states[1]).GetProperty("checkpoints").GetInt32());
        Assert.Equal("Bell", Current(states[2]).GetProperty("name").GetString());
    }
}
