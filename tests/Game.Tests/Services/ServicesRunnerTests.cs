/*
 * Plays the built game in separate processes against loopback servers, then checks what it
 * printed, logged, stored and posted. The fixture holds three lazily started chains of launches;
 * reading any one of its task properties starts them all, and the test awaits just the chain it
 * needs. A chain writes a settings file and a script, runs the game through AppProcess and wraps
 * the outcome in a Run. Launches within a chain are strictly ordered and share a data folder,
 * which is how state passes from the first to the second. The tests then compare the state line,
 * the log, the event files and the collector's POST bodies.
 */
using System.Globalization;
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>
/// The real app, headless, each run in its own process, with its remote configuration and its collector
/// pointed at loopback servers. The chains of runs share nothing, so they all start when the first test
/// asks and each test waits only for its own.
/// </summary>
public sealed class ServicesRuns : IDisposable
{
    /// <summary>
    /// Recognisable texts planted in the launches' URLs and settings, so that a plain substring
    /// search of the output and files shows whether one leaked.
    /// </summary>
    public const string KeySecret = "KEY-SECRET-5c1", TokenSecret = "TOKEN-SECRET-9e2", DevKey = "DEVKEY-SECRET-3a7", AppId = "APPID-SECRET-8b4";

    /// <summary>
    /// The values are JSON strings, yet the state line reports them typed: "12.5" is expected back
    /// as the number 12.5, "1" as true and "0" as false.
    /// </summary>
    public const string RemoteValues =
        """{"time_delay_show_ads":"12.5","warning_internet_run_time":"1","on_app_open":"1","on_hint_button":"0"}""";

    // A level played, won and its panel shown: play, win and attribution events, and a state line.
    private const string Script = "wait 4\nclick BtnPlayGame\nwait 3\ncall GameController.DoneAllStep\nwait 4\ncall GameController.CheckShowResult\nwait 1\nstate\n";

    // With app-open ads switched on remotely, the app-open card greets the player first.
    private const string ScriptPastAppOpen = "wait 4\nclick AdClose\nwait 0.5\nclick BtnPlayGame\nwait 3\nstate\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Lazy runs its factory once even when several threads ask together, so a chain is played a
    /// single time and later readers get the same task.
    /// </summary>
    private readonly Lazy<Task<(Run First, Run Second)>> _remote;
    private readonly Lazy<Task<(Run Run, string[] Posted)>> _online;
    private readonly Lazy<Task<(Run Offline, Run Online, string[] Posted)>> _offline;
    private readonly Lazy<bool> _started;

    public ServicesRuns()
    {
        Directory.CreateDirectory(_dir);
        // Task.Run hands back a task at once. Without it, the file writing and process start
        // before a chain's first await would run on the asking thread and hold up the chains
        // started after it.
        _remote = new(() => Task.Run(RemoteChain));
        _online = new(() => Task.Run(OnlineChain));
        _offline = new(() => Task.Run(OfflineChain));
        _started = new(() =>
        {
            _ = _remote.Value;
            _ = _online.Value;
            _ = _offline.Value;
            return true;
        });
    }

    /// <summary>
    /// State is a default JsonElement when the launch printed nothing, and reading a property of
    /// that throws, so tests check ExitCode first.
    /// </summary>
    public sealed record Run(int ExitCode, JsonElement State, string Stdout, string Stderr, string Log, string DataDir)
    {
        /// <summary>
        /// Reads the disk at the time of the call, not when the run ended, so after a second launch
        /// on the same folder it returns both launches' lines. A missing file counts as no lines.
        /// </summary>
        public string[] Lines(string file) =>
            File.Exists(Path.Combine(DataDir, file)) ? File.ReadAllLines(Path.Combine(DataDir, file)) : [];

        /// <summary>Everything the run wrote: its output, its log and every file in its data folder.</summary>
        public string Everything => Stdout + Stderr + string.Concat(Directory.EnumerateFiles(DataDir, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
    }

    public Task<(Run First, Run Second)> Remote { get { _ = _started.Value; return _remote.Value; } }
    public Task<(Run Run, string[] Posted)> Online { get { _ = _started.Value; return _online.Value; } }
    public Task<(Run Offline, Run Online, string[] Posted)> Offline { get { _ = _started.Value; return _offline.Value; } }

    // A launch fetches the remote values; the next, with the server gone, still plays with them.
    private async Task<(Run, Run)> RemoteChain()
    {
        // Both launches must use this one folder: it is the only thing that can carry the fetched
        // values over to the second.
        var data = Path.Combine(_dir, "remote");
        Run first;
        using (var server = new CatalogueServer(ServerMode.Good, RemoteValues))
            first = await Play(data, server.Url($"/remote?key={KeySecret}"), "", ScriptPastAppOpen);
        using var gone = new DeadAddress();
        var second = await Play(data, gone.Url($"/remote?key={KeySecret}"), "", ScriptPastAppOpen);
        return (first, second);
    }

    private async Task<(Run, string[])> OnlineChain()
    {
        // FailNext = 1 makes the first POST get a 503 without being recorded: the counter drops
        // from 1 to 0, which still refuses. The next drops it to -1, so that body is taken and
        // recorded, and the counter returns to 0.
        using var collector = new CatalogueServer(ServerMode.Collector) { FailNext = 1 };
        var run = await Play(Path.Combine(_dir, "online"), "", collector.Url($"/?token={TokenSecret}"));
        // Copied out after the game has exited, before the using disposes the server.
        return (run, collector.Posted.ToArray());
    }

    // The first launch cannot reach its collector; the next one can, and sends both launches' events.
    private async Task<(Run, Run, string[])> OfflineChain()
    {
        var data = Path.Combine(_dir, "offline");
        Run offline;
        using (var gone = new DeadAddress())
            offline = await Play(data, "", gone.Url($"/?token={TokenSecret}"));
        using var collector = new CatalogueServer(ServerMode.Collector);
        var online = await Play(data, "", collector.Url($"/?token={TokenSecret}"));
        return (offline, online, collector.Posted.ToArray());
    }

    private async Task<Run> Play(string data, string remote, string collector, string playScript = Script)
    {
        Directory.CreateDirectory(data);
        // The settings file holds the planted secrets, so it goes beside the data folder: inside
        // it, Run.Everything would read it and the leak checks would fail. The random suffix keeps
        // two launches on one data folder from sharing a settings file.
        string settings = Path.Combine(data, "..", Path.GetFileName(data) + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["EventController"] = new Dictionary<string, string> { ["urlRemoteConfig"] = remote, ["urlCollector"] = collector },
            ["DataManager"] = new Dictionary<string, string> { ["devAndroid"] = DevKey, ["appID"] = AppId },
            ["AttributionStartup"] = new Dictionary<string, bool> { ["isDebug"] = true, ["getConversionData"] = true },
        }));
        string script = settings + ".script";
        File.WriteAllText(script, playScript);

        var run = await AppProcess.Run(["--data-dir", data, "--settings", settings, "--script", script, "--http-timeout", "2"]);
        string output = run.Stdout;
        string log = File.ReadAllText(Path.Combine(data, "game.log"));
        // Standard output must be a single JSON document, which is why the scripts call state just
        // once, at the end. Clone detaches the element from its JsonDocument.
        var state = output.Trim().Length > 0 ? JsonDocument.Parse(output.Trim()).RootElement.Clone() : default;
        return new Run(run.ExitCode, state, output, run.Stderr, log, data);
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing the tests.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Remote configuration and the event streams of the real game, headless, against servers on this machine:
/// values fetched and held into the next launch offline, every event on disk and at the collector exactly
/// once (through a refusal and through a launch without network), and no key, id or token anywhere.
/// </summary>
public sealed class ServicesRunnerTests(ServicesRuns runs) : IClassFixture<ServicesRuns>
{
    /// <summary>
    /// Also requires fireBaseInitDone to be true whether the fetch worked or not, since both
    /// launches of the remote chain pass through here.
    /// </summary>
    private static void Params(JsonElement state, double interval, bool warning, bool appOpen, bool hint)
    {
        var p = state.GetProperty("params");
        Assert.Equal(interval, p.GetProperty("timeDelayShowAds").GetDouble());
        Assert.Equal(warning, p.GetProperty("warningInternetRunTime").GetBoolean());
        Assert.Equal(appOpen, p.GetProperty("ShowOpenAds").GetBoolean());
        Assert.Equal(hint, p.GetProperty("on_hint_button").GetBoolean());
        Assert.True(p.GetProperty("fireBaseInitDone").GetBoolean());
    }

    /// <summary>
    /// Gives whole lines, so Assert.Contains on the result needs an exact line, not a fragment;
    /// tests use StartsWith where a line's ending varies.
    /// </summary>
    private static string[] Lines(ServicesRuns.Run run) => run.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public async Task Remote_values_tune_the_run_and_are_held_by_the_next_launch_offline()
    {
        var (first, second) = await runs.Remote;
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.True(second.ExitCode == 0, second.Stderr);

        Params(first.State, 12.5, true, true, false);
        Assert.Contains("marker ======= fetch success:12.5", Lines(first));
        Assert.Contains("marker ======= on_app_open 1    showopenads: True", Lines(first));
        // The hint button is switched off remotely: the first level hides it.
        Assert.False(first.State.GetProperty("shown").GetProperty("maskHint").GetBoolean());
        Assert.Equal(1, first.State.GetProperty("level").GetProperty("currentLevel").GetInt32());

        // The same numbers as the first launch, though this one's fetch failed, so they came from
        // the data folder.
        Params(second.State, 12.5, true, true, false);
        Assert.Contains("marker ======= fetch error", Lines(second));
        Assert.Contains("marker ======= fetch fault", Lines(second));
        Assert.Contains("marker ======= on_app_open 1    showopenads: True", Lines(second));
        Assert.Single(Lines(second), l => l.StartsWith("error remote configuration not fetched: ", StringComparison.Ordinal));
        Assert.DoesNotContain(ServicesRuns.KeySecret, first.Everything + second.Everything);
    }

    [Fact]
    public async Task Every_event_is_on_disk_one_line_each_and_the_collector_gets_each_once_through_a_refusal()
    {
        var (run, posted) = await runs.Online;
        Assert.True(run.ExitCode == 0, run.Stderr);

        // Parsing line by line is itself a check: an event split over two lines, or two events on
        // one, would throw here.
        var analytics = run.Lines("analytics.jsonl").Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var attribution = run.Lines("attribution.jsonl").Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        string version = "ver" + LittleFixes.Game.App.GameLauncher.AppVersion;
        var play = Assert.Single(analytics, e => e.GetProperty("name").GetString() == version + "_play_level_event");
        // Raw text is compared, so spacing and order count as well as the values.
        Assert.Equal("""[["play_level_para","play_level_001"]]""", play.GetProperty("params").GetRawText());
        Assert.Single(analytics, e => e.GetProperty("name").GetString() == version + "_win_level_event");
        var achieved = Assert.Single(attribution, e => e.GetProperty("name").GetString() == "af_level_achieved");
        Assert.Equal("""{"af_level_achieved":""}""", achieved.GetProperty("values").GetRawText());
        // Exactly three decimals of a second and a literal Z are required; any other shape fails
        // to parse.
        foreach (var e in analytics.Concat(attribution))
            Assert.True(DateTime.TryParseExact(e.GetProperty("time").GetString(), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out _));

        var received = Records(posted);
        // Names are sorted because arrival order is not part of the check, but duplicates remain:
        // an event sent twice makes the received list longer and the comparison fails.
        Assert.Equal(analytics.Select(e => e.GetProperty("name").GetString()).Order(), received.Where(r => r.Scope == "analytics").Select(r => r.Name).Order());
        Assert.Equal(attribution.Select(e => e.GetProperty("name").GetString()).Order(), received.Where(r => r.Scope == "attribution").Select(r => r.Name).Order());
        // As many distinct ids as records means that no id was repeated.
        Assert.Equal(received.Count, received.Select(r => r.Uid).Distinct().Count());
        // With everything delivered, no batch may remain queued. GetFiles throws if the outbox
        // folder is missing, so the folder must exist too.
        Assert.Empty(Directory.GetFiles(Path.Combine(run.DataDir, "outbox"), "*.batch", SearchOption.AllDirectories));
        Assert.Contains("log attribution conversion data: {\"af_status\":\"Organic\",\"is_first_launch\":\"unknown\"}", Lines(run));
        NoSecret(run);
    }

    [Fact]
    public async Task A_launch_without_network_keeps_its_events_for_the_next_which_sends_both_launches_once()
    {
        var (offline, online, posted) = await runs.Offline;
        Assert.True(offline.ExitCode == 0, offline.Stderr);
        Assert.True(online.ExitCode == 0, online.Stderr);
        Assert.Single(Lines(offline), l => l.StartsWith("error analytics records not sent to the collector: ", StringComparison.Ordinal));

        // The second launch appended to the same files: every line of both launches reached the collector once.
        var received = Records(posted);
        int onDisk = online.Lines("analytics.jsonl").Length + online.Lines("attribution.jsonl").Length;
        Assert.Equal(onDisk, received.Count);
        Assert.Equal(onDisk, received.Select(r => r.Uid).Distinct().Count());
        // One play event from each launch; matching the ending leaves out the version prefix.
        Assert.Equal(2, received.Count(r => r.Name.EndsWith("_play_level_event", StringComparison.Ordinal)));
        NoSecret(offline);
        NoSecret(online);
    }

    /// <summary>
    /// KeySecret is absent from this list because only the remote chain's URLs carry it, and that
    /// test checks it itself.
    /// </summary>
    private static void NoSecret(ServicesRuns.Run run)
    {
        foreach (var secret in new[] { ServicesRuns.TokenSecret, ServicesRuns.DevKey, ServicesRuns.AppId })
            Assert.DoesNotContain(secret, run.Everything, StringComparison.Ordinal);
    }

    /// <summary>
    /// Flattens the posted OTLP bodies into one entry per log record, in posting order. The scope
    /// name tells analytics from attribution, and the record's body holds the event name.
    /// </summary>
    private static List<(string Scope, string Name, string Uid)> Records(string[] posted)
    {
        var records = new List<(string, string, string)>();
        foreach (var body in posted)
        {
            using var doc = JsonDocument.Parse(body);
            foreach (var rl in doc.RootElement.GetProperty("resourceLogs").EnumerateArray())
            foreach (var sl in rl.GetProperty("scopeLogs").EnumerateArray())
            {
                string scope = sl.GetProperty("scope").GetProperty("name").GetString()!;
                foreach (var r in sl.GetProperty("logRecords").EnumerateArray())
                {
                    // First throws when a record has no uid attribute, so an event sent without
                    // one fails the test instead of being skipped.
                    string uid = r.GetProperty("attributes").EnumerateArray().First(a => a.GetProperty("key").GetString() == OtlpLogRecord.UidKey)
                        .GetProperty("value").GetProperty("stringValue").GetString()!;
                    records.Add((scope, r.GetProperty("body").GetProperty("stringValue").GetString()!, uid));
                }
            }
        }
        return records;
    }
}
