using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// Where the native libraries' own lines go. raylib prints its notes on standard output, which carries the
/// runner's state lines and nothing else, so they go to game.log alone. ALSA prints dozens of lines on
/// standard error on a machine without a sound card; they are dropped, and the audio device says once, in
/// the game's own words, that sound is off.
/// </summary>
internal static unsafe class NativeLogRouting
{
    private static Log? _log;

    /// <summary>raylib's lines from now on go to <paramref name="log"/>'s file (nowhere without one).</summary>
    public static void RouteRaylib(Log? log)
    {
        _log = log;
        RL.SetTraceLogCallback(&OnRaylibLine);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        // WARNING: nothing may be thrown back into native code.
        try { _log?.FileOnly("raylib: " + Level(level) + Logging.GetLogMessage((IntPtr)text, (IntPtr)args)); }
        catch (Exception) { }
    }

    private static string Level(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };

    /// <summary>Stops ALSA's own error lines (there is no ALSA on the machine: nothing to stop).</summary>
    public static void QuietAlsa()
    {
        try { snd_lib_error_set_handler(&OnAlsaLine); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    // ALSA's handler takes (file, line, function, err, fmt, ...); the variable part is never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
