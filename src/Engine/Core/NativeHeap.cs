using System.Runtime.InteropServices;

namespace LittleFixes.Engine.Core;

/// <summary>
/// Hands the C heap's free pages back to the system. The C library keeps what a level's textures, pictures
/// and decoders freed for its own later use, so without this the process only ever grows as levels come and
/// go. The walk through the heap takes a few milliseconds, so it runs on a worker, a moment after it is
/// asked for (a level's release), when the frame that let go of the art is long drawn. Native things let
/// go of then (a level's parsed drawings) are freed on that worker first, so the release frame does not
/// pay for them either.
/// </summary>
internal static partial class NativeHeap
{
    private const int DelayMs = 500;
    private static int _pending;
    private static readonly System.Collections.Concurrent.ConcurrentQueue<IDisposable> ToFree = new();
    // Off where the C library has no such call (not glibc): nothing to hand back then.
    private static bool _unsupported = !OperatingSystem.IsLinux();

    /// <summary>Frees a native thing nothing uses any more at the next hand-back, on its worker.</summary>
    public static void FreeSoon(IDisposable native)
    {
        ToFree.Enqueue(native);
        GiveBackSoon();
    }

    /// <summary>Hands the free pages back a moment from now; asks made meanwhile share that one.</summary>
    public static void GiveBackSoon()
    {
        if (Interlocked.Exchange(ref _pending, 1) == 1) return;
        _ = Task.Delay(DelayMs).ContinueWith(static _ =>
        {
            Volatile.Write(ref _pending, 0);
            GiveBack();
        }, TaskScheduler.Default);
    }

    /// <summary>Frees what was given to <see cref="FreeSoon"/> and hands the free pages back now, on this thread.</summary>
    public static void GiveBack()
    {
        while (ToFree.TryDequeue(out var native)) native.Dispose();
        if (_unsupported) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unsupported = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
