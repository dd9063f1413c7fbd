using System.Net.Http.Headers;
using System.Text.Json;

namespace LittleFixes.Engine.Telemetry;

// The uploader's worker: it sends the outbox's batches in order, one POST at a time, and backs off while the
// collector cannot take them.
public sealed partial class OtlpLogUploader
{
    // The worker's own.
    private TimeSpan _retryDelay;
    private long _retryAt;
    private bool _sendFailing;
    private volatile bool _backingOff;
    private long _sent;

    private async Task RunAsync()
    {
        var stop = _stop.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                long? next = _outbox.Next(out bool closing, out TimeSpan lingerLeft);

                TimeSpan retryLeft = next == null ? System.Threading.Timeout.InfiniteTimeSpan : RetryLeft();
                if (next != null && retryLeft == TimeSpan.Zero)
                {
                    _backingOff = false;
                    await SendAsync(next.Value, stop).ConfigureAwait(false);
                    continue;
                }
                // Closing: everything sealed has been sent, or the collector is being waited for; the rest waits for the next launch.
                if (closing) return;
                var wait = Min(lingerLeft, retryLeft);
                await _wake.WaitAsync(wait, stop).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
        catch (Exception e)
        {
            // WARNING: this runs unobserved; a fault must be said, not vanish. The records stay in the outbox.
            _log.Error($"the {Scope} upload stopped on a fault ({e.GetType().Name}: {e.Message}); records wait in {Outbox} for the next launch");
        }
    }

    private TimeSpan RetryLeft()
    {
        if (!_backingOff) return TimeSpan.Zero;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        return now >= _retryAt ? TimeSpan.Zero : TimeSpan.FromSeconds((_retryAt - now) / (double)System.Diagnostics.Stopwatch.Frequency);
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b)
    {
        if (a == System.Threading.Timeout.InfiniteTimeSpan) return b;
        if (b == System.Threading.Timeout.InfiniteTimeSpan) return a;
        return a < b ? a : b;
    }

    private enum Outcome { Sent, Retry, Rejected }

    /// <summary>The most a batch file is read: 100 records of a few hundred bytes each, and room to spare.</summary>
    private const long MaxBatchBytes = 8L << 20;

    /// <summary>The most of a success answer read: it says at most how many records were refused.</summary>
    private const int MaxReplyBytes = 64 * 1024;

    private async Task SendAsync(long seq, CancellationToken stop)
    {
        string path = _outbox.BatchPath(seq);
        byte[] content;
        int records;
        try
        {
            content = _body.For(RegularFile.ReadAllBytes(path, MaxBatchBytes), out records, out int torn);
            if (torn > 0) _log.Error($"the {Scope} outbox batch {Path.GetFileName(path)} held {torn} unreadable line(s); they are left out");
        }
        catch (FileNotFoundException)
        {
            Done(seq, delete: false, 0);
            return;
        }
        catch (FileRefusedException e)
        {
            // Not a batch this game wrote: retrying would hold every batch behind it for ever.
            SetAside(seq, path, $"the {Scope} outbox batch {Path.GetFileName(path)} is refused ({e.Message})");
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed($"its batch cannot be read ({e.Message})", null);
            return;
        }
        if (records == 0)
        {
            Done(seq, delete: true, 0);
            return;
        }

        var (outcome, fault, retryAfter) = await PostAsync(content, stop).ConfigureAwait(false);
        switch (outcome)
        {
            case Outcome.Sent:
                Done(seq, delete: true, records);
                break;
            case Outcome.Rejected:
                SetAside(seq, path, $"the collector refused a batch of {records} {Scope} record(s) ({fault})");
                break;
            default:
                if (!stop.IsCancellationRequested) Failed(fault, retryAfter);
                break;
        }
    }

    private void SetAside(long seq, string path, string why)
    {
        _log.Error($"{why}; it is kept as {Path.GetFileNameWithoutExtension(path)}{OtlpOutbox.RejectedExtension} and not sent again");
        _outbox.Reject(seq);
        Answered(0);
    }

    // A batch has left the outbox: sent (its records count), or gone or refused (none do).
    private void Done(long seq, bool delete, int records)
    {
        _outbox.Remove(seq, delete);
        Answered(records);
    }

    private void Answered(int records)
    {
        Interlocked.Add(ref _sent, records);
        _retryDelay = _options.FirstRetryDelay;
        if (_sendFailing && records > 0)
        {
            _sendFailing = false;
            _faultsLogged.Clear();
            _log.Info($"the collector takes {Scope} records again");
        }
    }

    private void Failed(string fault, TimeSpan? retryAfter)
    {
        var delay = retryAfter is { } asked ? (asked < _options.MaxRetryDelay ? asked : _options.MaxRetryDelay) : _retryDelay;
        _retryDelay = _retryDelay * 2 < _options.MaxRetryDelay ? _retryDelay * 2 : _options.MaxRetryDelay;
        // A little spread, so many players coming back online do not all knock at once.
        delay += TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * delay.TotalMilliseconds * 0.1);
        _retryAt = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(delay.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        _backingOff = true;
        _sendFailing = true;
        if (_faultsLogged.Add(fault))
            _log.Error($"{Scope} records not sent to the collector: {fault}; they wait in {Outbox} and are tried again");
    }

    private async Task<(Outcome, string, TimeSpan?)> PostAsync(byte[] content, CancellationToken stop)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(stop);
        limit.CancelAfter(_options.RequestTimeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = new ByteArrayContent(content) };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                await PartialSuccessAsync(response, limit.Token).ConfigureAwait(false);
                return (Outcome.Sent, "", null);
            }
            string fault = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
            bool retryable = status is 408 or 429 or 502 or 503 or 504;
            return (retryable ? Outcome.Retry : Outcome.Rejected, fault, retryable ? RetryAfter(response) : null);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            return (Outcome.Retry, "the upload was stopped with the game", null);
        }
        catch (OperationCanceledException)
        {
            return (Outcome.Retry, $"no answer within {_options.RequestTimeout.TotalSeconds:0.###} s", null);
        }
        catch (HttpRequestException e)
        {
            return (Outcome.Retry, NetFault.Reason(e, Endpoint), null);
        }
        catch (IOException e)
        {
            return (Outcome.Retry, NetFault.WithoutAddress(e.Message, Endpoint), null);
        }
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta && delta >= TimeSpan.Zero) return delta;
        if (header?.Date is { } date)
        {
            var wait = date - DateTimeOffset.UtcNow;
            return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
        }
        return null;
    }

    // A success may still say that some records were refused; that is the collector's last word on them.
    private async Task PartialSuccessAsync(HttpResponseMessage response, CancellationToken token)
    {
        try
        {
            // NOTE: only the bound is read, however long the answer says it is or turns out to be; the rest is left unread.
            var body = new byte[MaxReplyBytes + 1];
            int length = 0, read;
            await using (var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
                while (length < body.Length && (read = await stream.ReadAsync(body.AsMemory(length), token).ConfigureAwait(false)) > 0)
                    length += read;
            if (length > MaxReplyBytes)
            {
                if (_faultsLogged.Add("long reply"))
                    _log.Error($"the collector's answer to a batch of {Scope} records is longer than {MaxReplyBytes >> 10} KiB; it is taken as success and the rest is not read");
                return;
            }
            if (length == 0) return;
            using var doc = JsonText.Parse(body.AsMemory(0, length));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("partialSuccess", out var partial) && partial.ValueKind == JsonValueKind.Object
                && partial.TryGetProperty("rejectedLogRecords", out var rejected)
                && (rejected.ValueKind == JsonValueKind.Number || rejected.ValueKind == JsonValueKind.String)
                && rejected.ToString() is var n && n != "0")
                _log.Error($"the collector refused {Log.OneLine(n)} {Scope} record(s) of a batch it took");
        }
        catch (JsonException) { }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException) { }
    }
}
