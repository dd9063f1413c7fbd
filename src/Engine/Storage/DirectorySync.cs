using System.Runtime.InteropServices;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a file just renamed into it is still there after a power cut.
/// Linux only; elsewhere the rename alone has to do.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22; // EINVAL: the file system cannot flush folders

    private static volatile bool _unavailable;

    public static void Flush(string directory)
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(directory, ReadOnly);
            if (fd < 0) throw new IOException($"cannot open the folder {directory} to flush it (errno {Marshal.GetLastPInvokeError()})");
            try
            {
                if (fsync(fd) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno != InvalidArgument) throw new IOException($"cannot flush the folder {directory} (errno {errno})");
                }
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without these calls: the rename alone has to do.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
