namespace LittleFixes.Engine.Tests.Hosting;

public class FramePacingTests
{
    [Theory]
    [InlineData(300, 60, 60)]   // the game asks for more than the display shows
    [InlineData(300, 0, 60)]    // a display that does not say is taken as 60
    [InlineData(300, 144, 144)]
    [InlineData(30, 144, 30)]   // a slower wish is kept
    [InlineData(-1, 75, 75)]    // "free" runs at the display's pace
    [InlineData(0, 5000, 60)]   // a reading no display gives is no reading
    public void A_window_never_draws_faster_than_its_display(int target, int refresh, int fps) =>
        Assert.Equal(1.0 / fps, FramePacing.FrameSeconds(target, refresh), 9);

    [Fact]
    public void Frames_start_on_an_even_grid_and_a_loop_far_behind_starts_it_again()
    {
        var d = new FrameDeadline();
        const double f = 0.1;
        Assert.Equal(0, d.Delay(1.0, f));
        Assert.Equal(0.1, d.Delay(1.0, f), 9);     // came at once: waits the whole frame
        Assert.Equal(0.05, d.Delay(1.15, f), 9);   // a sleep woke late: the next start stays on the grid (1.2)
        Assert.Equal(0, d.Delay(1.35, f));         // a slow frame: no wait, still on the grid
        Assert.Equal(0.05, d.Delay(1.35, f), 9);
        Assert.Equal(0, d.Delay(3.0, f));          // a long load: the grid starts again from now
        Assert.Equal(0.1, d.Delay(3.0, f), 9);
    }

    [Fact]
    public void New_frames_are_drawn_at_once_in_front_a_few_a_second_behind_and_a_still_frame_only_now_and_then()
    {
        var gate = new DrawGate();
        Assert.True(gate.ShouldDraw(0.0, changed: true, background: false, forced: false));
        Assert.True(gate.ShouldDraw(0.016, changed: true, background: false, forced: false));
        // Nothing new: repainted once a second.
        Assert.False(gate.ShouldDraw(0.5, changed: false, background: false, forced: false));
        Assert.True(gate.ShouldDraw(1.02, changed: false, background: false, forced: false));
        // In the background, moving: four a second.
        Assert.False(gate.ShouldDraw(1.1, changed: true, background: true, forced: false));
        Assert.True(gate.ShouldDraw(1.28, changed: true, background: true, forced: false));
        // A screenshot's frame is always drawn.
        Assert.True(gate.ShouldDraw(1.29, changed: false, background: true, forced: true));
    }

    [Theory]
    [InlineData("wait 1\nscreenshot a.png", true)]
    [InlineData("wait 1\nstate\nfocus lost\nscreenshot a.png", true)]
    [InlineData("wait 1\nframes 1\nscreenshot a.png", false)]
    [InlineData("wait 1\nstate", false)]
    public void The_window_keeps_a_frame_only_when_a_screenshot_may_read_it(string script, bool kept)
    {
        var runtime = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(), new RecordingLog());
        var runner = new ScriptRunner(Script.Parse(script), runtime, new HeadlessPlatform(), null, TextWriter.Null);
        Assert.Equal(script.StartsWith("screenshot", StringComparison.Ordinal), runner.ScreenshotAhead);
        runner.BeforeFrame(1f / 60);
        Assert.Equal(kept, runner.ScreenshotAhead);
    }
}
