using System.Collections.Concurrent;

namespace LittleFixes.Engine.Core;

/// <summary>
/// Work done off the main thread ahead of need (rasterising art, rendering sounds), on at most half the
/// cores: a level's fifty pictures queued at once must not starve the main thread and the graphics
/// driver (which under software GL draws on threads of its own), or the frame they are for only gets
/// slower. Items run in the order given; a fault in one is the item's own business (see callers).
/// </summary>
internal static class BackgroundWork
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static readonly int Limit = System.Math.Max(1, Environment.ProcessorCount / 2);
    private static int _running;

    public static void Run(Action work)
    {
        Queue.Enqueue(work);
        while (true)
        {
            int running = Volatile.Read(ref _running);
            if (running >= Limit) return;
            if (Interlocked.CompareExchange(ref _running, running + 1, running) == running) break;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
    }

    private static void Drain()
    {
        while (true)
        {
            while (Queue.TryDequeue(out var work))
            {
                try { work(); }
                catch (Exception) { }
            }
            Interlocked.Decrement(ref _running);
            // Something queued between the last look and leaving: take it up again if there is room.
            if (Queue.IsEmpty) return;
            int running = Volatile.Read(ref _running);
            if (running >= Limit || Interlocked.CompareExchange(ref _running, running + 1, running) != running) return;
        }
    }
}
