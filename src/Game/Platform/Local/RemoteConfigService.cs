using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Remote tuning values fetched with an HTTP GET of a JSON object of key to text. The values last
/// activated are kept in remoteconfig.json in the data folder (written whole or not at all), so a
/// later launch starts from them, network or not.
///
/// A reply is taken only whole: an object whose every value is text, at most 64 KiB, within the HTTP
/// service's time-out. Anything else fails the fetch with one log line saying what was wrong, and
/// the values already held stay. The address is never logged (it may carry a key).
/// </summary>
public sealed class RemoteConfigService : IRemoteConfig
{
    public const string FileName = "remoteconfig.json";
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>How old fetched values may be for a fetch-and-activate to use them rather than ask again.</summary>
    public static readonly TimeSpan DefaultCacheExpiration = TimeSpan.FromHours(12);

    // The held file is the reply re-written with indentation; room for that, and no more.
    private const int MaxHeldFileBytes = 4 * MaxReplyBytes;

    private readonly HttpService _http;
    private readonly Func<string> _address;
    private readonly IWallClock _clock;
    private readonly Log _log;
    private readonly FileKeyValueStore _held;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTime _fetchedAtUtc;
    private ServiceTask? _fetching;
    private HttpRequest? _request;

    /// <param name="address">Read at each fetch: the address may be tuned after the service is made.</param>
    public RemoteConfigService(string dataDirectory, HttpService http, Func<string> address, IWallClock clock, Log log)
    {
        _http = http;
        _address = address;
        _clock = clock;
        _log = log;
        _held = new FileKeyValueStore(dataDirectory, FileName, MaxHeldFileBytes, "remote values held", log);
    }

    public FetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, FetchFailureReason.None);

    public string HeldFile => _held.FilePath;

    public ServiceTask SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        _defaults.Clear();
        foreach (var kv in defaults) _defaults[kv.Key] = kv.Value ?? "";
        return ServiceTask.Done();
    }

    public string GetString(string key)
    {
        if (_held.HasKey(key)) return _held.GetString(key);
        return _defaults.TryGetValue(key, out var v) ? v : "";
    }

    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        if (_fetching != null) return _fetching;
        if (_fetched != null && _clock.UtcNow - _fetchedAtUtc < cacheExpiration)
        {
            Info = new(LastFetchStatus.Success, FetchFailureReason.None);
            return ServiceTask.Done();
        }
        Info = new(LastFetchStatus.Pending, FetchFailureReason.None);
        string address = _address() ?? "";
        if (string.IsNullOrWhiteSpace(address))
            _log.Info("remote configuration: no address set (urlRemoteConfig of EventController); the defaults and the values held apply");
        _request = _http.Get(address, MaxReplyBytes);
        var task = new ServiceTask(PollFetch);
        _fetching = task;
        PollFetch();
        return task;
    }

    // On the main thread, when the waiting routine asks: the reply is read where the game reads everything else.
    private bool PollFetch()
    {
        var request = _request;
        var task = _fetching;
        if (request == null || task == null || !request.IsDone) return false;
        _request = null;
        _fetching = null;
        if (request.IsCancelled)
        {
            Info = new(LastFetchStatus.Failure, FetchFailureReason.Error);
            task.Cancel(request.Error);
            return true;
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            bool throttled = request.StatusCode == 429;
            Info = new(LastFetchStatus.Failure, throttled ? FetchFailureReason.Throttled : FetchFailureReason.Error);
            // NOTE: an empty address is the default and already said above; it is no fault of a server.
            if (!string.IsNullOrWhiteSpace(request.Url))
                _log.Error(throttled
                    ? "remote configuration not fetched: the server asks to be asked later (HTTP 429); the values held stay"
                    : $"remote configuration not fetched: {request.Error}; the values held stay");
            task.Fault(request.Error);
            return true;
        }
        var values = Read(request.Text, out string fault);
        if (values == null)
        {
            Info = new(LastFetchStatus.Failure, FetchFailureReason.Error);
            _log.Fault($"remote configuration reply refused: {fault}; the values held stay");
            task.Fault(fault);
            return true;
        }
        _fetched = values;
        _fetchedAtUtc = _clock.UtcNow;
        Info = new(LastFetchStatus.Success, FetchFailureReason.None);
        task.Complete();
        return true;
    }

    /// <summary>A reply as key to text; null with what is wrong when it is not exactly that.</summary>
    internal static Dictionary<string, string>? Read(string text, out string fault)
    {
        try
        {
            using var doc = JsonText.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = $"it holds {Describe(root.ValueKind)}, not an object of key to text";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    fault = $"key \"{Short(p.Name)}\" holds {Describe(p.Value.ValueKind)}, not text";
                    return null;
                }
                values[p.Name] = p.Value.GetString()!;
            }
            fault = "";
            return values;
        }
        catch (JsonException e)
        {
            fault = $"it is not valid JSON ({e.Message})";
            return null;
        }
    }

    private static string Describe(JsonValueKind kind)
    {
        if (kind == JsonValueKind.Object) return "an object";
        if (kind == JsonValueKind.Array) return "a list";
        if (kind == JsonValueKind.Number) return "a number";
        if (kind == JsonValueKind.True || kind == JsonValueKind.False) return "true or false";
        return kind == JsonValueKind.String ? "a text" : "null";
    }

    private static string Short(string s) => s.Length <= 64 ? s : s[..64] + "...";

    public ServiceTask ActivateAsync()
    {
        if (_fetched == null) return ServiceTask.Done();
        bool same = _held.Keys.Count == _fetched.Count;
        if (same)
            foreach (var kv in _fetched)
                if (!_held.HasKey(kv.Key) || _held.GetString(kv.Key) != kv.Value) { same = false; break; }
        if (!same)
        {
            _held.DeleteAll();
            foreach (var kv in _fetched) _held.SetString(kv.Key, kv.Value);
        }
        // Written whole or not at all (a temporary file renamed over the old one); a folder that cannot be
        // written is logged by the store and the values stay current for this run.
        _held.Flush();
        return ServiceTask.Done();
    }

    public ServiceTask FetchAndActivateAsync() => Then(FetchAsync(DefaultCacheExpiration));

    // The activation runs when the fetch is seen done, on the thread that asks (the main thread).
    private ServiceTask Then(ServiceTask fetch)
    {
        ServiceTask? result = null;
        result = new ServiceTask(() =>
        {
            if (!fetch.IsCompleted) return false;
            if (fetch.IsCanceled) result!.Cancel(fetch.Error);
            else if (fetch.IsFaulted) result!.Fault(fetch.Error);
            else
            {
                ActivateAsync();
                result!.Complete();
            }
            return true;
        });
        _ = result.IsCompleted;
        return result;
    }
}
