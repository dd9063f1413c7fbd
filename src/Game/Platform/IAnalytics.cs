namespace LittleFixes.Game;

/// <summary>One parameter of an analytics event: a name with a text or a double value.</summary>
public readonly struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Text = value ?? "";
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Number = value;
    }

    public string Name { get; }

    /// <summary>The text value; null for a double.</summary>
    public string? Text { get; }

    public double Number { get; }

    public bool IsDouble => Text == null;

    public override string ToString() => IsDouble ? $"{Name}={Number.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : $"{Name}={Text}";
}

/// <summary>The analytics service: events by name, with an ordered list of parameters or none.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    void LogEvent(string name, AnalyticsParameter[] parameters);
}

/// <summary>Conversion and attribution data of the install-attribution service; the game only logs it.</summary>
public interface IConversionDataReceiver
{
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The install-attribution service: started once with a developer key and an app id, then in-app events.</summary>
public interface IAttribution
{
    void SetIsDebug(bool debug);

    /// <summary>Starts the service; conversion data goes to <paramref name="receiver"/> when one is given.</summary>
    void InitSDK(string devKey, string appId, IConversionDataReceiver? receiver);

    void StartSDK();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}
