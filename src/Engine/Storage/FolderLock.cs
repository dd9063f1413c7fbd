namespace LittleFixes.Engine.Storage;

/// <summary>
/// A folder held by one process: an advisory lock of the system on a lock file in it, held while this
/// object lives and let go by the system when the process ends however it ends (a crash, a kill), so a
/// lock is never left behind. The lock file itself stays; it holds nothing.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly int _fd = -1;
    private readonly FileStream? _stream;
    private bool _released;

    private FolderLock(int fd, FileStream? stream)
    {
        _fd = fd;
        _stream = stream;
    }

    /// <summary>True when no lock could be taken for a reason other than another holder (a folder that takes no files).</summary>
    public bool Unheld => _fd < 0 && _stream == null;

    /// <summary>
    /// Takes the folder, or returns null when another process holds it. A folder where no lock file can be
    /// made (read-only, say) gives an unheld lock: nothing else could be written there either.
    /// </summary>
    public static FolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        int fd = -1, errno = 0;
        if (Posix.Try(() =>
            {
                fd = Posix.Open(path, Posix.ReadWrite | Posix.Create | Posix.CloseOnExec, Convert.ToInt32("644", 8));
                if (fd >= 0 && Posix.Flock(fd, Posix.LockExclusive | Posix.LockNoWait) != 0)
                {
                    errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                    Posix.Close(fd);
                    fd = -1;
                }
            }))
        {
            if (fd >= 0) return new FolderLock(fd, null);
            return errno == Posix.WouldBlock ? null : new FolderLock(-1, null);
        }
        // Elsewhere .NET's own exclusive open: a share mode on Windows, the same advisory lock on other systems.
        try { return new FolderLock(-1, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
        catch (IOException) when (File.Exists(path)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new FolderLock(-1, null); }
    }

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        _stream?.Dispose();
        if (_fd >= 0) Posix.Close(_fd);
    }
}
