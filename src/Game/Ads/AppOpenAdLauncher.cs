using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// Starts the app-open side of the SDK, holds the three tiers' ad units and offers the app-open ad when the
/// player comes back to the game from another app. The first one made is registered and survives scene loads.
/// </summary>
public sealed class AppOpenAdLauncher : Component
{
    public static AppOpenAdLauncher? instance;

    public string ID1_ANDROID = "", ID2_ANDROID = "", ID3_ANDROID = "";
    public string ID1_IOS = "", ID2_IOS = "", ID3_IOS = "";

    /// <summary>
    /// Developer switch: app-open ads are allowed from launch, as if remote configuration had switched them
    /// on; for trying the ads before a remote value exists. Off in the release scene.
    /// </summary>
    public bool showOpenAdsOnLaunch;

    /// <summary>The ad network the scene names (the start-up scene's AdNetwork); a test may hand in another SDK through <see cref="sdk"/>.</summary>
    public IAdMediation? network;
    [NotSerialized] public IAdMediation? sdk;

    internal IAdMediation? Sdk => sdk ?? network;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this) return;
        instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
        Runtime.FocusChanged -= OnApplicationPause;
        Runtime.FocusChanged += OnApplicationPause;
    }

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= OnApplicationPause;
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (showOpenAdsOnLaunch) DataParam.ShowOpenAds = true;
        var s = Sdk;
        if (s == null) return;
        if (s.IsInitialized)
        {
            AppOpenAdManager.Instance.LoadAd();
            return;
        }
        s.SdkInitialized -= OnSdkInitialized;
        s.SdkInitialized += OnSdkInitialized;
        s.InitializeSdk();
    }

    private void OnSdkInitialized() => AppOpenAdManager.Instance.LoadAd();

    // Leaving the app does nothing; coming back offers the ad, unless it was one of our own full-screen ads
    // that took the focus or the start-up bar has not finished yet.
    private void OnApplicationPause(bool focused)
    {
        if (!focused || instance != this) return;
        if (AppOpenAdManager.ConfigResumeApp && !AppOpenAdManager.ResumeFromAds && Loading.firstTime)
            AppOpenAdManager.Instance.ShowAdIfAvailable();
    }
}
