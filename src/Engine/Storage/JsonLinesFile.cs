using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace LittleFixes.Engine.Storage;

/// <summary>
/// A log of records, one JSON object a line, in a file of the data folder (events.jsonl). Each record is
/// handed to the operating system as soon as it is written, so a crash keeps every record written before
/// it, in the system's append mode and in one write with its line end, so two writers of one file (two
/// copies of the game on one folder, a tool) never write into each other's lines. When the file would pass <see cref="MaxBytes"/> it is renamed to events.prev.jsonl (replacing the
/// one before) and a fresh file starts, so the folder never holds more than about twice the limit.
///
/// Never throws: a folder that cannot be written costs the records written meanwhile and one error line
/// per distinct fault; the next record tries again, and the first that gets through says so.
/// </summary>
public sealed class JsonLinesFile : IDisposable
{
    public const long DefaultMaxBytes = 5L << 20;

    private static readonly JsonWriterOptions LineOptions = new()
    {
        // NOTE: event names and values are plain words; relaxed escaping keeps the lines readable by eye and grep.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Log _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly HashSet<string> _faultsLogged = new(StringComparer.Ordinal);
    private Utf8JsonWriter? _writer;
    private readonly ArrayBufferWriter<byte> _line = new(512);
    private AppendOnlyFile? _file;
    private bool _failing;

    /// <param name="fileName">"analytics.jsonl"; the previous file is "analytics.prev.jsonl".</param>
    public JsonLinesFile(string directory, string fileName, Log log, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        _log = log;
        Directory = directory;
        FilePath = Path.Combine(directory, fileName);
        PreviousPath = Path.Combine(directory, Path.GetFileNameWithoutExtension(fileName) + ".prev" + Path.GetExtension(fileName));
        MaxBytes = maxBytes;
    }

    public string Directory { get; }
    public string FilePath { get; }
    public string PreviousPath { get; }
    public long MaxBytes { get; }

    /// <summary>Records written to the file since it was opened, for tests and tools.</summary>
    public long Written { get; private set; }

    /// <summary>
    /// Writes one record: <paramref name="write"/> gets a writer already inside the record's object and
    /// writes its members. False when the record could not be kept (logged).
    /// </summary>
    public bool Write<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, LineOptions);
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        write(_writer, state);
        _writer.WriteEndObject();
        _writer.Flush();
        _buffer.Write("\n"u8);
        return AppendLine(_buffer.WrittenSpan);
    }

    /// <summary>Writes one record already encoded as a JSON object (no line end inside).</summary>
    public bool Append(ReadOnlySpan<byte> record)
    {
        _line.ResetWrittenCount();
        _line.Write(record);
        _line.Write("\n"u8);
        return AppendLine(_line.WrittenSpan);
    }

    // The record and its line end go to the system in one write, so another writer's line never lands inside it.
    private bool AppendLine(ReadOnlySpan<byte> line)
    {
        try
        {
            var file = Open();
            long length = file.Length;
            if (length > 0 && length + line.Length > MaxBytes)
            {
                Rotate();
                file = Open();
            }
            file.AppendLine(line);
            Written++;
            if (_failing)
            {
                _failing = false;
                _faultsLogged.Clear();
                _log.Info($"{FilePath} is written again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseFile();
            _failing = true;
            string fault = $"{e.GetType().Name}: {e.Message}";
            if (_faultsLogged.Add(fault))
                _log.Error($"{FilePath} cannot be written ({e.Message}); records are not kept until it can be");
            return false;
        }
    }

    private AppendOnlyFile Open()
    {
        if (_file != null) return _file;
        System.IO.Directory.CreateDirectory(Directory);
        var file = new AppendOnlyFile(FilePath);
        try { if (file.Length > 0) TrimTornLine(file); }
        catch
        {
            file.Dispose();
            throw;
        }
        return _file = file;
    }

    // A crash in the middle of a record leaves a line without its end; the next record must not be glued onto it.
    private void TrimTornLine(AppendOnlyFile appending)
    {
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        reader.Seek(-1, SeekOrigin.End);
        if (reader.ReadByte() != '\n') appending.AppendLine("\n"u8);
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(FilePath, PreviousPath, overwrite: true);
        DirectorySync.Flush(Directory);
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _file = null;
    }

    public void Dispose()
    {
        CloseFile();
        _writer?.Dispose();
    }
}
