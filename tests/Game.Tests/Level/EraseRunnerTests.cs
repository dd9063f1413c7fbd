using System.Globalization;
using System.Text;
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The demo erase level (Level/Fixtures/erase_demo.json, played as level 1 over a copy of the game's assets)
/// driven by runner scripts through the real gameplay scene, its eraser and its state line.
/// </summary>
[Collection("launcher")]
public sealed class EraseRunnerTests : IDisposable
{
    private readonly AppRun _app = new AppRun("erase").WithFixtureLevel("erase_demo.json", "erase_dust.svg", "erase_paint.svg");

    public void Dispose() => _app.Dispose();

    private List<JsonElement> Play(string script) => _app.Play("wait 3.6\n" + script, "--level", "1");

    private static JsonElement Current(JsonElement state) => AppRun.Current(state);

    private static Dictionary<string, (string action, double progress)> Masks(JsonElement state) =>
        Current(state).GetProperty("masks").EnumerateArray().ToDictionary(
            m => m.GetProperty("name").GetString()!, m => (m.GetProperty("action").GetString()!, m.GetProperty("progress").GetDouble()));

    private static string S(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Held moves back and forth over a 1.6-unit window centred at x, rows 0.4 apart, 0.1 units a frame.</summary>
    private static string Scrub(float x, float upTo = 1f)
    {
        var sb = new StringBuilder();
        for (int r = 0; r < 5; r++)
        {
            float y = -0.8f + 0.4f * r;
            float a = x - 0.8f, b = x - 0.8f + 1.6f * upTo;
            if (r % 2 == 1) (a, b) = (b, a);
            for (int i = 0; i <= 16; i++) sb.Append($"wmove {S(a + (b - a) * i / 16f)} {S(y)}\n");
        }
        return sb.ToString();
    }

    [Fact]
    public void Rubbing_both_windows_solves_the_step_at_the_release_and_the_rubbed_decoy_is_covered_again()
    {
        var states = Play("state\nwdown -2 -0.8\n" + Scrub(-1.2f) + Scrub(1.2f) + "wmove 0 -2.5\nwmove 0.5 -2.5\nstate\nwup 0.5 -2.5\nstate\n");

        var before = Current(states[0]);
        Assert.Equal("Clean", before.GetProperty("name").GetString());
        Assert.Equal("Erase", before.GetProperty("type").GetString());
        var untouched = Masks(states[0]);
        Assert.Equal(new[] { "Dust", "Stain", "Paint" }, untouched.Keys);
        Assert.Equal(("TrueErase", 0.0), untouched["Dust"]);
        Assert.Equal(("FalseErase", 0.0), untouched["Paint"]);
        Assert.Equal(JsonValueKind.Null, before.GetProperty("checkpoints").ValueKind);

        // Held: both windows clean, the decoy rubbed, and still nothing judged.
        var held = Masks(states[1]);
        Assert.Equal("Clean", Current(states[1]).GetProperty("name").GetString());
        Assert.True(held["Dust"].progress >= 0.85 && held["Stain"].progress >= 0.85, $"{held["Dust"]} {held["Stain"]}");
        Assert.True(held["Paint"].progress > 0);

        var after = Current(states[2]);
        Assert.Equal("Bell", after.GetProperty("name").GetString());
        Assert.Equal(JsonValueKind.Null, after.GetProperty("masks").ValueKind);
    }

    [Fact]
    public void A_release_with_one_window_half_done_keeps_the_rubbing_and_the_next_rub_finishes_it()
    {
        var states = Play("wdown -2 -0.8\n" + Scrub(-1.2f) + Scrub(1.2f, upTo: 0.4f) + "wup 0.5 0.8\nstate\nwdown 1 -0.8\n" + Scrub(1.2f) + "wup 2 0.8\nstate\n");

        var halfway = Masks(states[0]);
        Assert.Equal("Clean", Current(states[0]).GetProperty("name").GetString());
        Assert.InRange(halfway["Stain"].progress, 0.3, 0.84);
        Assert.True(halfway["Dust"].progress >= 0.85);
        Assert.Equal("Bell", Current(states[1]).GetProperty("name").GetString());
    }

    [Fact]
    public void A_rub_off_the_screen_released_outside_the_window_is_judged_and_a_lost_focus_judges_nothing()
    {
        // Off the left edge (the screen shows x from -3.6 to 3.6) and released far outside; then a rub cut by a lost focus.
        var states = Play("wdown -2 -0.8\n" + Scrub(-1.2f, upTo: 0.5f) + "wmove -6 0\nup -40 -40\nstate\n"
            + "wdown -1 -0.8\n" + Scrub(-1.2f) + Scrub(1.2f) + "wmove 0 -2.5\nwmove 0.5 -2.5\nfocus lost\nstate\nfocus gained\nwmove 0 -2.5\nwup 0 -2.5\nstate\n"
            + "wdown 3 -4\nwup 3 -4\nstate\n");

        var outside = Masks(states[0]);
        Assert.Equal("Clean", Current(states[0]).GetProperty("name").GetString());
        Assert.InRange(outside["Dust"].progress, 0.3, 0.84);

        // The lost focus covers the decoy again but does not judge; nor does the old press's late release.
        Assert.Equal("Clean", Current(states[1]).GetProperty("name").GetString());
        Assert.Equal(0.0, Masks(states[1])["Paint"].progress);
        Assert.Equal("Clean", Current(states[2]).GetProperty("name").GetString());
        Assert.Equal(0.0, Masks(states[2])["Paint"].progress);
        Assert.Equal("Bell", Current(states[3]).GetProperty("name").GetString());
    }
}
