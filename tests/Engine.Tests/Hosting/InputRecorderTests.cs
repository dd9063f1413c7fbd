using System.Numerics;

namespace LittleFixes.Engine.Tests.Hosting;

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
}
