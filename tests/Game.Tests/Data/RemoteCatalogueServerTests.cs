using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Data;

/// <summary>
/// One headless run of the real app per server mode, each in its own process with its own loopback
/// server, data folder and settings file pointing the catalogue address at that server. They share
/// nothing, so all start at once when the first case asks and each case waits only for its own.
/// </summary>
public sealed class CatalogueServerRuns : IDisposable
{
    public const string Secret = "SECRET-d41f7";
    public const double TimeOutSeconds = 2.5;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-remote-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentDictionary<ServerMode, Lazy<Task<Run>>> _runs = new();
    private readonly Lazy<bool> _started;

    public CatalogueServerRuns()
    {
        Directory.CreateDirectory(_dir);
        _started = new Lazy<bool>(() =>
        {
            foreach (var mode in Enum.GetValues<ServerMode>())
                if (mode != ServerMode.Collector) _ = Of(mode);
            return true;
        });
    }

    public sealed record Run(ServerMode Mode, int ExitCode, string Stdout, string Stderr, string Log, TimeSpan Elapsed, int Requests);

    public Task<Run> Get(ServerMode mode)
    {
        _ = _started.Value;
        return Of(mode);
    }

    private Task<Run> Of(ServerMode mode) =>
        _runs.GetOrAdd(mode, m => new Lazy<Task<Run>>(() => Task.Run(() => Play(m)))).Value;

    private async Task<Run> Play(ServerMode mode)
    {
        using var server = new CatalogueServer(mode);
        var dir = Path.Combine(_dir, mode.ToString());
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(dir);
        var settings = Path.Combine(dir, "remote.json");
        File.WriteAllText(settings, JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["DataManager"] = new Dictionary<string, string> { ["urlLevelAndroid"] = server.Url($"/catalogue?key={Secret}") },
        }));
        var script = Path.Combine(dir, "run.script");
        File.WriteAllText(script, "wait 3.6\nstate\n");

        var clock = Stopwatch.StartNew();
        var run = await AppProcess.Run(
            ["--data-dir", data, "--settings", settings, "--script", script, "--http-timeout", TimeOutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            workingDirectory: dir);
        clock.Stop();
        string log = File.Exists(Path.Combine(data, "game.log")) ? File.ReadAllText(Path.Combine(data, "game.log")) : "";
        return new Run(mode, run.ExitCode, run.Stdout, run.Stderr, log, clock.Elapsed, server.Requests);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// The app, headless, with its catalogue address pointed at a loopback server that misbehaves in one way
/// per case. Every run ends within its bound, plays from the local catalogue unless a good reply came
/// during the start-up bar, takes in no more than the body cap, and writes the address's key nowhere.
/// </summary>
public sealed class RemoteCatalogueServerTests(CatalogueServerRuns runs) : IClassFixture<CatalogueServerRuns>
{
    private const string TimedOut = "======WWW Error Level: no complete reply within 2.5 s";
    private const string TooLarge = "======WWW Error Level: the reply is larger than the 1048576-byte limit";

    [Theory]
    // the server, whether its catalogue is used, the start of the one log line about the reply
    [InlineData(ServerMode.Good, true, "marker =====WWW Level!: {\"version\":\"remote-7\"")]
    [InlineData(ServerMode.LateGood, true, "marker =====WWW Level!: {\"version\":\"remote-7\"")]
    [InlineData(ServerMode.Hang, false, "log " + TimedOut)]
    [InlineData(ServerMode.Drip, false, "log " + TimedOut)]
    [InlineData(ServerMode.Reset, false, "log ======WWW Error Level: ")]
    [InlineData(ServerMode.Status500, false, "log ======WWW Error Level: HTTP 500")]
    [InlineData(ServerMode.Status429, false, "log ======WWW Error Level: HTTP 429")]
    [InlineData(ServerMode.Garbage, false, "log ======WWW Error Level: ")]
    [InlineData(ServerMode.NotJson, false, "marker loi")]
    [InlineData(ServerMode.RedirectLoop, false, "log ======WWW Error Level: HTTP 302")]
    [InlineData(ServerMode.OversizedDeclared, false, "log " + TooLarge)]
    [InlineData(ServerMode.OversizedStreamed, false, "log " + TooLarge)]
    [InlineData(ServerMode.GzipBomb, false, "log " + TooLarge)]
    public async Task A_misbehaving_catalogue_server_costs_at_most_its_time_out_and_the_local_catalogue_plays(
        ServerMode mode, bool remoteUsed, string logged)
    {
        var run = await runs.Get(mode);

        Assert.True(run.ExitCode == 0, $"{mode}: exit {run.ExitCode}: {run.Stderr}");
        // The bound: the time-out (the bar waits for the request, as in a window), the rest of the run and
        // the app's start, with room for a busy machine. A request that outlived its time-out would blow it.
        Assert.True(run.Elapsed < TimeSpan.FromSeconds(CatalogueServerRuns.TimeOutSeconds + 3.6 + 15), $"{mode}: the run took {run.Elapsed}");
        Assert.True(run.Requests >= 1, "the game asked the server");

        var state = JsonDocument.Parse(run.Stdout.Trim()).RootElement.GetProperty("catalogue");
        Assert.Equal(remoteUsed ? "remote-7" : "ver" + GameLauncher.AppVersion, state.GetProperty("version").GetString());
        // Without the server the game's own catalogue plays, every level it ships.
        int shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "TextAsset", "Level.json")))
            .RootElement.GetProperty("info").GetArrayLength();
        Assert.Equal(remoteUsed ? 2 : shipped, state.GetProperty("rows").GetInt32());

        var lines = run.Log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.DoesNotContain(CatalogueServerRuns.Secret, run.Log + run.Stdout + run.Stderr);
        // What the server sent beyond the cap never reaches the game, so no line comes near it.
        Assert.All(lines, l => Assert.True(l.Length < 4096, $"{mode}: a log line of {l.Length} characters"));
    }
}
