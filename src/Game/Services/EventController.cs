using System.Collections;
using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>One remote-configuration key with its default text, as the start-up scene lists them.</summary>
public sealed class RemoteDefaultInfo
{
    public string key = "";
    public string value = "";
}

/// <summary>
/// Starts the analytics services at launch and, once they are usable, pulls four tuning values from remote
/// configuration into <see cref="DataParam"/>: the interstitial interval, the internet warning, app-open ads
/// and the hint button. Until the fetch completes the game runs on DataParam's own defaults; the values
/// are fetched once per launch. Every analytics and attribution event of the game leaves through the
/// static operations of this class (EventController.Catalogue.cs).
///
/// The first four entries of <see cref="remoteDefault"/> have fixed roles, in this order; further
/// entries are only registered as defaults. Keys must be unique.
/// </summary>
public sealed partial class EventController : Component
{
    public static EventController? instance;

    /// <summary>The analytics services are usable: set once at start-up, never cleared. Read by the event catalogue.</summary>
    public static volatile bool fireBaseInitDone;

    public RemoteDefaultInfo[] remoteDefault = Array.Empty<RemoteDefaultInfo>();

    /// <summary>The address of the remote values (a JSON object of key to text); empty: none, the defaults apply.</summary>
    public string urlRemoteConfig = "";

    /// <summary>An OpenTelemetry collector's OTLP/HTTP address; empty: events stay in the data folder.</summary>
    public string urlCollector = "";

    /// <summary>The services' app, set when the start-up check succeeds.</summary>
    [NotSerialized] public IServicesApp? app;

    /// <summary>Builds the services' app for this controller: the host's (handed in as the scene is loaded), else the desktop build's; tests hand in their own.</summary>
    [NotSerialized] public Func<EventController, IServicesApp>? createApp;

    /// <summary>The start-up (check, defaults, fetch, apply) has run to its end, successful or not.</summary>
    [NotSerialized] public bool startUpDone;

    /// <summary>The desktop build's services: files in the data folder, and remote values over HTTP.</summary>
    public static IServicesApp DefaultApp(EventController c)
    {
        var runtime = c.Runtime;
        return new LocalServicesApp(runtime.DataDirectory,
            () => new RemoteConfigService(runtime.DataDirectory, runtime.Http, () => c.urlRemoteConfig, runtime.Clock, runtime.Log));
    }

    protected override void Awake()
    {
        if (!RunLongInstance.Claim(ref instance, this)) return;
    }

    protected override void Start()
    {
        if (instance != this) return;
        // Tuned values (the addresses) have reached the fields by now.
        EnsureServices();
        StartRoutine(StartUp());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator StartUp()
    {
        var services = (createApp ?? DefaultApp)(this);
        var check = services.CheckAndFixDependenciesAsync();
        if (!check.IsCompleted) yield return new WaitUntil(() => check.IsCompleted);
        var status = check.IsFaulted || check.IsCanceled ? DependencyStatus.DataFolderNotWritable : check.Result;
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            startUpDone = true;
            yield break;
        }
        app = services;
        var remote = services.RemoteConfig;

        var defaults = Defaults();
        if (defaults == null)
        {
            startUpDone = true;
            yield break;
        }
        var setDefaults = remote.SetDefaultsAsync(defaults);
        fireBaseInitDone = true;
        if (!setDefaults.IsCompleted) yield return new WaitUntil(() => setDefaults.IsCompleted);

        // Always ask the server, never a cached copy.
        var fetch = remote.FetchAsync(TimeSpan.Zero);
        if (!fetch.IsCompleted) yield return new WaitUntil(() => fetch.IsCompleted);
        FetchComplete(remote, fetch);
        startUpDone = true;
    }

    /// <summary>The defaults in list order; null (logged) when the list repeats a key or holds an empty entry.</summary>
    private Dictionary<string, string>? Defaults()
    {
        var list = remoteDefault ?? Array.Empty<RemoteDefaultInfo>();
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || entry.key == null)
            {
                Log.Error($"remoteDefault of EventController: entry {i} has no key; remote configuration is not started and DataParam keeps its defaults");
                return null;
            }
            if (!defaults.TryAdd(entry.key, entry.value ?? ""))
            {
                int first = Array.FindIndex(list, e => e?.key == entry.key);
                Log.Error($"remoteDefault of EventController: the key \"{entry.key}\" is given twice (entries {first} and {i}); remote configuration is not started and DataParam keeps its defaults");
                return null;
            }
        }
        return defaults;
    }

    private void FetchComplete(IRemoteConfig remote, ServiceTask fetch)
    {
        var info = remote.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Pending:
                Log.Marker("======= fetch peding");
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log.Marker("======= fetch fail");
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Marker("======= fetch error");
                break;
            case LastFetchStatus.Success:
                var activate = remote.FetchAndActivateAsync();
                // Not waited for here; the routine only sees it through.
                if (!activate.IsCompleted) StartRoutine(SeeThrough(activate));
                Log.Marker("======= fetch success:" + Value(remote, 0));
                break;
        }
        if (fetch.IsCanceled) Log.Marker("======= fetch cancel");
        else if (fetch.IsFaulted) Log.Marker("======= fetch fault");
        else Log.Marker("======= fetch complete:" + Value(remote, 0));
        Apply(remote);
    }

    private static IEnumerator SeeThrough(ServiceTask task)
    {
        yield return new WaitUntil(() => task.IsCompleted);
    }

    /// <summary>
    /// Writes the four roles into DataParam in order, from what the service holds now. A value that does not
    /// convert, or a role the list has no entry for, stops there: what is not applied keeps its value.
    /// </summary>
    private void Apply(IRemoteConfig remote)
    {
        int count = remoteDefault?.Length ?? 0;
        if (count < 1) { TooFew(count); return; }
        string interval = Value(remote, 0);
        if (!RemoteValues.TryInterval(interval, out float seconds))
        {
            Log.Error($"remote value \"{Key(0)}\" is \"{Short(interval)}\", not a number of seconds; the interstitial interval stays {DataParam.timeDelayShowAds.ToString(CultureInfo.InvariantCulture)} s and the three switches keep their values");
            return;
        }
        DataParam.timeDelayShowAds = seconds;
        if (count < 2) { TooFew(count); return; }
        DataParam.warningInternetRunTime = RemoteValues.Switch(Value(remote, 1));
        if (count < 3) { TooFew(count); return; }
        DataParam.ShowOpenAds = RemoteValues.Switch(Value(remote, 2));
        if (count < 4) { TooFew(count); return; }
        DataParam.on_hint_button = RemoteValues.Switch(Value(remote, 3));
        Log.Marker("======= on_app_open " + Value(remote, 2) + "    showopenads: " + (DataParam.ShowOpenAds ? "True" : "False"));
        Log.Marker("========= hint btn:" + (DataParam.on_hint_button ? "True" : "False"));
    }

    private void TooFew(int count) =>
        Log.Error($"remoteDefault of EventController holds {count} entr{(count == 1 ? "y" : "ies")}, fewer than the four with fixed roles (interval, internet warning, app-open ads, hint button); the roles without an entry keep DataParam's defaults");

    private string Key(int i) => remoteDefault != null && i < remoteDefault.Length ? remoteDefault[i]?.key ?? "" : "";

    private string Value(IRemoteConfig remote, int i) => remoteDefault != null && i < remoteDefault.Length ? remote.GetString(Key(i)) : "";

    private static string Short(string s) => s.Length <= 64 ? s : s[..64] + "...";
}

/// <summary>How remote texts become run-time values ("en-us" numbers: a decimal point, no separators).</summary>
public static class RemoteValues
{
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// Seconds between interstitials. Only a plain decimal number that is finite and not negative counts:
    /// "NaN" or "Infinity" would parse, but an interval of NaN lets every interstitial through.
    /// </summary>
    public static bool TryInterval(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.Float, EnUs, out seconds) && float.IsFinite(seconds) && seconds >= 0
        || Fail(out seconds);

    private static bool Fail(out float seconds)
    {
        seconds = 0;
        return false;
    }

    /// <summary>A switch is on unless its text is exactly "0".</summary>
    public static bool Switch(string text) => text != "0";
}
