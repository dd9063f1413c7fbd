/*
 * Drives OtlpLogUploader end to end over loopback HTTP. Uploader builds one with short timings on
 * the test's outbox folder, Send queues numbered records, and the uploader posts them in the
 * background, so the tests poll with WaitFor before they check. Received unpacks what the
 * collector took and Names builds the list expected, so one comparison catches lost, doubled and
 * reordered records. The outbox path is the same for uploaders made within a test, which lets a
 * second one pick up what the first left on disk.
 */
using System.Diagnostics;
using System.Text.Json;

namespace LittleFixes.Engine.Tests.Telemetry;

/// <summary>
/// The OTLP upload against a loopback collector: batches, retries after refusals and while offline,
/// records kept on disk across a restart, and every record arriving exactly once, in order.
/// </summary>
public sealed class OtlpUploadTests : IDisposable
{
    /// <summary>
    /// Batches of 10 keep the expected request counts easy to work out. The 200 ms cap on retry
    /// delays keeps a recovery well inside the 15 s that WaitFor allows.
    /// </summary>
    private static readonly OtlpUploadOptions Quick = new()
    {
        MaxBatchRecords = 10,
        Linger = TimeSpan.FromMilliseconds(50),
        FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        RequestTimeout = TimeSpan.FromSeconds(2),
    };

    private readonly TestFolder _folder = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string Outbox => Path.Combine(_folder.Path, "outbox");

    private OtlpLogUploader Uploader(string url)
    {
        Assert.True(OtlpLogUploader.TryEndpoint(url, out var endpoint, out _));
        return new OtlpLogUploader(Outbox, endpoint, "analytics", [KeyValuePair.Create("service.name", "little-fixes")], _log, Quick);
    }

    /// <summary>
    /// The numbering matches Names: Send(up, 30, 5) queues event30 to event34, which is what
    /// Names(30, 5) returns. Successive calls must carry on from the last number for the order
    /// checks to hold.
    /// </summary>
    private static void Send(OtlpLogUploader up, int from, int count)
    {
        for (int i = from; i < from + count; i++)
            up.Enqueue(OtlpLogRecord.Encode(DateTime.UtcNow, "event" + i, [OtlpAttribute.Of("n", i.ToString()), OtlpAttribute.Of("value", 0.5)]));
    }

    /// <summary>The event names of every record the collector took, in arrival order, with their uids.</summary>
    private static List<(string Name, string Uid)> Received(CatalogueServer collector)
    {
        var records = new List<(string, string)>();
        foreach (var body in collector.Posted)
        {
            using var doc = JsonDocument.Parse(body);
            var resource = doc.RootElement.GetProperty("resourceLogs")[0];
            // The resource and scope are checked on every request, since each batch is posted on
            // its own and has to carry them itself.
            Assert.Equal("little-fixes", resource.GetProperty("resource").GetProperty("attributes")[0].GetProperty("value").GetProperty("stringValue").GetString());
            var scope = resource.GetProperty("scopeLogs")[0];
            Assert.Equal("analytics", scope.GetProperty("scope").GetProperty("name").GetString());
            foreach (var r in scope.GetProperty("logRecords").EnumerateArray())
            {
                string uid = r.GetProperty("attributes").EnumerateArray()
                    .First(a => a.GetProperty("key").GetString() == OtlpLogRecord.UidKey).GetProperty("value").GetProperty("stringValue").GetString()!;
                records.Add((r.GetProperty("body").GetProperty("stringValue").GetString()!, uid));
            }
        }
        return records;
    }

    /// <summary>
    /// Runs the condition about every 10 ms until it holds, so it must be cheap and free of side
    /// effects. After 15 s the test fails with the given text instead of hanging.
    /// </summary>
    private static void WaitFor(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), what + " did not happen");
            Thread.Sleep(10);
        }
    }

    private static string[] Names(int from, int count) => Enumerable.Range(from, count).Select(i => "event" + i).ToArray();

    [Fact]
    public void Records_go_in_batches_in_order_and_each_once()
    {
        using var collector = new CatalogueServer(ServerMode.Collector);
        using var up = Uploader(collector.Url(""));
        Send(up, 0, 25);
        // The test is for equality, so a count that ran past 25 through a double send would time
        // out here.
        WaitFor(() => up.Sent == 25, "the upload");

        var got = Received(collector);
        Assert.Equal(Names(0, 25), got.Select(r => r.Name));
        Assert.Equal(25, got.Select(r => r.Uid).Distinct().Count());
        Assert.Equal(3, collector.Posted.Count); // 10, 10, then the last 5 after their linger
        // An accepted batch must leave nothing behind, neither in the waiting count nor as a file
        // that a later launch would send again.
        Assert.Equal(0, up.WaitingBatches);
        Assert.Empty(Directory.GetFiles(Outbox, "*.batch"));
    }

    [Fact]
    public void A_few_records_go_once_they_have_waited_their_linger_not_only_when_a_batch_fills()
    {
        using var collector = new CatalogueServer(ServerMode.Collector);
        using var up = Uploader(collector.Url(""));
        // Three records are under the batch limit of 10, so only the 50 ms linger can release
        // them. The next two are queued after these have gone, which is why exactly two requests
        // are expected.
        Send(up, 0, 3);
        WaitFor(() => up.Sent == 3, "the first records after their linger");
        Send(up, 3, 2);
        WaitFor(() => up.Sent == 5, "the next records after theirs");

        Assert.Equal(Names(0, 5), Received(collector).Select(r => r.Name));
        Assert.Equal(2, collector.Posted.Count);
    }

    [Fact]
    public void Refusals_are_retried_and_nothing_is_sent_twice()
    {
        using var collector = new CatalogueServer(ServerMode.Collector) { FailNext = 4 };
        using var up = Uploader(collector.Url("/v1/logs"));
        Send(up, 0, 20);
        WaitFor(() => up.Sent == 20, "the upload");

        Assert.Equal(Names(0, 20), Received(collector).Select(r => r.Name));
        // 20 records make two batches, and the four refused requests come on top: 6 in all.
        // Although four were refused, a single error line is logged, and one info line marks the
        // recovery.
        Assert.Equal(2 + 4, collector.Requests);
        Assert.Single(_log.Errors, l => l == "analytics records not sent to the collector: HTTP 503 Service Unavailable; they wait in " + Outbox + " and are tried again");
        Assert.Contains("the collector takes analytics records again", _log.Infos);
    }

    [Fact]
    public void Offline_records_wait_on_disk_and_go_once_the_collector_answers()
    {
        using var collector = new CatalogueServer(ServerMode.Reset);
        using var up = Uploader(collector.Url(""));
        // 30 records fill three batches of 10 exactly, so all of them get sealed without waiting
        // for the linger.
        Send(up, 0, 30);
        // On a busy machine the worker may still be sealing the last batch as the third try goes out.
        WaitFor(() => collector.Requests >= 3 && up.WaitingBatches == 3, "three tries and three batches waiting");
        Assert.Equal(0, up.Sent);

        collector.Mode = ServerMode.Collector;
        // These five are queued while older batches may still be waiting. The order check below
        // fails if new records overtake them.
        Send(up, 30, 5);
        WaitFor(() => up.Sent == 35, "the upload once back online");
        Assert.Equal(Names(0, 35), Received(collector).Select(r => r.Name));
    }

    [Fact]
    public void What_a_run_could_not_send_goes_at_the_next_launch_torn_lines_left_out()
    {
        using (var gone = new DeadAddress())
        using (var first = Uploader(gone.Url("")))
        {
            Send(first, 0, 23);
            // Close gets 300 ms and nothing can be delivered in that time. It must still seal the
            // part-filled batch: 23 records become files of 10, 10 and 3.
            first.Close(TimeSpan.FromMilliseconds(300));
            Assert.Equal(0, first.Sent);
        }
        Assert.Equal(3, Directory.GetFiles(Outbox, "*.batch").Length);
        // A crash in the middle of a record leaves half a line in the open file.
        File.WriteAllText(Path.Combine(Outbox, "open.jsonl"),
            System.Text.Encoding.UTF8.GetString(OtlpLogRecord.Encode(DateTime.UtcNow, "event23", [])) + "\n{\"timeUnixNano\":\"17");

        using var collector = new CatalogueServer(ServerMode.Collector);
        using var next = Uploader(collector.Url(""));
        // The 23 records from the batch files and the whole line in open.jsonl make 24. The cut
        // line is not counted as sent but is reported below.
        WaitFor(() => next.Sent == 24, "the upload of the last run's records");

        Assert.Equal(Names(0, 24), Received(collector).Select(r => r.Name));
        Assert.Single(_log.Errors, l => l.EndsWith("held 1 unreadable line(s); they are left out", StringComparison.Ordinal));
        // This is polled because Sent can reach 24 before the last file is removed. The second
        // condition covers all files, so open.jsonl has to be gone as well as the batches.
        WaitFor(() => next.WaitingBatches == 0 && Directory.GetFiles(Outbox).Length == 0, "an empty outbox");
    }

    [Fact]
    public void A_batch_the_collector_refuses_outright_is_kept_aside_and_not_tried_again()
    {
        // A 500 is final for the batch, unlike the 503 in the retry test, which is tried again.
        using var collector = new CatalogueServer(ServerMode.Status500);
        using var up = Uploader(collector.Url(""));
        Send(up, 0, 10);
        WaitFor(() => Directory.GetFiles(Outbox, "*.rejected").Length == 1, "the batch kept aside");
        // 200 ms is ten times the first retry delay of 20 ms, so a retry would have arrived by the
        // time the requests are counted.
        Thread.Sleep(200);
        Assert.Equal(1, collector.Requests);
        Assert.Single(_log.Errors, l => l.StartsWith("the collector refused a batch of 10 analytics record(s) (HTTP 500 Internal Server Error)", StringComparison.Ordinal));

        // Later batches still go, and a new launch does not send the refused one again.
        collector.Mode = ServerMode.Collector;
        Send(up, 10, 10);
        // Sent stops at 10, not 20, because the refused batch does not count as sent.
        WaitFor(() => up.Sent == 10, "the next batch");
        Assert.Equal(Names(10, 10), Received(collector).Select(r => r.Name));
    }

    [Fact]
    public void An_endless_success_answer_is_read_to_its_bound_and_no_further()
    {
        // The callback may run on a server thread while the test reads the total, so both sides go
        // through Interlocked.
        long served = 0;
        using var collector = CatalogueServer.EndlessCollector(n => Interlocked.Add(ref served, n));
        using var up = Uploader(collector.Url(""));
        Send(up, 0, 10);
        // The batch counts as sent even though its answer is never read to the end. Waiting for
        // the end, or treating the overlong answer as a failure, would stall here or send the
        // records twice.
        WaitFor(() => up.Sent == 10, "the acknowledged batch");

        Assert.Single(_log.Errors, l => l.StartsWith("the collector's answer to a batch of analytics records is longer than 64 KiB", StringComparison.Ordinal));
        // The game read 64 KiB of it; the rest of what got out is what the two sockets buffer.
        Assert.True(Interlocked.Read(ref served) < 32 << 20, $"{Interlocked.Read(ref served) >> 20} MiB went out from an endless answer");
    }

    /// <summary>
    /// A null endpoint marks an address that must be refused. Otherwise /v1/logs is added after any
    /// path already there, as with /otlp, unless the path ends in it already, and a query string is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example/otlp", "https://collector.example/otlp/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/v1/logs?token=1", "http://127.0.0.1:4318/v1/logs?token=1")]
    [InlineData("ftp://127.0.0.1/", null)]
    [InlineData("not an address", null)]
    [InlineData("", null)]
    public void A_collector_base_address_gets_the_logs_path(string url, string? endpoint)
    {
        bool ok = OtlpLogUploader.TryEndpoint(url, out var uri, out string fault);
        Assert.Equal(endpoint != null, ok);
        // The fault text must not repeat the address, which can carry a token in its query as in a
        // case above. The empty address is left out because every string contains the empty
        // string, so the check would fail on it.
        if (ok) Assert.Equal(endpoint, uri.ToString());
        else if (url.Length > 0) Assert.DoesNotContain(url, fault, StringComparison.Ordinal);
    }
}
