using System.Runtime.InteropServices;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// The few C library calls the file layer needs where .NET has no word for them: appending with the
/// system's own append mode, an advisory lock on a file, the kind of a file. Linux only (the flag values
/// are Linux's); callers check <see cref="Available"/> and fall back to .NET's own files elsewhere.
/// </summary>
internal static partial class Posix
{
    public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;
    public const int Create = 0x40, Append = 0x400, CloseOnExec = 0x80000;
    public const int LockExclusive = 2, LockNoWait = 4;
    public const int Interrupted = 4, WouldBlock = 11;

    private static volatile bool _missing;

    /// <summary>True on Linux while the C library answers.</summary>
    public static bool Available => OperatingSystem.IsLinux() && !_missing;

    /// <summary>Runs a call into the C library; false (and the calls are not tried again) when there is none.</summary>
    public static bool Try(Action call)
    {
        if (!Available) return false;
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    /// <summary>The system's words for an error number ("No space left on device").</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    public static unsafe partial nint Write(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    public static partial int Fsync(int fd);
}
