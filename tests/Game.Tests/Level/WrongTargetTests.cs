using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// Level 20, "Thirsty", played headless through real input: the big cactus in the middle is a drop target
/// that no step asks for, so the watering can let go on it is a wrong drop, and only the daisy takes it.
/// </summary>
[Collection("launcher")]
public sealed class WrongTargetTests : IDisposable
{
    private readonly AppRun _app = new AppRun("thirsty").WithCatalogue(20);

    public void Dispose() => _app.Dispose();

    private const string CanHome = "-1.35 -2.6";

    // The level is on screen at 3.6 s; its opening closes input for 1.6 s more.
    private List<JsonElement> Play(string script)
    {
        var adFree = Path.Combine(_app.Dir, "ad-free.json");
        File.WriteAllText(adFree, """{ "TestFeature": { "OFF_ads": true } }""");
        return _app.Play("wait 3.6\nwait 2.4\n" + script, "--level", "1", "--settings", adFree);
    }

    private static (double x, double y) Piece(JsonElement state)
    {
        var p = AppRun.Current(state).GetProperty("piece");
        return (p[0].GetDouble(), p[1].GetDouble());
    }

    [Theory]
    // let go over the cactus's pot, its middle and its top
    [InlineData("0.3 -2.3")]
    [InlineData("0.3 -1.1")]
    [InlineData("0.5 0.2")]
    public void The_can_let_go_on_the_cactus_flies_home_and_the_daisy_still_waits(string on)
    {
        var states = Play($"wdown {CanHome}\nwmove -0.5 -1.8\nwmove {on}\nwup {on}\nstate\nwait 0.5\nstate\n" +
                          $"wdown {CanHome}\nwmove -0.4 -3.4\nwmove 1.4 -3.2\nwmove 2.35 -2.35\nwup 2.35 -2.35\nwait 4\nstate\n");

        var dropped = AppRun.Current(states[0]);
        Assert.Equal("Can", dropped.GetProperty("name").GetString());
        Assert.True(dropped.GetProperty("moveBack").GetBoolean(), "a can dropped on the cactus flies home");

        Assert.False(AppRun.Current(states[1]).GetProperty("moveBack").GetBoolean());
        Assert.Equal((-1.35, -2.6), Piece(states[1]));
        Assert.Equal("None", states[1].GetProperty("level").GetProperty("ResultStatus_").GetString());

        // Then on the daisy it is right, as the first time would have been.
        Assert.Equal(JsonValueKind.Null, AppRun.Current(states[2]).ValueKind);
        Assert.True(states[2].GetProperty("shown").GetProperty("Win").GetBoolean());
    }
}
