using System.Numerics;

namespace LittleFixes.Engine.Tests.Hosting;

/// <summary>Throws from its update on one frame, as a fault in the game's code would.</summary>
public sealed class ThrowsOnFrame : Component
{
    public int frame = 20;

    protected internal override void Update()
    {
        if (Time.FrameCount == frame) throw new InvalidOperationException("a test fault");
    }
}

public sealed class InputRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-recorder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The last minute of input is kept in every run, so a frame of pointer moves (a drag, a hover) must make
    // nothing once the minute's worth is held; the text is made only when it is written.
    [Fact]
    public void Keeping_the_last_minute_of_pointer_moves_makes_nothing_on_warm_frames()
    {
        using var host = new GameHost(new HeadlessPlatform(540, 960), new GameHostOptions
        {
            AssetsDirectory = _dir, DataDirectory = _dir, Log = new RecordingLog(), KeepRecentInput = true,
        });
        int frame = 0;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++, frame++)
            {
                host.Runtime.Input.FeedPointer(new Vector2(frame % 500, 300 + frame % 7), down: frame % 300 < 150);
                Assert.True(host.Step());
            }
        }
        // More than a minute of frames: the kept input has reached its full length.
        Frames(4000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);

        var kept = File.ReadAllLines(host.Runtime.Recorder!.KeepRecent(_dir, "a test")!);
        Assert.Equal("# the input of the run's first frames is not kept; these frames stand for them", kept[2]);
        Assert.StartsWith("frames ", kept[3]);
        Assert.Contains("move 99 301", kept);
        Assert.InRange(kept.Count(l => l.StartsWith("move ") || l.StartsWith("down ") || l.StartsWith("up ")), 3540, 3660);
    }

    [Fact]
    public void Code_that_throws_keeps_the_input_before_it_beside_game_log_and_the_log_names_the_file()
    {
        const string scene = """
            { "name": "Tiny", "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera", "OrthographicSize": 5 } ] },
              { "name": "Faulty", "components": [ { "type": "ThrowsOnFrame", "frame": 20 } ] } ] }
            """;
        var log = new RecordingLog();
        Directory.CreateDirectory(Path.Combine(_dir, "Scenes"));
        File.WriteAllText(Path.Combine(_dir, "Scenes", "Tiny.json"), scene);
        using var host = new GameHost(new HeadlessPlatform(540, 960), new GameHostOptions
        {
            AssetsDirectory = _dir, DataDirectory = _dir, Log = log, KeepRecentInput = true,
            Script = Script.Parse("down 10 20\nframes 3\nup 10 20\nkey Space\nframes 30\n"),
        });
        Assert.True(host.OpenScene("Scenes/Tiny"));
        Assert.Equal(0, host.Run());

        var kept = Path.Combine(_dir, InputRecorder.RecentFileName);
        Assert.Contains(log.Errors, e => e.StartsWith("ThrowsOnFrame on Faulty failed"));
        Assert.Contains($"the last 60 s of input are kept in {kept} (a fault was logged); replay it with --headless --script", log.Infos);
        var lines = File.ReadAllLines(kept);
        Assert.Equal(["down 10 20", "frames 3", "up 10 20", "key Space"], lines.Where(l => !l.StartsWith('#')).Take(4));
        Assert.Equal("# the run went on from here", lines[^1]);
        // Kept at the fault, and not again at the end: no fault came after it.
        Assert.Single(log.Infos, i => i.StartsWith("the last 60 s"));
    }
}
