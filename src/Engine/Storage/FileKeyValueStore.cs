using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// The key-value store kept in prefs.json in the data folder: one JSON object of string to string.
///
/// A flush never leaves a half-written file: the values go to prefs.json.tmp, which is flushed to disk and
/// renamed over prefs.json, and then the folder itself is flushed so the rename survives a power cut. A
/// prefs.json that cannot be read (not JSON, not valid UTF-8, larger than 1 MiB, not a regular file) is kept
/// aside as prefs.json.bad and the game starts as on a first launch. A leading UTF-8 byte-order mark is fine.
/// Neither opening nor flushing ever throws; faults are logged, each distinct one once.
/// </summary>
public sealed class FileKeyValueStore : KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest prefs.json read; a larger one is unreadable and kept aside. The game writes a few KiB.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // NOTE: the values are often JSON texts themselves (the save record); relaxed escaping keeps them readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly HashSet<string> _faultsLogged = new(StringComparer.Ordinal);

    private readonly int _maxFileBytes;
    private readonly string _contents;

    public FileKeyValueStore(string dataDirectory, Log log) : this(dataDirectory, FileName, MaxFileBytes, "saved settings", log) { }

    /// <summary>
    /// A store of the same kind in another file of the folder, read up to <paramref name="maxFileBytes"/>;
    /// <paramref name="contents"/> names what it holds in log lines ("saved settings").
    /// </summary>
    public FileKeyValueStore(string dataDirectory, string fileName, int maxFileBytes, string contents, Log log)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        _log = log;
        _maxFileBytes = maxFileBytes;
        _contents = contents;
        Directory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, fileName);
        TempPath = FilePath + ".tmp";
        BadPath = FilePath + ".bad";
        Load();
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string TempPath { get; }
    public string BadPath { get; }

    private void Load()
    {
        // A temporary file left by a flush that was cut short holds nothing prefs.json does not.
        try { if (File.Exists(TempPath)) File.Delete(TempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }

        string? fault;
        try
        {
            if (!File.Exists(FilePath)) return; // first launch
            fault = Read(FilePath, _maxFileBytes, Values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fault = $"cannot be read ({e.Message})";
        }
        if (fault != null)
        {
            Values.Clear();
            PutAside(fault);
        }
        Changed = false;
    }

    /// <summary>Reads the file into <paramref name="into"/>; returns what is wrong with it, or null.</summary>
    private static string? Read(string file, int maxFileBytes, Dictionary<string, string> into)
    {
        // NOTE: a FIFO or a device reports no length, and opening a FIFO waits for a writer that never comes;
        // anything of length 0 is left unopened. Only a regular file, the one kind that can seek, is read.
        long length = new FileInfo(file).Length;
        if (length == 0) return "is empty or not a regular file";
        if (length > maxFileBytes) return $"is larger than the {Size(maxFileBytes)} limit ({length} bytes)";
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (!stream.CanSeek) return "is not a regular file";
        // The file may grow between the look and the read; a byte past the limit is enough to know.
        var bytes = new byte[System.Math.Min(length, maxFileBytes) + 1];
        int read = 0, n;
        while (read < bytes.Length && (n = stream.Read(bytes, read, bytes.Length - read)) > 0) read += n;
        if (read > maxFileBytes) return $"is larger than the {Size(maxFileBytes)} limit";
        return Parse(bytes.AsMemory(0, read), into);
    }

    private static string Size(int bytes) => bytes % 1024 == 0 ? $"{bytes / 1024} KiB" : $"{bytes}-byte";

    /// <summary>Reads one JSON object of strings into <paramref name="into"/>; returns what is wrong, or null.</summary>
    private static string? Parse(ReadOnlyMemory<byte> bytes, Dictionary<string, string> into)
    {
        try
        {
            using var doc = JsonText.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"holds {JsonMapper.Describe(root.ValueKind)}, not an object of strings";
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return $"key \"{p.Name}\" holds {JsonMapper.Describe(p.Value.ValueKind)}, not a string";
                into[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not valid JSON ({e.Message})";
        }
    }

    private void PutAside(string fault)
    {
        string outcome;
        try
        {
            File.Move(FilePath, BadPath, overwrite: true);
            outcome = $"kept aside as {Path.GetFileName(BadPath)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"and cannot be moved aside ({e.Message}); it will be replaced at the next save";
        }
        _log.Fault($"{FilePath} {fault}; {outcome}; starting with no {_contents}");
    }

    public override void Flush()
    {
        if (!Changed && File.Exists(FilePath)) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            byte[] content = Serialise();
            using (var tmp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tmp.Write(content);
                tmp.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            // The new file is in place from here on; only the folder's own flush is left to fail.
            Changed = false;
            DirectorySync.Flush(Directory);
            _faultsLogged.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string fault = $"{e.GetType().Name}: {e.Message}";
            if (_faultsLogged.Add(fault))
                _log.Error($"{FilePath} cannot be saved ({e.Message}); the {_contents} stay in memory and are saved at the next flush");
            try { if (File.Exists(TempPath)) File.Delete(TempPath); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    private byte[] Serialise()
    {
        var keys = new List<string>(Values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var key in keys) w.WriteString(key, Values[key]);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
