namespace LittleFixes.Engine.Storage;

/// <summary>
/// A file opened in the system's append mode: every <see cref="AppendLine"/> is one write call that the
/// system puts at the end of the file as it is then, so lines from two writers (two copies of the game, a
/// tool) follow one another whole and never overwrite or cut into each other. .NET's own append keeps an
/// offset of its own, which a second writer makes stale; this one has none.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    private readonly int _fd = -1;
    private readonly Microsoft.Win32.SafeHandles.SafeFileHandle? _handle;
    private readonly FileStream? _stream;

    /// <summary>Opens or makes the file; throws the system's fault as an IOException.</summary>
    public AppendOnlyFile(string path)
    {
        Path = path;
        int fd = -1;
        if (Posix.Try(() => fd = Posix.Open(path, Posix.WriteOnly | Posix.Create | Posix.Append | Posix.CloseOnExec, Convert.ToInt32("666", 8))))
        {
            if (fd < 0) throw Fault(System.Runtime.InteropServices.Marshal.GetLastPInvokeError());
            _fd = fd;
            _handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: false);
        }
        // Elsewhere .NET's append: whole lines still go in one write each.
        else _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
    }

    public string Path { get; }

    /// <summary>The length of the file now, other writers' lines included.</summary>
    public long Length => _stream?.Length ?? RandomAccess.GetLength(_handle!);

    /// <summary>Appends <paramref name="line"/> (its line end included) in one write; throws an IOException when it cannot.</summary>
    public unsafe void AppendLine(ReadOnlySpan<byte> line)
    {
        if (_stream != null)
        {
            _stream.Write(line);
            _stream.Flush();
            return;
        }
        fixed (byte* start = line)
        {
            int done = 0;
            // A regular file takes a line whole; only a full disk or a signal cuts a write short, and the rest follows.
            while (done < line.Length)
            {
                nint n = Posix.Write(_fd, start + done, line.Length - done);
                if (n >= 0) { done += (int)n; continue; }
                int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                if (errno != Posix.Interrupted) throw Fault(errno);
            }
        }
    }

    private static IOException Fault(int errno) => new(Posix.Describe(errno), errno);

    public void Dispose()
    {
        _stream?.Dispose();
        _handle?.Dispose();
        if (_fd >= 0) Posix.Close(_fd);
    }
}
