/*
 * Drives the ad controller and the app-open manager through a scripted mediation SDK and checks
 * rewards, pending actions, time scale and app-open expiry. The constructor builds a game world on
 * a virtual clock, plugs one ScriptedSdk into both components, then ticks and loads level 1, so
 * each test starts with the SDK initialised and its first load requests recorded. A test then asks
 * for an ad, raises the SDK's callbacks by hand in the order under study, and runs the world so
 * that delayed work can happen. The results are read from the recorded calls, the log and static
 * fields such as DataParam.countShowVideo.
 */
using LittleFixes.Engine;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Ads;

/// <summary>
/// The ad controller and the app-open manager against an SDK that does exactly what a test says, in any
/// order: the faults a real network can throw at the game (late or doubled rewards, overlapping shows,
/// failed shows, an ad gone stale).
/// </summary>
[Collection("launcher")]
public sealed class AdsControllerTests : IDisposable
{
    /// <summary>
    /// Records what it is asked and, apart from initialisation, reports nothing by itself: a
    /// callback comes only when a test raises it through one of the AdFormatCallbacks. That lets a
    /// test leave an ad up or deliver a reward late.
    /// </summary>
    private sealed class ScriptedSdk : IAdMediation
    {
        public readonly List<string> Calls = new();
        public bool InterReady = true, VideoReady = true;
        public bool IsInitialized { get; private set; }
        public event Action? SdkInitialized;
        public AdFormatCallbacks Banner { get; } = new();
        public AdFormatCallbacks Interstitial { get; } = new();
        public AdFormatCallbacks Rewarded { get; } = new();
        public AdFormatCallbacks AppOpen { get; } = new();

        public void SetSdkKey(string sdkKey) { }
        public void SetUserId(string userId) => Calls.Add("user " + userId);
        /// <summary>
        /// The flag is set before the event goes out, so a handler that looks at IsInitialized sees
        /// true, and handlers run inside this call rather than on a later frame.
        /// </summary>
        public void InitializeSdk()
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        }
        public string SetTestDeviceIds(IReadOnlyList<string> deviceIds) => "";
        public void CreateBanner(string adUnitId) { }
        public void SetBannerBackgroundColor(string adUnitId, Color color) { }
        public void ShowBanner(string adUnitId) => Calls.Add("show banner");
        public void HideBanner(string adUnitId) => Calls.Add("hide banner");
        public void LoadInterstitial(string adUnitId) => Calls.Add("load inter");
        public bool IsInterstitialReady(string adUnitId) => InterReady;
        public void ShowInterstitial(string adUnitId) => Calls.Add("show inter");
        public void LoadRewardedAd(string adUnitId) => Calls.Add("load video");
        public bool IsRewardedAdReady(string adUnitId) => VideoReady;
        public void ShowRewardedAd(string adUnitId) => Calls.Add("show video");
        public void LoadAppOpenAd(string adUnitId) => Calls.Add("load appopen " + adUnitId);
        public void ShowAppOpenAd(string adUnitId) => Calls.Add("show appopen");

        public int CountOf(string call) => Calls.Count(c => c == call);
    }

    private static readonly AdInfo Info = new("test", "unit", "REWARDED", 0.01);
    private static readonly AdReward Reward = new("reward", 1);

    private readonly GameWorld _world = new();
    private readonly ScriptedSdk _sdk = new();
    private readonly VirtualWallClock _clock = new(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly AdsController _ads;

    public AdsControllerTests()
    {
        // xUnit makes a new instance for each case, so this set-up runs every time. The virtual
        // clock goes in before the game and ad objects are added.
        _world.Runtime.Clock = _clock;
        LevelFiles.WriteThreeTapLevels(_world);
        _world.AddGameplay(offAds: false, stored: """{"hightestLevel":3,"currentLevel":1,"showHintlevel1":true}""");
        AdsController ads = null!;
        _world.Make("AdsController", go =>
        {
            ads = go.AddComponent<AdsController>();
            ads.sdk = _sdk;
        });
        // Both components get the same script, so Calls holds the requests of both in one list, in
        // order.
        _world.Make("AppOpenAdLauncher", go => go.AddComponent<AppOpenAdLauncher>().sdk = _sdk);
        _ads = ads;
        _world.Tick();
        _world.Game!.LoadLevel(1);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private float TimeScale => _world.Runtime.Time.TimeScale;

    [Fact]
    public void The_sdk_is_started_with_the_user_id_and_one_of_each_full_screen_ad_is_requested()
    {
        Assert.Contains("user USER_ID", _sdk.Calls);
        Assert.Equal(1, _sdk.CountOf("load inter"));
        Assert.Equal(1, _sdk.CountOf("load video"));
        Assert.Equal(1, _sdk.CountOf("load appopen "));
    }

    public enum RewardTiming { BeforeClose, JustAfterClose, LongAfterClose, BeforeAndAfterClose, Never }

    [Theory]
    [InlineData(RewardTiming.BeforeClose, 1)]
    [InlineData(RewardTiming.JustAfterClose, 1)]
    [InlineData(RewardTiming.LongAfterClose, 1)]
    [InlineData(RewardTiming.BeforeAndAfterClose, 1)]
    [InlineData(RewardTiming.Never, 0)]
    public void A_reward_is_paid_once_whenever_the_sdk_reports_it(RewardTiming timing, int paid)
    {
        int granted = 0;
        _ads.ShowVideo(() => granted++, "hint");
        Assert.Equal(0, TimeScale);
        _sdk.Rewarded.RaiseDisplayed("unit", Info);
        if (timing is RewardTiming.BeforeClose or RewardTiming.BeforeAndAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _sdk.Rewarded.RaiseHidden("unit", Info);
        if (timing == RewardTiming.JustAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        // JustAfterClose raises its reward before this run, while LongAfterClose waits until time
        // is moving again and is then paid with an error in the log.
        _world.Run(0.3f);
        Assert.Equal(1, TimeScale);
        if (timing is RewardTiming.LongAfterClose or RewardTiming.BeforeAndAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _world.Run(0.3f);

        Assert.Equal(paid, granted);
        // This count is static and compared as an absolute value, so it has to be zero when a case
        // starts. It counts paid videos, not shown ones: the Never row shows one and expects 0.
        Assert.Equal(paid, DataParam.countShowVideo);
        // One load comes from start-up and one follows the close, whatever the reward did.
        Assert.Equal(2, _sdk.CountOf("load video"));
        if (timing == RewardTiming.LongAfterClose) Assert.Contains(_world.Log.Errors, l => l.Contains("the reward came after the video had closed; paid now"));
        if (timing == RewardTiming.BeforeAndAfterClose) Assert.Contains(_world.Log.Errors, l => l.Contains("a reward was reported with no video to pay for; ignored"));
    }

    [Fact]
    public void A_second_video_asked_for_while_one_is_up_is_refused_and_the_first_keeps_its_reward()
    {
        int hint = 0, skip = 0;
        _ads.ShowVideo(() => hint++, "hint");
        _ads.ShowVideo(() => skip++, "nextlevel");
        _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _sdk.Rewarded.RaiseHidden("unit", Info);
        _world.Run(0.3f);

        Assert.Equal(1, _sdk.CountOf("show video"));
        // The reward goes to the first callback (1), and the refused request's callback is dropped
        // (0) although it was asked for last.
        Assert.Equal((1, 0), (hint, skip));
        Assert.Contains(_world.Log.Errors, l => l.Contains("rewarded video \"nextlevel\" asked for while the rewarded ad is still up"));
    }

    [Fact]
    public void A_video_that_fails_to_show_pays_nothing_even_if_a_reward_follows_and_gives_time_back()
    {
        int granted = 0;
        _ads.ShowVideo(() => granted++, "hint");
        _sdk.Rewarded.RaiseDisplayFailed("unit", new AdError(5, "broken"), null);
        _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _world.Run(0.3f);

        Assert.Equal(0, granted);
        Assert.Equal(1, TimeScale);
        Assert.Contains(_world.Log.Errors, l => l.Contains("rewarded video \"hint\" could not be shown (code 5: broken)"));
    }

    [Fact]
    public void A_second_interstitial_asked_for_while_one_is_up_keeps_the_pending_action_which_runs_once_at_the_close()
    {
        // Thirty seconds gets past the interval between interstitials; without it the win would
        // show at once and leave nothing pending.
        _clock.Advance(30);
        _world.Game!.CheckShowResult();
        _world.Run(0.2f);
        _world.Game.BackHome();
        _ads.TestWaitShowInter();
        _sdk.Interstitial.RaiseDisplayed("unit", Info);
        _world.Run(1f);
        // A whole run passes with the ad still up, which shows that the win waits for the close
        // and not for a timer.
        Assert.False(_world.Win.ActiveSelf);

        _sdk.Interstitial.RaiseHidden("unit", Info);
        _world.Run(0.6f);

        Assert.Equal(1, _sdk.CountOf("show inter"));
        Assert.True(_world.Win.ActiveSelf, "the win's pending action ran");
        Assert.False(_world.Game.currentState.isSet);
        // Counted in the log as well, since an active win screen cannot tell one run of the action
        // from two.
        Assert.Equal(1, _world.Log.Infos.Count(l => l == "show win"));
        Assert.Equal(1, TimeScale);
    }

    [Fact]
    public void An_interstitial_asked_for_under_a_rewarded_video_runs_its_pending_action_at_once()
    {
        _ads.ShowVideo(() => { }, "hint");
        _world.Game!.currentState.action = Action_Affter_OffInter.visibleWin;
        _world.Game.currentState.isSet = true;
        // No Run follows before the checks, so the pending action has to be carried out inside
        // this call.
        _ads.TestWaitShowInter();

        Assert.False(_world.Game.currentState.isSet);
        Assert.Equal(0, _sdk.CountOf("show inter"));
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_runs_the_action_gives_time_back_and_keeps_app_open_ads_away()
    {
        _clock.Advance(30);
        _world.Game!.CheckShowResult();
        _world.Run(0.2f);
        Assert.True(AppOpenAdManager.ResumeFromAds);
        _sdk.Interstitial.RaiseDisplayFailed("unit", new AdError(3, "broken"), null);
        _world.Run(0.6f);

        Assert.True(_world.Win.ActiveSelf);
        Assert.Equal(1, TimeScale);
        Assert.True(AppOpenAdManager.ResumeFromAds, "only a closed ad clears it");
        // Only the start-up request is counted: the failed show has not led to a new one by this
        // point.
        Assert.Equal(1, _sdk.CountOf("load inter"));
    }

    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    public void An_app_open_ad_is_shown_until_it_is_four_hours_old(int minutes, bool shown)
    {
        DataParam.ShowOpenAds = true;
        _sdk.AppOpen.RaiseLoaded("", Info);
        // Time moves on only after the load was reported, so this sets the ad's age: 239 minutes
        // is 14340 seconds and still shows, while 240 minutes is 14400 and is refused, which makes
        // the limit exclusive.
        _clock.Advance(minutes * 60.0);

        AppOpenAdManager.Instance.ShowAdIfAvailable();

        Assert.Equal(shown ? 1 : 0, _sdk.CountOf("show appopen"));
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("load appopen", StringComparison.Ordinal)));
    }
}
