using System.Runtime.InteropServices;

namespace LittleFixes.Engine.Core;

/// <summary>
/// Hands the C heap's free pages back to the system. The C library keeps what a level's textures, pictures
/// and decoders freed for its own later use, so without this the process only ever grows as levels come and
/// go. The walk through the heap takes a few milliseconds, so it runs on a worker, a moment after it is
/// asked for (a level's release), when the frame that let go of the art is long drawn.
/// </summary>
internal static partial class NativeHeap
{
    private const int DelayMs = 500;
    private static int _pending;
    // Off where the C library has no such call (not glibc): nothing to hand back then.
    private static bool _unsupported = !OperatingSystem.IsLinux();

    /// <summary>Hands the free pages back a moment from now; asks made meanwhile share that one.</summary>
    public static void GiveBackSoon()
    {
        if (_unsupported || Interlocked.Exchange(ref _pending, 1) == 1) return;
        _ = Task.Delay(DelayMs).ContinueWith(static _ =>
        {
            Volatile.Write(ref _pending, 0);
            GiveBack();
        }, TaskScheduler.Default);
    }

    /// <summary>Hands the free pages back now, on this thread.</summary>
    public static void GiveBack()
    {
        if (_unsupported) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _unsupported = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
