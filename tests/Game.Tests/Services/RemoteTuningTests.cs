/*
 * Starts an EventController in a game world with a scripted remote service and checks what ends up
 * in DataParam, in the log and in the event guard. Start adds the controller, gives it the service
 * and the list of defaults, and ticks the world until the start-up is over; the controller then
 * checks the dependencies, registers the defaults, fetches, and applies the values it reads.
 * ScriptedRemote counts the calls and answers from its public fields, so a test must set these
 * before calling Start. One test goes through GameLauncher instead, and the last checks the
 * desktop folder check alone.
 */
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>A remote-configuration service whose answers a test sets: values, the last fetch status and how the fetch task ends.</summary>
internal sealed class ScriptedRemote : IServicesApp, IRemoteConfig
{
    /// <summary>
    /// Any other value than Available makes the controller stop before it asks for the remote
    /// configuration.
    /// </summary>
    public DependencyStatus Status = DependencyStatus.Available;
    public Dictionary<string, string> Remote = new();
    /// <summary>
    /// Copied into Info by a fetch. It is independent of TaskEnd, so a test can combine a status
    /// with any end of the task.
    /// </summary>
    public FetchInfo FetchResult = new(LastFetchStatus.Success, FetchFailureReason.None);
    public string TaskEnd = "done"; // done, faulted, cancelled
    /// <summary>
    /// Collects all defaults registered so far, and is what GetString falls back on. An empty one
    /// after a start shows that registration was not reached.
    /// </summary>
    public readonly Dictionary<string, string> Defaults = new();
    public int Fetches, FetchAndActivates;

    /// <summary>
    /// The same object plays the services app and its remote configuration, so a test has one place
    /// to script and to count.
    /// </summary>
    public IRemoteConfig RemoteConfig => this;
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => ServiceTask<DependencyStatus>.Done(Status);

    public ServiceTask SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        foreach (var kv in defaults) Defaults[kv.Key] = kv.Value;
        return ServiceTask.Done();
    }

    /// <summary>
    /// Sets Info before ending the task, so code that runs on completion already sees the scripted
    /// status. The cache time is ignored and each call is counted as a fetch. A TaskEnd other than
    /// the two named texts completes the task normally.
    /// </summary>
    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        Info = FetchResult;
        var task = new ServiceTask();
        if (TaskEnd == "faulted") task.Fault("scripted");
        else if (TaskEnd == "cancelled") task.Cancel("scripted");
        else task.Complete();
        return task;
    }

    public ServiceTask ActivateAsync() => ServiceTask.Done();

    /// <summary>
    /// Only counted. Values need no activation here, because GetString reads Remote directly.
    /// </summary>
    public ServiceTask FetchAndActivateAsync()
    {
        FetchAndActivates++;
        return ServiceTask.Done();
    }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.None);

    public string GetString(string key) =>
        Remote.TryGetValue(key, out var v) ? v : Defaults.TryGetValue(key, out var d) ? d : "";
}

/// <summary>
/// The event controller's start-up with a scripted service: what the four remote values do to the run's
/// parameters, what each fetch outcome logs, and what a faulty list of defaults or a failed check costs.
/// </summary>
[Collection("launcher")]
public sealed class RemoteTuningTests : IDisposable
{
    /// <summary>
    /// The tests pick keys by index and the interval comes first, so a new order here would change
    /// what the rows mean.
    /// </summary>
    private static readonly string[] Keys = ["time_delay_show_ads", "warning_internet_run_time", "on_app_open", "on_hint_button"];

    private readonly GameWorld _world = new();
    private readonly ScriptedRemote _remote = new();
    /// <summary>
    /// Field initialisers run in the order written, so the recorder is installed after the world
    /// has been built.
    /// </summary>
    private readonly RecordingServices _sent = new RecordingServices().Install();

    public void Dispose()
    {
        _world.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The service and the defaults are set inside the Make callback, before the ticks that carry
    /// out the start-up. startUpDone means that it ended, not that it succeeded: the tests with a
    /// repeated key and a failed check pass this assertion too.
    /// </summary>
    private EventController Start(params (string Key, string Value)[] defaults)
    {
        EventController? controller = null;
        _world.Make("EventController", go =>
        {
            controller = go.AddComponent<EventController>();
            controller.createApp = _ => _remote;
            controller.remoteDefault = defaults.Select(d => new RemoteDefaultInfo { key = d.Key, value = d.Value }).ToArray();
        });
        _world.Tick(2);
        Assert.True(controller!.startUpDone);
        return controller;
    }

    /// <summary>
    /// These defaults match what DataParam holds anyway, so an apply that stops early leaves 25,
    /// false, false and true.
    /// </summary>
    private EventController StartWithTheFour() =>
        Start((Keys[0], "25"), (Keys[1], "0"), (Keys[2], "0"), (Keys[3], "1"));

    /// <summary>
    /// The controller logs its progress as errors, even a success; the leading ==== sets these
    /// lines apart from real complaints.
    /// </summary>
    private string[] StatusLines => _world.Log.Errors.Where(l => l.StartsWith("====", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A switch is off for the exact text "0" and on for anything else: an empty text, "false",
    /// "00" and a 0 with a space before it all turn it on. The interval accepts 0, fractions and
    /// exponents, so 1e2 gives 100, but no thousands separator, NaN or negative number.
    /// </summary>
    [Theory]
    // remote texts of the four keys; the interval and the three switches after the fetch
    [InlineData("30", "0", "0", "1", 30f, false, false, true)]
    [InlineData("12.5", "", "false", "30", 12.5f, true, true, true)]
    [InlineData("0", "1", "0", "0", 0f, true, false, false)]
    [InlineData("1e2", "0", "00", " 0", 100f, false, true, true)]
    // an interval that is not a usable number stops the apply: nothing changes
    [InlineData("", "1", "1", "0", 25f, false, false, true)]
    [InlineData("false", "1", "1", "0", 25f, false, false, true)]
    [InlineData("thirty", "1", "1", "0", 25f, false, false, true)]
    [InlineData("1,000", "1", "1", "0", 25f, false, false, true)]
    [InlineData("NaN", "1", "1", "0", 25f, false, false, true)]
    [InlineData("-5", "1", "1", "0", 25f, false, false, true)]
    public void Remote_values_convert_into_the_run_parameters(string interval, string warning, string appOpen, string hint,
        float seconds, bool warned, bool appOpenAds, bool hintButton)
    {
        _remote.Remote = new() { [Keys[0]] = interval, [Keys[1]] = warning, [Keys[2]] = appOpen, [Keys[3]] = hint };
        StartWithTheFour();

        Assert.Equal(seconds, DataParam.timeDelayShowAds);
        Assert.Equal(warned, DataParam.warningInternetRunTime);
        Assert.Equal(appOpenAds, DataParam.ShowOpenAds);
        Assert.Equal(hintButton, DataParam.on_hint_button);
        // Derived from the expected interval, so a row with a usable interval must not expect 25.
        bool applied = seconds != 25f;
        Assert.Equal(applied ? 0 : 1, _world.Log.Errors.Count(l => l.Contains("not a number of seconds", StringComparison.Ordinal)));
        // The hint line closes the apply, so its absence shows that the apply stopped at the
        // interval.
        Assert.Equal(applied, _world.Log.HasError("========= hint btn:" + (hintButton ? "True" : "False")));
    }

    /// <summary>
    /// The first line follows the status and the second the end of the task; a cancelled task gives
    /// a single line. The number in "complete:30" is the interval text read back.
    /// </summary>
    [Theory]
    // last fetch status, failure reason, how the task ended; the lines logged before the summary
    [InlineData(LastFetchStatus.Success, FetchFailureReason.None, "done", "======= fetch success:30|======= fetch complete:30")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Throttled, "faulted", "======= fetch fail|======= fetch fault")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.Error, "faulted", "======= fetch error|======= fetch fault")]
    [InlineData(LastFetchStatus.Failure, FetchFailureReason.None, "cancelled", "======= fetch cancel")]
    [InlineData(LastFetchStatus.Pending, FetchFailureReason.None, "done", "======= fetch peding|======= fetch complete:30")]
    public void Every_fetch_outcome_is_logged_and_the_values_held_still_apply(LastFetchStatus status, FetchFailureReason reason, string end, string lines)
    {
        _remote.FetchResult = new(status, reason);
        _remote.TaskEnd = end;
        _remote.Remote = new() { [Keys[0]] = "30", [Keys[2]] = "1" };
        StartWithTheFour();

        // The two summary lines follow whatever the fetch did, since the values are applied after
        // a failure as well.
        Assert.Equal([.. lines.Split('|'), "======= on_app_open 1    showopenads: True", "========= hint btn:True"], StatusLines);
        Assert.Equal(30f, DataParam.timeDelayShowAds);
        // An activation is asked for only when the status is Success.
        Assert.Equal(status == LastFetchStatus.Success ? 1 : 0, _remote.FetchAndActivates);
        Assert.Equal(1, _remote.Fetches);
        Assert.True(EventController.fireBaseInitDone);
    }

    [Fact]
    public void Every_entry_is_a_default_in_list_order_and_a_fifth_is_only_registered()
    {
        // Nothing is scripted as remote, so the 40 and the true come back through the registered
        // defaults.
        var c = Start((Keys[0], "40"), (Keys[1], "0"), (Keys[2], "1"), (Keys[3], "1"), ("extra", "x"));
        Assert.Equal("x", _remote.Defaults["extra"]);
        Assert.Equal(40f, DataParam.timeDelayShowAds);
        Assert.True(DataParam.ShowOpenAds);
        Assert.Same(_remote, c.app);
    }

    [Fact]
    public void The_launcher_hands_the_start_up_scenes_event_controller_the_services_app_of_its_host()
    {
        using var folder = new TempFolder();
        // Just the interval is scripted; the other keys fall back on the defaults the start-up
        // scene registers.
        _remote.Remote = new() { [Keys[0]] = "40" };
        var script = folder.Write("run.script", "wait 1\nstate\n");
        var stdout = new StringWriter();
        var services = new HostServices { CreateServicesApp = _ => _remote };
        int code = GameLauncher.Run(["--headless", "--data-dir", Path.Combine(folder.Path, "data"), "--script", script], stdout, new StringWriter(), services: services);

        Assert.Equal(0, code);
        Assert.Equal(1, _remote.Fetches);
        // The whole output is parsed as one JSON document, so the script may print its state once
        // and nothing else.
        var state = System.Text.Json.JsonDocument.Parse(stdout.ToString().Trim()).RootElement;
        Assert.Equal(40, state.GetProperty("params").GetProperty("timeDelayShowAds").GetDouble());
    }

    [Fact]
    public void Fewer_than_four_entries_apply_those_there_are_and_say_so_once()
    {
        // The fourth key has a remote "0", but the list below has no fourth entry. The hint button
        // staying true proves that the remote text was not applied.
        _remote.Remote = new() { [Keys[0]] = "31", [Keys[1]] = "1", [Keys[2]] = "1", [Keys[3]] = "0" };
        Start((Keys[0], "25"), (Keys[1], "0"), (Keys[2], "0"));

        Assert.Equal(31f, DataParam.timeDelayShowAds);
        Assert.True(DataParam.warningInternetRunTime);
        Assert.True(DataParam.ShowOpenAds);
        Assert.True(DataParam.on_hint_button); // its role has no entry: DataParam's default stays
        Assert.Single(_world.Log.Errors, l => l.StartsWith("remoteDefault of EventController holds 3 entries, fewer than the four", StringComparison.Ordinal));
        Assert.DoesNotContain(_world.Log.Errors, l => l.StartsWith("========= hint btn", StringComparison.Ordinal));
        Assert.True(EventController.fireBaseInitDone);
    }

    [Fact]
    public void A_repeated_key_stops_the_start_up_before_any_default_or_fetch_and_the_events_stay_off()
    {
        _remote.Remote = new() { [Keys[0]] = "31" };
        // Entries 0 and 2 share a key. The list is checked before it is used: no default is
        // registered and no fetch is made, so the remote 31 has no way in.
        Start((Keys[0], "25"), (Keys[1], "0"), (Keys[0], "0"), (Keys[3], "1"));

        Assert.Single(_world.Log.Errors, l => l == $"remoteDefault of EventController: the key \"{Keys[0]}\" is given twice (entries 0 and 2); remote configuration is not started and DataParam keeps its defaults");
        Assert.Equal(0, _remote.Fetches);
        Assert.Empty(_remote.Defaults);
        Assert.Equal(25f, DataParam.timeDelayShowAds);
        Assert.False(EventController.fireBaseInitDone);
    }

    [Fact]
    public void A_failed_check_is_one_named_line_and_only_attribution_and_revenue_events_go_out()
    {
        _remote.Status = DependencyStatus.DataFolderNotWritable;
        _remote.Remote = new() { [Keys[0]] = "31" };
        var c = StartWithTheFour();

        // Compares the whole error log, so a second complaint would fail the test as well.
        Assert.Equal(["Could not resolve all Firebase dependencies: DataFolderNotWritable"], _world.Log.Errors);
        Assert.False(EventController.fireBaseInitDone);
        Assert.Null(c.app);
        Assert.Equal(0, _remote.Fetches);
        Assert.Equal(25f, DataParam.timeDelayShowAds);

        // Four operations are called and two events come out: the level and button events are held
        // back by the guard, while attribution and ad revenue pass.
        EventController.PLAY_LEVEL_EVENT(5);
        EventController.FOLLOW_BUTTON_MAIN("setting");
        EventController.AF_INTERS_AD_ELIGIBLE();
        EventController.OnAdRevenuePaidEvent("u", "HouseAds", "u", "BANNER", 0.001);
        Assert.Equal(["T af_inters_ad_eligible af_inters_ad_eligible=", "A ad_impression ad_platform=AppLovin; ad_source=HouseAds; ad_unit_name=u; ad_format=BANNER; value=0.001d; currency=USD"], _sent.Events);
    }

    [Fact]
    public void The_desktop_check_names_a_data_folder_that_cannot_be_made()
    {
        using var folder = new TempFolder();
        string file = folder.Write("taken", "a file where the folder should be");
        // The parent of this path is a file, so the folder cannot be created.
        Assert.Equal(DependencyStatus.DataFolderMissing, LocalServicesApp.Check(Path.Combine(file, "data")));
        Assert.Equal(DependencyStatus.Available, LocalServicesApp.Check(Path.Combine(folder.Path, "fresh")));
        // GetFiles throws when the folder does not exist, so this also proves that the check
        // created it, besides leaving no trial file behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "fresh")));
    }
}
