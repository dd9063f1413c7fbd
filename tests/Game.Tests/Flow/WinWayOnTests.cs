/*
 * Plays scripted headless runs that win level 1 and leave the win panel, then checks the JSON
 * states the scripts ask for. Each case passes its own level count through a settings file, so the
 * wrap from the last level to the first is tested beside the plain step to level 2. xUnit builds a
 * new instance per case and disposes it afterwards, so no two cases share a run.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>The ways off the win panel, played headless by a fresh player who has just won level 1.</summary>
[Collection("launcher")]
public sealed class WinWayOnTests : IDisposable
{
    private readonly AppRun _run = new("win-way-on");

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Only the doubled braces are filled in; single braces stay as JSON. A total of 1 makes level
    /// 1 the last level.
    /// </summary>
    private string Settings(int totalLevel) =>
        _run.SettingsFile($$"""{ "TestFeature": { "OFF_ads": true, "total_level": {{totalLevel}} } }""");

    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static int SavedLevel(JsonElement state) => state.GetProperty("save").GetProperty("currentLevel").GetInt32();
    private static double CameraSize(JsonElement state) => state.GetProperty("camera").GetProperty("size").GetDouble();

    // Level 1 won, the panel up with its zoom and fireworks; then the way off it and Play from home.
    [Theory]
    [InlineData(30, "click BackHome", 2)]
    [InlineData(30, "key Escape", 2)]
    [InlineData(30, "click GotoMenuLevel", 2)]
    [InlineData(1, "click BackHome", 1)]   // the last level won: the first comes next, as Next would load it
    public void A_won_level_counts_as_left_and_its_effects_end_on_the_way_off_the_win_panel(int totalLevel, string way, int next)
    {
        var states = _run.Play(
            "wait 3.6\nstate\nclick BtnPlayGame\nwait 1.4\n" + AppRun.Solution(1) + "\nwait 1\nstate\n" + way + "\nframes 2\nstate\n"
            + "wait 2\nstate\n", "--settings", Settings(totalLevel));
        // The indexes follow the order of the script's state lines, so a state line added in
        // between shifts them.
        var (opening, won, left, later) = (states[0], states[1], states[2], states[3]);

        Assert.True(Shown(won, "Win") && Shown(won, "FireWork"), "the win panel is up with its fireworks");
        // The win must have changed the camera size, or finding the opening size again afterwards
        // would prove nothing.
        Assert.NotEqual(CameraSize(opening), CameraSize(won));
        Assert.Equal(next, SavedLevel(left));
        Assert.Equal(next, SavedLevel(later));
        foreach (var state in new[] { left, later })
        {
            Assert.False(Shown(state, "FireWork"), "no fireworks off the win panel");
            Assert.Equal(CameraSize(opening), CameraSize(state));
        }
    }

    [Theory]
    [InlineData(30, 2)]
    [InlineData(1, 1)]
    public void Play_after_going_home_from_the_win_panel_opens_the_next_level(int totalLevel, int next)
    {
        var states = _run.Play(
            "wait 3.6\nclick BtnPlayGame\nwait 1.4\n" + AppRun.Solution(1) + "\nwait 1\nclick BackHome\nframes 2\nclick BtnPlayGame\nwait 1.4\nstate\n",
            "--settings", Settings(totalLevel));

        // Number and loaded clone are both checked, so a counter that moves on without its level
        // fails.
        Assert.Equal(next, states[^1].GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.Equal($"level{next}(Clone)", states[^1].GetProperty("level").GetProperty("clone").GetString());
    }
}
