using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The app-open ad: one held at a time, loaded through three ad units in turn (the next tier when one
/// fails, with no wait; after the third nothing more until the next load), shown at the end of the start-up
/// bar and on return to the app when the remote switch allows, and not once it is four hours old.
/// One per run, made on first use; it reaches the engine through the registered launcher.
/// </summary>
public sealed class AppOpenAdManager
{
    private static AppOpenAdManager? instance;

    /// <summary>App-open ads may be shown on return to the app.</summary>
    public static bool ConfigResumeApp = true;

    /// <summary>A full-screen ad of the ad controller has been asked to show and has not closed yet.</summary>
    public static bool ResumeFromAds;

    public string ID_TIER_1 = "TIER_1_HERE";
    public string ID_TIER_2 = "TIER_2_HERE";
    public string ID_TIER_3 = "TIER_3_HERE";
    public int tierIndex = 1;
    public AdInfo? ad;
    public DateTime loadTime;
    public bool isShowingAd;

    // One load request at a time, so a walk down the tiers is never crossed by a second one.
    private bool _loading;
    private IAdMediation? _subscribed;

    public static AppOpenAdManager Instance => instance ??= new AppOpenAdManager();

    /// <summary>Forgets the manager and the shared switches, as a fresh launch finds them.</summary>
    public static void Reset()
    {
        instance = null;
        ConfigResumeApp = true;
        ResumeFromAds = false;
    }

    private static AppOpenAdLauncher? Launcher => AppOpenAdLauncher.instance.Alive() ? AppOpenAdLauncher.instance : null;

    public bool IsAdAvailable
    {
        get
        {
            var launcher = Launcher;
            if (ad == null || launcher == null) return false;
            return (launcher.Runtime.Clock.UtcNow - loadTime).TotalHours < 4.0;
        }
    }

    public void LoadAd()
    {
        var launcher = Launcher;
        if (launcher == null) return;
        ID_TIER_1 = launcher.ID1_ANDROID;
        ID_TIER_2 = launcher.ID2_ANDROID;
        ID_TIER_3 = launcher.ID3_ANDROID;
        if (_loading) return;
        LoadAOA();
    }

    public void LoadAOA()
    {
        var launcher = Launcher;
        var sdk = launcher?.Sdk;
        if (launcher == null || sdk == null) return;
        Subscribe(sdk);
        string id = tierIndex == 3 ? ID_TIER_3 : tierIndex == 2 ? ID_TIER_2 : ID_TIER_1;
        var log = launcher.Log;
        log.Info("Start request Open App Ads Tier " + tierIndex.ToString(CultureInfo.InvariantCulture));
        var ads = AdsController.instance.Alive() ? AdsController.instance : null;
        if (ads != null && ads.testAdAppOpen) log.Marker("===config:" + sdk.SetTestDeviceIds(ads.testDeviceIds));
        _loading = true;
        sdk.LoadAppOpenAd(id);
    }

    private void Subscribe(IAdMediation sdk)
    {
        if (_subscribed == sdk) return;
        _subscribed = sdk;
        sdk.AppOpen.Listen(loaded: OnLoaded, loadFailed: OnLoadFailed);
    }

    private void OnLoaded(string adUnitId, AdInfo info)
    {
        if (!_loading) return;
        _loading = false;
        ad = info;
        tierIndex = 1;
        loadTime = Launcher?.Runtime.Clock.UtcNow ?? DateTime.UtcNow;
    }

    private void OnLoadFailed(string adUnitId, AdError error)
    {
        if (!_loading) return;
        _loading = false;
        Launcher?.Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0}), tier {1}", error.Message, tierIndex));
        tierIndex += 1;
        if (tierIndex > 3)
        {
            tierIndex = 1;
            return;
        }
        LoadAOA();
    }

    public void ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd) return;
        if (!DataParam.ShowOpenAds) return;
        // NOTE: the switch that turns every ad off turns this one off too, or an ad-free build would still open on one.
        if (TestFeature.instance.Alive() && TestFeature.instance!.OFF_ads) return;
        var sdk = Launcher?.Sdk;
        if (sdk == null) return;
        sdk.AppOpen.Listen(
            displayed: HandleAdDidPresentFullScreenContent,
            displayFailed: HandleAdFailedToPresentFullScreenContent,
            hidden: HandleAdDidDismissFullScreenContent,
            revenuePaid: HandlePaidEvent,
            clicked: HandleAdClicked);
        sdk.ShowAppOpenAd(ad!.AdUnitIdentifier);
        if (AdsController.instance.Alive()) AdsController.instance!.HideBanner();
    }

    private void HandleAdClicked(string adUnitId, AdInfo info) =>
        Launcher?.Log.Info(AdsController.ClickLine(adUnitId, info));

    private void HandleAdDidDismissFullScreenContent(string adUnitId, AdInfo info)
    {
        Launcher?.Log.Info("Closed app open ad");
        isShowingAd = false;
        LoadAd();
    }

    private void HandleAdFailedToPresentFullScreenContent(string adUnitId, AdError error, AdInfo? info)
    {
        Launcher?.Log.Info(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", error.Message));
        LoadAd();
    }

    // The local network counts the impression as the ad goes up.
    private void HandleAdDidPresentFullScreenContent(string adUnitId, AdInfo info)
    {
        var log = Launcher?.Log;
        log?.Info("Displayed app open ad");
        isShowingAd = true;
        log?.Info("Recorded ad impression");
    }

    private void HandlePaidEvent(string adUnitId, AdInfo info)
    {
        long micros = (long)Math.Round(info.Revenue * 1_000_000);
        // The event catalogue sends "ad_impression" for banner, interstitial and rewarded revenue only; an
        // app-open ad's paid event is this log line.
        Launcher?.Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", "USD", micros));
    }
}
