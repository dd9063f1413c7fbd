namespace LittleFixes.Game;

/// <summary>
/// Starts the install-attribution service at launch with the data manager's developer key and app id.
/// What the service reports back (conversion and attribution data) only goes to the log; nothing in the
/// game reads it. The key and the id are never logged.
/// </summary>
public sealed class AttributionStartup : Component, IConversionDataReceiver
{
    /// <summary>The service's debug mode.</summary>
    public bool isDebug;

    /// <summary>Ask the service for conversion data (this component receives it).</summary>
    public bool getConversionData;

    protected override void Start()
    {
        EventController.EnsureServices();
        var service = EventController.attribution;
        if (service == null)
        {
            Log.Error("attribution: no attribution service in this scene (no EventController); attribution events are not sent");
            return;
        }
        var data = DataManager.instance.Alive() ? DataManager.instance : null;
        service.SetIsDebug(isDebug);
        service.InitSDK(data?.devAndroid ?? "", data?.appID ?? "", getConversionData ? this : null);
        service.StartSDK();
    }

    public void OnConversionDataSuccess(string conversionData) => Log.Info("attribution conversion data: " + conversionData);

    public void OnConversionDataFail(string error) => Log.Info("attribution conversion data failed: " + error);

    public void OnAppOpenAttribution(string attributionData) => Log.Info("attribution of the app opening: " + attributionData);

    public void OnAppOpenAttributionFailure(string error) => Log.Info("attribution of the app opening failed: " + error);
}
