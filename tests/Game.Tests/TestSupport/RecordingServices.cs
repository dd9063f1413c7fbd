namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>The events handed to the two services, as "A name p=v; p=v" and "T name k=v" lines, in order.</summary>
public sealed class RecordingServices : IAnalytics, IAttribution
{
    private readonly object _gate = new();
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events { get { lock (_gate) return _events.ToArray(); } }

    public void Clear() { lock (_gate) _events.Clear(); }

    /// <summary>Hands itself to the event catalogue as both services.</summary>
    public RecordingServices Install()
    {
        EventController.analytics = this;
        EventController.attribution = this;
        return this;
    }

    private void Add(string line) { lock (_gate) _events.Add(line); }

    public void LogEvent(string name) => Add("A " + name);

    public void LogEvent(string name, AnalyticsParameter[] parameters) =>
        Add(("A " + name + " " + string.Join("; ", parameters.Select(p => p.IsDouble ? $"{p.Name}={p.Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}d" : p.ToString()))).TrimEnd());

    public void SetIsDebug(bool debug) { }
    public void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver) { }
    public void StartSDK() { }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Add("T " + name + " " + string.Join("; ", values.Select(kv => kv.Key + "=" + kv.Value)));
}
