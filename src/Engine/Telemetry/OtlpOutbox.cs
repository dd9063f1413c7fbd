using System.Globalization;

namespace LittleFixes.Engine.Telemetry;

/// <summary>
/// The folder where an uploader's records wait. open.jsonl takes them as they come (each handed to the
/// operating system at once); it is sealed into a numbered batch file when it is full or its first record
/// has lingered, and a batch leaves only when the collector has answered it (deleted) or refused it (kept
/// aside as a .rejected file). Past its bound on disk the oldest waiting batch is dropped. Callers and the
/// worker share it: every operation takes its lock.
/// </summary>
internal sealed class OtlpOutbox
{
    private const string OpenName = "open.jsonl";
    private const string BatchExtension = ".batch";
    public const string RejectedExtension = ".rejected";

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly OtlpUploadOptions _options;
    private readonly string _scope;
    private readonly HashSet<string> _faultsLogged;
    private readonly Queue<long> _batches = new();

    // Under _gate.
    private FileStream? _open;
    private int _openRecords;
    private long _openSince;
    private long _nextSeq;
    private long _outboxBytes;
    private bool _closing;
    private bool _enqueueFailing;
    private bool _droppedLogged;

    /// <param name="faultsLogged">The faults said once (shared with the worker, which clears it when sending works again).</param>
    public OtlpOutbox(string folder, string scope, OtlpUploadOptions options, Log log, HashSet<string> faultsLogged)
    {
        Folder = folder;
        _scope = scope;
        _options = options;
        _log = log;
        _faultsLogged = faultsLogged;
        Recover();
    }

    public string Folder { get; }

    /// <summary>Batches sealed and not yet acknowledged (the open file not counted).</summary>
    public int WaitingBatches { get { lock (_gate) return _batches.Count; } }

    /// <summary>
    /// Adds one record line; true when the worker should look now: the record filled a batch to send, or began
    /// one whose linger starts. Never throws.
    /// </summary>
    public bool Add(ReadOnlySpan<byte> record)
    {
        lock (_gate)
        {
            if (_closing) return false;
            try
            {
                if (_open == null)
                {
                    Directory.CreateDirectory(Folder);
                    _open = new FileStream(Path.Combine(Folder, OpenName), FileMode.Append, FileAccess.Write, FileShare.Read);
                    _openRecords = 0;
                }
                if (_openRecords == 0) _openSince = System.Diagnostics.Stopwatch.GetTimestamp();
                _open.Write(record);
                _open.WriteByte((byte)'\n');
                _open.Flush();
                _openRecords++;
                _outboxBytes += record.Length + 1;
                if (_enqueueFailing)
                {
                    _enqueueFailing = false;
                    _log.Info($"the {_scope} outbox in {Folder} is written again");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseOpenLocked();
                if (!_enqueueFailing) _log.Error($"the {_scope} outbox in {Folder} cannot be written ({e.Message}); records are not sent until it can be");
                _enqueueFailing = true;
                return false;
            }
            // The worker sleeps while nothing waits: a batch's first record wakes it to start the batch's linger.
            bool wake = (_openRecords >= _options.MaxBatchRecords && SealLocked()) || _openRecords == 1;
            while (_outboxBytes > _options.MaxOutboxBytes && _batches.Count > 1) DropOldestLocked();
            return wake;
        }
    }

    /// <summary>Seals what waits and takes no more records; false when it was closing already.</summary>
    public bool BeginClose()
    {
        lock (_gate)
        {
            if (_closing) return false;
            SealLocked();
            _closing = true;
            return true;
        }
    }

    /// <summary>
    /// The worker's look: seals the open file once its first record has lingered, and says which batch is
    /// next (null: none), how long the open file may still linger and whether the outbox is closing.
    /// </summary>
    public long? Next(out bool closing, out TimeSpan lingerLeft)
    {
        lingerLeft = System.Threading.Timeout.InfiniteTimeSpan;
        lock (_gate)
        {
            closing = _closing;
            if (_openRecords > 0)
            {
                var waited = System.Diagnostics.Stopwatch.GetElapsedTime(_openSince);
                if (waited >= _options.Linger) SealLocked();
                else lingerLeft = _options.Linger - waited;
            }
            return _batches.Count > 0 ? _batches.Peek() : null;
        }
    }

    public string BatchPath(long seq) => Path.Combine(Folder, seq.ToString("D12", CultureInfo.InvariantCulture) + BatchExtension);

    /// <summary>Takes a batch off the queue, deleting its file when asked (a sent batch); what the file held leaves the bound.</summary>
    public void Remove(long seq, bool delete)
    {
        long length = 0;
        if (delete)
        {
            var path = BatchPath(seq);
            try
            {
                var file = new FileInfo(path);
                if (file.Exists) length = file.Length;
                file.Delete();
                DirectorySync.Flush(Folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // WARNING: a batch left behind would be sent again at the next launch; say so rather than hide it.
                _log.Error($"the {_scope} outbox cannot delete a sent batch ({e.Message}); the next launch may send it again");
            }
        }
        lock (_gate)
        {
            if (_batches.Count > 0 && _batches.Peek() == seq) _batches.Dequeue();
            _outboxBytes -= length;
        }
    }

    /// <summary>Keeps a refused batch aside as a .rejected file, never sent again.</summary>
    public void Reject(long seq)
    {
        var path = BatchPath(seq);
        try { File.Move(path, Path.ChangeExtension(path, RejectedExtension), overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Remove(seq, delete: false);
    }

    // What a launch finds: batches left waiting, and an open file a crash or a quit left unsealed.
    private void Recover()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var seqs = new List<long>();
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + BatchExtension))
            {
                if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
                {
                    seqs.Add(seq);
                    _outboxBytes += new FileInfo(file).Length;
                }
            }
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + RejectedExtension))
                if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long seq))
                    _nextSeq = Math.Max(_nextSeq, seq + 1);
            seqs.Sort();
            foreach (var seq in seqs) _batches.Enqueue(seq);
            if (seqs.Count > 0) _nextSeq = Math.Max(_nextSeq, seqs[^1] + 1);
            var open = Path.Combine(Folder, OpenName);
            if (File.Exists(open) && new FileInfo(open).Length > 0)
            {
                _outboxBytes += new FileInfo(open).Length;
                _openRecords = 1; // unknown; any number above zero seals it
                SealLocked();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"the {_scope} outbox in {Folder} cannot be read ({e.Message}); records waiting there are sent when it can be");
        }
    }

    /// <summary>Turns the open file into the next batch; true when there was something to seal.</summary>
    private bool SealLocked()
    {
        if (_openRecords == 0) return false;
        CloseOpenLocked();
        long seq = _nextSeq;
        try
        {
            File.Move(Path.Combine(Folder, OpenName), BatchPath(seq), overwrite: false);
            DirectorySync.Flush(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The records stay in open.jsonl; the next seal or the next launch tries again.
            if (_faultsLogged.Add("seal " + e.Message))
                _log.Error($"the {_scope} outbox in {Folder} cannot seal a batch ({e.Message}); its records wait in {OpenName}");
            return false;
        }
        _nextSeq = seq + 1;
        _openRecords = 0;
        _batches.Enqueue(seq);
        return true;
    }

    private void CloseOpenLocked()
    {
        try { _open?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _open = null;
    }

    private void DropOldestLocked()
    {
        long seq = _batches.Dequeue();
        var path = BatchPath(seq);
        try
        {
            _outboxBytes -= new FileInfo(path).Length;
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (_droppedLogged) return;
        _droppedLogged = true;
        _log.Error($"the {_scope} outbox in {Folder} is past its {_options.MaxOutboxBytes >> 20} MiB bound while the collector cannot be reached; the oldest records are dropped");
    }
}
