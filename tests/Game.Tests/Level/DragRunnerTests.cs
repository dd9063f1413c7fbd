/*
 * Plays short pointer scripts through a running app and checks the JSON it reports about the
 * current step. Play hands a script to AppRun and returns one element for each "state" line, so
 * states[n] is the n-th snapshot in script order. Current narrows a snapshot to the active step
 * and Piece reads that step's piece position. A solved step shows up as a null current element,
 * which is how the tests tell a drop that counted from one that did not.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The real app, headless, with the demo rope drag (Level/Fixtures/drag_demo.json) in place of template 1,
/// driven by runner scripts and read back through the state line.
/// </summary>
[Collection("launcher")]
public sealed class DragRunnerTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so tests do not share a run, and
    /// Dispose ends it.
    /// </summary>
    private readonly AppRun _app = new AppRun("drag").WithFixtureLevel("drag_demo.json");

    public void Dispose() => _app.Dispose();

    // The piece's home, the rope's fixed end and the ring of the demo.
    private const string Home = "-1.6 -2.6", Ring = "1.0 -0.6";

    private List<JsonElement> Play(string script) => _app.Play("wait 3.6\n" + script, "--level", "1");

    private static JsonElement Current(JsonElement state) => AppRun.Current(state);

    /// <summary>
    /// Needs a step that is still current: GetProperty throws on the null element left once the
    /// drag is solved.
    /// </summary>
    private static (double x, double y) Piece(JsonElement state)
    {
        var p = Current(state).GetProperty("piece");
        return (p[0].GetDouble(), p[1].GetDouble());
    }

    [Fact]
    public void The_state_line_shows_the_current_drag_and_null_once_it_is_solved()
    {
        var states = Play($"state\nwdown {Home}\nwmove 0 -1\nstate\nwmove {Ring}\nwup {Ring}\nstate\n");

        var idle = Current(states[0]);
        Assert.Equal("Heart", idle.GetProperty("name").GetString());
        Assert.Equal("Drag", idle.GetProperty("type").GetString());
        Assert.Equal("LineRenderer", idle.GetProperty("variant").GetString());
        Assert.True(idle.GetProperty("hintIsOn").GetBoolean(), "level 1 shows its free hint");
        Assert.False(idle.GetProperty("moveBack").GetBoolean());
        Assert.Equal((-1.6, -2.6), Piece(states[0]));
        var target = idle.GetProperty("target");
        Assert.Equal((1.0, -0.6), (target[0].GetDouble(), target[1].GetDouble()));
        // GetProperty throws when a name is missing, so these fields must be present and null, not
        // merely left out.
        foreach (var field in new[] { "checkpoints", "countPoint", "masks", "moment" })
            Assert.Equal(JsonValueKind.Null, idle.GetProperty(field).ValueKind);

        Assert.Equal((0, -1), Piece(states[1]));
        Assert.Equal(JsonValueKind.Null, Current(states[2]).ValueKind);
    }

    // A wrong drop answers where it happened: the piece shakes side to side on the spot, then flies home.
    [Fact]
    public void A_wrong_drop_shakes_the_piece_where_it_was_let_go_before_it_flies_home()
    {
        // The first snapshot is taken at the release, the next three at 3-frame intervals during
        // the shake, and the fifth after the flight.
        var states = Play($"wdown {Home}\nwmove 0 -1\nwup 0 -1\nstate\nframes 3\nstate\nframes 3\nstate\nframes 3\nstate\nwait 0.5\nstate\n");

        Assert.True(Current(states[0]).GetProperty("shaking").GetBoolean(), "the piece shakes at once");
        var shaken = states.Skip(1).Take(3).Select(Piece).ToArray();
        Assert.All(shaken, p => Assert.Equal(-1, p.y, 3));
        Assert.All(shaken, p => Assert.InRange(p.x, -0.15, 0.15));
        // Without this a piece standing still at x = 0 would pass the range check above.
        Assert.Contains(shaken, p => Math.Abs(p.x) > 0.03);
        var home = Current(states[4]);
        Assert.False(home.GetProperty("shaking").GetBoolean());
        Assert.False(home.GetProperty("moveBack").GetBoolean());
        Assert.Equal((-1.6, -2.6), Piece(states[4]));
    }

    [Fact]
    public void Focus_lost_mid_drag_flies_the_piece_home_and_leaves_nothing_held()
    {
        // The button comes up over the ring after focus returns, which must not solve the step;
        // the second, complete drag then shows that nothing stayed held.
        var states = Play($"wdown {Home}\nwmove 0.5 0.5\nfocus lost\nframes 1\nstate\nwait 0.5\nfocus gained\nwup {Ring}\nstate\n" +
                          $"wdown {Home}\nwmove 0 -1\nwmove {Ring}\nwup {Ring}\nstate\n");

        Assert.True(Current(states[0]).GetProperty("moveBack").GetBoolean());
        Assert.False(Current(states[1]).GetProperty("moveBack").GetBoolean());
        Assert.Equal((-1.6, -2.6), Piece(states[1]));
        Assert.Equal(JsonValueKind.Null, Current(states[2]).ValueKind);
    }

    [Fact]
    public void A_release_outside_the_window_flies_the_piece_home()
    {
        var states = Play($"wdown {Home}\nwmove 0 0\nmove -30 400\nup -30 400\nstate\nwait 0.5\nstate\n");

        Assert.True(Current(states[0]).GetProperty("moveBack").GetBoolean());
        Assert.False(Current(states[1]).GetProperty("moveBack").GetBoolean());
        Assert.Equal((-1.6, -2.6), Piece(states[1]));
    }
}
