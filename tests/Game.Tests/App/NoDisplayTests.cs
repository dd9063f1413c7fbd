using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// A window asked for where there is no display (a game started from a plain terminal session) ends with
/// one line that says so and how to run without one, instead of a crash inside the window library.
/// </summary>
public sealed class NoDisplayTests
{
    [Fact]
    public async Task Without_a_display_the_window_launch_says_so_and_exits_without_a_crash()
    {
        var data = Path.Combine(Path.GetTempPath(), "lf-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await AppProcess.Run(["--data-dir", data], environment: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" }, headless: false);

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("there is no display to open a window on", run.Stderr);
            Assert.Contains("--headless", run.Stderr);
            Assert.Equal("", run.Stdout);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
