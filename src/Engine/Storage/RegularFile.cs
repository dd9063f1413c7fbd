using System.Runtime.InteropServices;
using System.Text;

namespace LittleFixes.Engine.Storage;

/// <summary>A file the game will not read: not a regular file, or larger than its kind may be. The message says why.</summary>
public sealed class FileRefusedException(string path, string reason) : IOException(reason)
{
    public string Path { get; } = path;
}

/// <summary>
/// Reading a file that came from outside (a command line, the assets folder, the data folder): only a regular
/// file, links followed, and no more than a bound suited to its kind. A device (/dev/zero), a named pipe, a
/// socket or a folder is refused without being read, and a named pipe without being opened for long, so a
/// reader neither waits for a writer that never comes nor reads until memory runs out. A file that grows
/// between the look and the read is cut off one byte past the bound and refused.
/// </summary>
public static partial class RegularFile
{
    /// <summary>What the file is, by the type bits of its mode.</summary>
    public enum Kind { Missing, Regular, Folder, Device, Pipe, Socket, Other }

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a regular file of at most <paramref name="maxBytes"/>
    /// ("it is a device, not a regular file"), or null when it can. Looks without opening.
    /// </summary>
    public static string? Refusal(string path, long maxBytes, bool pipeAllowed = false)
    {
        var (kind, length) = Look(path);
        return Refusal(kind, length, maxBytes, pipeAllowed);
    }

    /// <summary>Why a file of this kind and length is refused, or null.</summary>
    public static string? Refusal(Kind kind, long length, long maxBytes, bool pipeAllowed = false) => kind switch
    {
        Kind.Missing => "there is no such file",
        Kind.Regular when length > maxBytes => $"it is larger than the {Size(maxBytes)} limit ({length} bytes)",
        Kind.Regular => null,
        Kind.Pipe when pipeAllowed => null,
        _ => Describe(kind),
    };

    /// <summary>
    /// The path with every link on the way resolved (the file a name leads to), or null when it leads nowhere.
    /// Where the C library cannot say, the last link of the name is followed.
    /// </summary>
    public static string? RealPath(string path)
    {
        if (!OperatingSystem.IsWindows() && !_realpathMissing)
        {
            try
            {
                IntPtr resolved = realpath(path, IntPtr.Zero);
                if (resolved == IntPtr.Zero) return null;
                try { return Marshal.PtrToStringUTF8(resolved); }
                finally { free(resolved); }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _realpathMissing = true; }
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return info.Exists || Directory.Exists(path) ? info.FullName : null;
            return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (IOException) { return null; }
    }

    /// <summary>The whole file; <see cref="FileRefusedException"/> (an IOException) when it is refused, the file system's own exceptions otherwise.</summary>
    /// <param name="pipeAllowed">A named pipe is read too, up to the bound (a script fed from another program).</param>
    public static byte[] ReadAllBytes(string path, long maxBytes, bool pipeAllowed = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var (kind, length) = Look(path);
        if (kind == Kind.Missing) throw new FileNotFoundException($"no such file", path);
        if (Refusal(kind, length, maxBytes, pipeAllowed) is { } reason) throw new FileRefusedException(path, reason);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        // The kind is looked at again on the open file: the name may have been pointed elsewhere meanwhile.
        if (OpenedKind(stream) is { } opened && opened != Kind.Regular && !(pipeAllowed && opened == Kind.Pipe))
            throw new FileRefusedException(path, Describe(opened));
        // A pipe says nothing of its length; its buffer grows as it gives.
        var bytes = new byte[Math.Min(kind == Kind.Regular ? length : 64 * 1024, maxBytes) + 1];
        int read = 0, n;
        while ((n = stream.Read(bytes, read, bytes.Length - read)) > 0)
        {
            read += n;
            if (read == bytes.Length)
            {
                if (read > maxBytes) throw new FileRefusedException(path, $"it is larger than the {Size(maxBytes)} limit");
                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, (long)bytes.Length * 2));
            }
        }
        Array.Resize(ref bytes, read);
        return bytes;
    }

    /// <summary>The file's text: UTF-8 unless a byte-order mark says otherwise (the mark itself dropped), as <see cref="File.ReadAllText(string)"/> reads it.</summary>
    public static string ReadAllText(string path, long maxBytes, bool pipeAllowed = false)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes, pipeAllowed)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"16 MiB", "64 KiB", "100-byte".</summary>
    public static string Size(long bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes}-byte";

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "it is a folder, not a file",
        Kind.Device => "it is a device, not a regular file",
        Kind.Pipe => "it is a named pipe, not a regular file",
        Kind.Socket => "it is a socket, not a regular file",
        _ => "it is not a regular file",
    };

    /// <summary>The kind and length of what the path leads to, links followed.</summary>
    public static (Kind Kind, long Length) Look(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                var buffer = new byte[StatxSize];
                if (statx(AtCurrentFolder, path, 0, StatxTypeMask | StatxSizeMask, buffer) != 0)
                    return (Kind.Missing, 0); // missing, a dangling link, or not ours to look at: the open says which
                return (KindOf(BitConverter.ToUInt16(buffer, ModeOffset)), (long)BitConverter.ToUInt64(buffer, SizeOffset));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _statxMissing = true; }
        }
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return (Kind.Folder, 0);
        if (!info.Exists) return (Kind.Missing, 0);
        // Without a way to ask the kind, a file that reports no length may be anything; the bounded read decides.
        return (Kind.Regular, info.Length);
    }

    /// <summary>The kind of an open file; null where the system cannot say.</summary>
    internal static Kind? OpenedKind(FileStream stream)
    {
        if (!OperatingSystem.IsLinux() || _statxMissing) return null;
        try
        {
            var buffer = new byte[StatxSize];
            if (statxOpen((int)stream.SafeFileHandle.DangerousGetHandle(), "", AtEmptyPath, StatxTypeMask, buffer) != 0) return null;
            return KindOf(BitConverter.ToUInt16(buffer, ModeOffset));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static Kind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => Kind.Regular,
        0x4000 => Kind.Folder,
        0x2000 or 0x6000 => Kind.Device,
        0x1000 => Kind.Pipe,
        0xC000 => Kind.Socket,
        _ => Kind.Other,
    };

    // struct statx: its layout is the same on every Linux architecture (stx_mode at 28, stx_size at 40, 256 bytes in all).
    private const int StatxSize = 256, ModeOffset = 28, SizeOffset = 40;
    private const uint StatxTypeMask = 0x1, StatxSizeMask = 0x200;
    private const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
    private static volatile bool _statxMissing, _realpathMissing;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport("libc")]
    private static partial void free(IntPtr pointer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statxOpen(int fd, string path, int flags, uint mask, [Out] byte[] buffer);
}
