/*
 * Drives the host's loop with a fake window in place of the headless platform, to check what
 * differs there: frame lengths come from the window, screenshots reach the disk, and the user can
 * close it early. The fake counts frames and notes each call, and a test reads those notes once
 * Run has returned. The first frame is shown before the script starts, so it is part of every
 * expected count.
 */
namespace LittleFixes.Engine.Tests.Hosting;

public class WindowLoopTests
{
    /// <summary>A window stand-in: frames of a quarter second, a close request after some frames, screenshots as files.</summary>
    private sealed class FakeWindow(int closeAfterFrames) : IPlatform
    {
        public readonly List<bool> FeedRealInput = new();
        public readonly List<int> FrameRates = new();
        public int Presented;
        public IGraphics Graphics { get; } = new NullGraphics(400, 800);
        public bool IsHeadless => false;
        /// <summary>
        /// Follows from the count of presented frames, so closing falls on an exact frame and needs
        /// no timing.
        /// </summary>
        public bool CloseRequested => Presented >= closeAfterFrames;
        public float NextFrame() => 0.25f;
        public void PollEvents(Runtime runtime, bool feedRealInput) => FeedRealInput.Add(feedRealInput);
        public void Present() => Presented++;
        public bool TrySaveScreenshot(string path, out string error)
        {
            // WriteAllText does not create folders, so a path in a missing folder succeeds only if
            // the host has made the folder first.
            File.WriteAllText(path, "png");
            error = "";
            return true;
        }
        public void SetTargetFrameRate(int fps) => FrameRates.Add(fps);
        public void Dispose() { }
    }

    /// <summary>
    /// The default of 1000 frames lies far beyond what the scripts need, so only a test that passes
    /// closeAfter sees the window close. The caller must dispose the host.
    /// </summary>
    private static (GameHost host, FakeWindow window, StringWriter err) Host(string script, int closeAfter = 1000, TextWriter? recordTo = null)
    {
        var window = new FakeWindow(closeAfter);
        var err = new StringWriter();
        var host = new GameHost(window, new GameHostOptions
        {
            AssetsDirectory = Path.GetTempPath(),
            Log = new RecordingLog(),
            Script = Script.Parse(script),
            StateOutput = new StringWriter(),
            ErrorOutput = err,
            RecordTo = recordTo,
        });
        return (host, window, err);
    }

    [Fact]
    public void In_a_window_wait_counts_real_frame_time_and_screenshots_are_written()
    {
        // Neither the unique folder nor the deep one inside it exists yet, so the host must create
        // both.
        var file = Path.Combine(Path.GetTempPath(), "lf-shot-" + Guid.NewGuid().ToString("N"), "deep", "shot.png");
        var (host, window, _) = Host($"wait 1\nscreenshot {file}");
        using (host)
        {
            Assert.Equal(0, host.Run());
            Assert.Equal(5, window.Presented); // the first frame, then four quarter seconds
            Assert.True(File.Exists(file));
            // While a script runs, the real mouse and keys must stay out of it.
            Assert.All(window.FeedRealInput, Assert.False);
            Assert.Equal(new[] { 60 }, window.FrameRates);
            Assert.IsType<SystemWallClock>(host.Runtime.Clock);
        }
        // Two steps up from the file is the unique folder, so deep goes with it.
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(file))!, true);
    }

    [Fact]
    public void A_window_that_records_ticks_its_game_a_headless_frame_at_a_time_so_the_replay_keeps_step()
    {
        // The same wait takes 5 frames in a window that does not record; here it takes 1 + 60.
        var (host, window, _) = Host("wait 1", recordTo: new StringWriter());
        using (host)
        {
            Assert.Equal(0, host.Run());
            // Quarter-second frames of a slow window, each ticked as a sixtieth: a second of game time is 60 frames.
            Assert.Equal(61, window.Presented);
            Assert.Equal(HeadlessPlatform.FrameSeconds, host.Runtime.Time.DeltaTime, 5);
        }
    }

    [Fact]
    public void Closing_the_window_before_the_script_ends_fails_the_run_after_a_loss_of_focus()
    {
        var (host, window, err) = Host("frames 10\nframes 10", closeAfter: 12);
        using (host)
        {
            var focus = new List<bool>();
            host.Runtime.FocusChanged += focus.Add;
            Assert.Equal(1, host.Run());
            Assert.Equal(12, window.Presented);
            Assert.Equal("line 2: the window was closed before the script finished", err.ToString().Trim());
            Assert.Equal(new[] { false }, focus);
        }
    }

    [Fact]
    public void Without_a_script_the_window_feeds_real_input_until_it_is_closed()
    {
        var window = new FakeWindow(3);
        using var host = new GameHost(window, new GameHostOptions { AssetsDirectory = Path.GetTempPath(), Log = new RecordingLog() });
        // Closing is the normal end when there is no script, hence exit code 0 here and 1 above.
        Assert.Equal(0, host.Run());
        Assert.Equal(new[] { true, true, true }, window.FeedRealInput);
        Assert.False(host.Runtime.HasFocus);
    }
}
