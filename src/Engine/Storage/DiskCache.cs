using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// A folder of things the game can always make again (rendered sounds, rasterised art, the font list),
/// kept so the next start does not make them again. Each entry is one file named by a key that hashes
/// everything it was made from, so a changed recipe or picture simply misses and a new entry is written.
///
/// An entry carries a header (a tag, its length, a checksum of its bytes): a file that is cut short,
/// changed or left by another version reads as missing and is written again; nothing here throws. Writes
/// go to a temporary file that is then moved into place, so a reader never sees half an entry and several
/// copies of the game (or worker threads) can share the folder. A folder that cannot be written is
/// reported once; the game goes on without keeping anything.
/// </summary>
public sealed class DiskCache
{
    private const uint Magic = 0x3143464C; // "LFC1"
    private const int HeaderSize = 16;

    /// <summary>The most an entry (or a file keyed) is read: the largest raster the game makes is a 4096-pixel square.</summary>
    private const long MaxEntryBytes = 4096L * 4096 * 4 + HeaderSize;
    private readonly Log _log;
    private int _writeFailed;

    public DiskCache(string directory, Log log)
    {
        Directory = System.IO.Path.GetFullPath(directory);
        _log = log;
    }

    public string Directory { get; }

    /// <summary>A key from the parts an entry is made from: a hex SHA-256, safe as a file name.</summary>
    public static string Key(params ReadOnlySpan<string> parts)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> len = stackalloc byte[4];
        foreach (var p in parts)
        {
            var bytes = Encoding.UTF8.GetBytes(p);
            // Each part's length goes in first, so ("ab", "c") and ("a", "bc") differ.
            BinaryPrimitives.WriteInt32LittleEndian(len, bytes.Length);
            sha.AppendData(len);
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>A key over a file's bytes and some more parts; null when the file cannot be read.</summary>
    public static string? FileKey(string file, params ReadOnlySpan<string> parts)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(file, MaxEntryBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var all = new string[parts.Length + 1];
        all[0] = Convert.ToHexStringLower(SHA256.HashData(bytes));
        parts.CopyTo(all.AsSpan(1));
        return Key(all);
    }

    /// <summary>The bytes kept under a kind ("sounds") and key, or null when there are none or they are bad.</summary>
    public byte[]? Read(string kind, string key) => Read<byte>(kind, key);

    /// <summary>
    /// The bytes kept under a kind and key as values of <typeparamref name="T"/> (a sound's floats), read straight
    /// into the array returned: one array however large the entry, so the pictures and sounds read at start-up
    /// leave no copies behind for the collector. Null when there are none, they are bad, or they are no whole
    /// number of values.
    /// </summary>
    public T[]? Read<T>(string kind, string key) where T : unmanaged
    {
        try
        {
            string path = PathOf(kind, key);
            var (found, length) = RegularFile.Look(path);
            long bodyLength = length - HeaderSize;
            if (found != RegularFile.Kind.Regular || bodyLength < 0 || length > MaxEntryBytes || bodyLength % Unsafe.SizeOf<T>() != 0) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // The kind is looked at again on the open file: the name may have been pointed elsewhere meanwhile.
            if (RegularFile.OpenedKind(stream) is { } opened && opened != RegularFile.Kind.Regular) return null;
            Span<byte> header = stackalloc byte[HeaderSize];
            stream.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt64LittleEndian(header[4..]) != bodyLength) return null;
            var values = new T[bodyLength / Unsafe.SizeOf<T>()];
            var body = MemoryMarshal.AsBytes(values.AsSpan());
            stream.ReadExactly(body);
            // A file that is longer than it was when looked at was replaced meanwhile: read as missing.
            if (stream.ReadByte() >= 0) return null;
            return BinaryPrimitives.ReadUInt32LittleEndian(header[12..]) == Checksum(body) ? values : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return null; }
    }

    /// <summary>Keeps bytes under a kind and key, replacing what was there; a failure is reported once and otherwise ignored.</summary>
    public void Write(string kind, string key, ReadOnlySpan<byte> body)
    {
        string? temp = null;
        try
        {
            string path = PathOf(kind, key);
            System.IO.Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt64LittleEndian(header[4..], body.Length);
                BinaryPrimitives.WriteUInt32LittleEndian(header[12..], Checksum(body));
                stream.Write(header);
                stream.Write(body);
            }
            File.Move(temp, path, overwrite: true);
            temp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                _log.Info($"the cache folder {Directory} cannot be written ({e.Message}); this run keeps nothing there");
        }
        finally
        {
            if (temp != null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    private string PathOf(string kind, string key) => System.IO.Path.Combine(Directory, kind, key);

    // A quick 32-bit checksum (FNV-1a over 8-byte words): it catches a cut or garbled file, not a forger.
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * 1099511628211UL;
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * 1099511628211UL;
        return (uint)(h ^ (h >> 32));
    }
}
