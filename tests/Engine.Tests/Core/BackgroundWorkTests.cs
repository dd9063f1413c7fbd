using System.Diagnostics;

namespace LittleFixes.Engine.Tests.Core;

/// <summary>Work ahead of need: never on more than half the cores, and everything queued is done in the end.</summary>
public sealed class BackgroundWorkTests
{
    [Fact]
    public void Work_runs_on_at_most_half_the_cores_and_what_waits_is_taken_up_as_the_workers_free()
    {
        int limit = Math.Max(1, Environment.ProcessorCount / 2);
        int items = limit + 4;
        int running = 0, most = 0, done = 0;
        using var gate = new ManualResetEventSlim(false);
        for (int i = 0; i < items; i++)
            BackgroundWork.Run(() =>
            {
                int now = Interlocked.Increment(ref running);
                int seen;
                while ((seen = Volatile.Read(ref most)) < now && Interlocked.CompareExchange(ref most, now, seen) != seen) { }
                gate.Wait(TimeSpan.FromSeconds(20));
                Interlocked.Decrement(ref running);
                Interlocked.Increment(ref done);
            });

        // Other tests' art may hold a worker for a moment; ours fill every place there is.
        Until(() => Volatile.Read(ref running) == limit, "every worker busy");
        Thread.Sleep(100);
        Assert.Equal(limit, Volatile.Read(ref most));
        gate.Set();

        Until(() => Volatile.Read(ref done) == items, "everything queued done");
        Assert.Equal(limit, most);
    }

    private static void Until(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), what + " did not happen");
            Thread.Sleep(2);
        }
    }
}
