using System.Collections;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// The game's one gateway to the ad-mediation SDK. It starts the SDK, keeps one interstitial and one
/// rewarded video loaded, shows the banner on the play screen, pays a hint or a skip only for a video
/// watched to its reward, and shows the interstitials the pacing rule allows, running the game's pending
/// after-interstitial action (win panel or home) when the ad closes or cannot be shown. While a full-screen
/// ad is up game time stands still and the music is muted. The first controller made is the one the game
/// uses and it survives scene loads. Callers check <c>OFF_ads</c>; this controller does not.
/// </summary>
public sealed class AdsController : Component, IInterstitialAds, IRewardedAds
{
    public static AdsController? instance;

    // Settings: the SDK key and the ad units of both store builds, and the banner's colour.
    public string appId = "";
    public string bannerIdAndroid = "", interIdAndroid = "", videoIdAndroid = "";
    public string appIdIOS = "", bannerIdIOS = "", interIdIOS = "", videoIdIOS = "";
    public Color colorBanner = Color.FromHex("#FFFDF8");
    public bool testAdAppOpen;
    public string[] testDeviceIds = Array.Empty<string>();

    /// <summary>The ad network the scene names (the start-up scene's AdNetwork); a test may hand in another SDK through <see cref="sdk"/>.</summary>
    public IAdMediation? network;

    [NotSerialized] public IAdMediation? sdk;

    /// <summary>Where ad events are reported: the event catalogue, unless a test hands in another.</summary>
    [NotSerialized] public IAdReports? reports = EventReports.Instance;

    [NotSerialized] public DataManager? _dataController;
    [NotSerialized] public SoundController? soundController;
    [NotSerialized] public string appIdTemp = "";
    [NotSerialized] public string bannerId = "", interId = "", videoId = "";
    [NotSerialized] public bool bannerOK;
    [NotSerialized] public bool doneWatchAds;
    [NotSerialized] public Action? acreward;
    [NotSerialized] public string nameEventVideo = "";

    /// <summary>The banner has been asked to show and not hidden since.</summary>
    [NotSerialized] public bool bannerShown;

    // A rewarded video from its show request to the end of its 0.1 s wait after the close; an interstitial
    // from the cover panel to its close. Both keep a second show from landing on top of the first.
    private bool _rewardedUp, _rewardedClosing, _interstitialUp;

    // A video closed before its reward came keeps its reward here until the next video, so a reward the SDK
    // reports late is still paid, once.
    private Action? _lateReward;
    private string _lateName = "";

    private IAdMediation? Sdk => sdk ?? network;

    /// <summary>
    /// How much of the bottom of the screen the banner covers, in screen pixels (0 when none shows): the
    /// game's panels and buttons keep above it. Only the game's own network draws one in the window.
    /// </summary>
    public float BannerScreenHeight => Sdk is LocalAdNetwork local ? local.BannerScreenHeight : 0;

    /// <summary>"interstitial" or "rewarded" while one of these is on screen (or being put there), else null.</summary>
    public string? Showing => _interstitialUp ? "interstitial" : _rewardedUp || _rewardedClosing ? "rewarded" : null;

    public bool InterstitialLoaded => Sdk?.IsInterstitialReady(interId) ?? false;
    public bool RewardedLoaded => Sdk?.IsRewardedAdReady(videoId) ?? false;

    private static GameController? Game => GameController.instance.Alive() ? GameController.instance : null;

    protected override void Awake()
    {
        if (instance.Alive() && instance != this) return;
        instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        if (instance != this || _dataController != null) return;
        _dataController = DataManager.instance.Alive() ? DataManager.instance : null;
        soundController = SoundController.instance.Alive() ? SoundController.instance : null;
        appIdTemp = appId;
        bannerId = bannerIdAndroid;
        interId = interIdAndroid;
        videoId = videoIdAndroid;
        Init();
    }

    private void Init()
    {
        var s = Sdk;
        if (s == null)
        {
            Log.Error("ads: no ad network is set up; the game runs without ads");
            return;
        }
        s.SetSdkKey(appIdTemp);
        s.SetUserId("USER_ID");
        s.SdkInitialized -= OnSdkInitialized;
        s.SdkInitialized += OnSdkInitialized;
        s.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        var s = Sdk!;
        s.Interstitial.Listen(
            loaded: OnInterstitialLoadedEvent,
            loadFailed: OnInterstitialFailedEvent,
            displayed: OnInterstitialDisplayEvent,
            displayFailed: InterstitialFailedToDisplayEvent,
            hidden: OnInterstitialDismissedEvent,
            revenuePaid: OnAdRevenuePaidEvent,
            clicked: OnAdClicked);
        RequestInter();

        s.Rewarded.Listen(
            loaded: OnRewardedAdLoadedEvent,
            loadFailed: OnRewardedAdFailedEvent,
            displayed: OnRewardDisplayEvent,
            displayFailed: OnRewardedAdFailedToDisplayEvent,
            hidden: OnRewardedAdDismissedEvent,
            rewardReceived: OnRewardedAdReceivedRewardEvent,
            revenuePaid: OnAdRevenuePaidEvent,
            clicked: OnAdClicked);
        RequestVideo();

        s.Banner.Listen(loaded: BannerAdLoadedEvent, loadFailed: BannerAdLoadedEventFalse, revenuePaid: OnAdRevenuePaidEvent);
        s.CreateBanner(bannerId);
        s.SetBannerBackgroundColor(bannerId, colorBanner);
    }

    public void RequestInter() => Sdk?.LoadInterstitial(interId);

    public void RequestVideo() => Sdk?.LoadRewardedAd(videoId);

    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo info) => reports?.OnAdRevenuePaidEvent(adUnitId, info);

    private void OnAdClicked(string adUnitId, AdInfo info) => Log.Info(ClickLine(adUnitId, info));

    /// <summary>The log line of a click on an ad, of any format.</summary>
    public static string ClickLine(string adUnitId, AdInfo info) => $"ad clicked: {info.AdFormat} of {info.NetworkName}, unit {adUnitId}";

    // ---- banner ----

    public void ShowBanner()
    {
        if (!bannerOK) return;
        Sdk?.ShowBanner(bannerId);
        bannerShown = true;
    }

    public void HideBanner()
    {
        Sdk?.HideBanner(bannerId);
        bannerShown = false;
    }

    private void BannerAdLoadedEvent(string adUnitId, AdInfo info)
    {
        bannerOK = true;
        Log.Marker("====load banner success ");
    }

    private void BannerAdLoadedEventFalse(string adUnitId, AdError error)
    {
        bannerOK = false;
        Log.Marker("====load banner false " + Reason(error));
    }

    // ---- rewarded video ----

    /// <summary>Shows a rewarded video if one is loaded; <paramref name="callback"/> runs only once it has been watched to its reward.</summary>
    public void ShowVideo(Action callback, string name)
    {
        var s = Sdk;
        if (s == null)
        {
            Log.Info($"no rewarded video for \"{name}\": no ad network");
            return;
        }
        // NOTE: a second video over the first would take over its reward; the player would be paid for the wrong one.
        if (Showing is { } up)
        {
            Log.Error($"rewarded video \"{name}\" asked for while the {up} ad is still up; not shown, nothing granted");
            return;
        }
        if (!s.IsRewardedAdReady(videoId))
        {
            Log.Info($"no rewarded video loaded for \"{name}\"; nothing granted, another is requested");
            RequestVideo();
            return;
        }
        doneWatchAds = false;
        acreward = callback;
        nameEventVideo = name;
        _lateReward = null;
        _rewardedUp = true;
        s.ShowRewardedAd(videoId);
        Time.TimeScale = 0;
        soundController?.MuteAllMusic();
        soundController?.MuteAllSound();
        reports?.AF_VIDEO_AD_ELIGIBLE();
        AppOpenAdManager.ResumeFromAds = true;
    }

    private void OnRewardDisplayEvent(string adUnitId, AdInfo info) => reports?.AF_VIDEO_DISPLAYED();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo info)
    {
        if (_rewardedUp || _rewardedClosing)
        {
            if (doneWatchAds) Log.Error("rewarded video: the reward was reported twice; it is paid once");
            doneWatchAds = true;
            return;
        }
        if (_lateReward != null)
        {
            Log.Error($"rewarded video \"{_lateName}\": the reward came after the video had closed; paid now");
            var late = _lateReward;
            string name = _lateName;
            _lateReward = null;
            Grant(late, name);
            return;
        }
        Log.Error("rewarded video: a reward was reported with no video to pay for; ignored");
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo info)
    {
        if (!_rewardedUp) return;
        _rewardedUp = false;
        _rewardedClosing = true;
        AppOpenAdManager.ResumeFromAds = false;
        soundController?.ChangeSettingMusic();
        soundController?.ChangeSettingSound();
        StartRoutine(delayAction());
    }

    // The SDK may report the reward just after the close; a tenth of a second of real time lets it arrive.
    private IEnumerator delayAction()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        _rewardedClosing = false;
        if (doneWatchAds && acreward != null) Grant(acreward, nameEventVideo);
        else if (acreward != null)
        {
            _lateReward = acreward;
            _lateName = nameEventVideo;
            Log.Info($"rewarded video \"{nameEventVideo}\" closed before its reward; nothing granted");
            if (GameController.instance.Alive()) GameController.instance!.WholeVideoNeeded(nameEventVideo);
        }
        RequestVideo();
        acreward = null;
        doneWatchAds = false;
        Time.TimeScale = 1;
    }

    private void Grant(Action reward, string name)
    {
        reward();
        reports?.SUM_VIDEO_SHOW_NAME(name);
        if (name.Contains("skip", StringComparison.Ordinal)) reports?.SKIP_LEVEL_NAME(DataParam.levelHintOrSkip);
        else if (name == "hint") reports?.HINT_LEVEL_NAME(DataParam.levelHintOrSkip);
        DataParam.countShowVideo += 1;
        reports?.AB_VIDEO(DataParam.countShowVideo);
        if (DataParam.countShowVideo % 5 == 0 || DataParam.countShowVideo == 2) reports?.SHOW_VIDEO_APPFLYER(DataParam.countShowVideo);
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo? info)
    {
        Log.Error($"rewarded video \"{nameEventVideo}\" could not be shown {Reason(error)}; nothing granted");
        _rewardedUp = false;
        Time.TimeScale = 1;
        soundController?.ChangeSettingMusic();
        soundController?.ChangeSettingSound();
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo info)
    {
        reports?.AF_VIDEO_API_CALLED();
        Log.Marker("========= video load sucess");
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdError error) => Log.Marker("========= video load false " + Reason(error));

    // ---- interstitial ----

    public void ShowInter() => TestWaitShowInter();

    /// <summary>Covers the screen, and a tenth of a second of game time later shows an interstitial, or runs the pending action when none is loaded.</summary>
    public void TestWaitShowInter()
    {
        if (Showing is { } up)
        {
            Log.Error($"interstitial asked for while the {up} ad is still up; not shown");
            // The interstitial already up runs the pending action when it closes; a video does not, so run it now.
            if (!_interstitialUp) ActionAffter_showinter();
            return;
        }
        _interstitialUp = true;
        StartRoutine(WaitShowInter());
    }

    private IEnumerator WaitShowInter()
    {
        var panel = Game?.TestPanelBlack;
        if (panel != null)
        {
            Log.Info("show panel dne");
            panel.SetActive(true);
        }
        yield return new WaitForSeconds(0.1f);
        Log.Info("show Inter ====");
        var s = Sdk;
        if (s != null && s.IsInterstitialReady(interId))
        {
            s.ShowInterstitial(interId);
            AppOpenAdManager.ResumeFromAds = true;
            yield break;
        }
        _interstitialUp = false;
        Log.Info("no interstitial loaded; the game goes on without one");
        RequestInter();
        HidePanelAndAct("show panel dne");
    }

    // NOTE: the pending action (win panel, home) runs even when the scene has no cover panel: without it a won
    // level would wait for a panel that never comes.
    private void HidePanelAndAct(string line)
    {
        var game = Game;
        if (game == null) return;
        if (game.TestPanelBlack != null)
        {
            Log.Info(line);
            game.TestPanelBlack.SetActive(false);
        }
        ActionAffter_showinter();
    }

    private void OnInterstitialDisplayEvent(string adUnitId, AdInfo info)
    {
        reports?.AF_INTERS_DISPLAYED();
        reports?.SUM_INTER_ALL_GAME();
        DataParam.countShowInter += 1;
        reports?.AB_INTER(DataParam.countShowInter);
        if (DataParam.countShowInter % 5 == 0) reports?.SHOW_INTER_APPFLYER(DataParam.countShowInter);
        soundController?.MuteAllMusic();
        soundController?.MuteAllSound();
        Time.TimeScale = 0;
        Log.Marker("=== displayed inter");
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo info)
    {
        if (!_interstitialUp) return;
        _interstitialUp = false;
        HidePanelAndAct("off panel den");
        Time.TimeScale = 1;
        soundController?.ChangeSettingMusic();
        soundController?.ChangeSettingSound();
        RequestInter();
        DataParam.beginShowInter = Runtime.Clock.Now;
        AppOpenAdManager.ResumeFromAds = false;
        Log.Marker("=== bam' close inter");
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdError error, AdInfo? info)
    {
        if (!_interstitialUp) return;
        _interstitialUp = false;
        Log.Error("interstitial could not be shown " + Reason(error) + "; the game goes on without it");
        HidePanelAndAct("off panel den");
        soundController?.ChangeSettingMusic();
        soundController?.ChangeSettingSound();
        Time.TimeScale = 1;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo info)
    {
        reports?.AF_INTERS_API_CALLED();
        Log.Marker("========= inter load sucess");
    }

    private void OnInterstitialFailedEvent(string adUnitId, AdError error) => Log.Marker("========= inter load false " + Reason(error));

    /// <summary>Runs the game's pending after-interstitial action, once.</summary>
    public void ActionAffter_showinter()
    {
        var game = Game;
        if (game == null) return;
        var state = game.currentState;
        if (!state.isSet) return;
        if (state.action == Action_Affter_OffInter.visibleWin)
        {
            Log.Info("show win");
            state.isSet = false;
            game.VisibleWin();
        }
        else
        {
            Log.Info("back home");
            state.isSet = false;
            game.BackHomeAffter();
        }
    }

    private static string Reason(AdError error) => $"(code {error.Code}: {error.Message})";
}
