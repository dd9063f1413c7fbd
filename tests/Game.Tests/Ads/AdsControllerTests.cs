/*
 * Checks the ad controller and the app-open manager by raising the SDK's callbacks by hand, in
 * orders that a scripted run of the whole game would not produce. The constructor builds a small
 * game world, gives both components the same ScriptedSdk and loads level 1. A test then asks for
 * an ad through the game or the controller, raises callbacks, lets game time pass with _world.Run
 * and checks the recorded SDK calls, the log, the panels and the time scale. Time that decides
 * intervals and ad age is moved separately, through _clock. DataParam, Loading and
 * AppOpenAdManager are used as static state, so these tests share the "launcher" collection, whose
 * tests do not run in parallel with each other.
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
    /// Answers nothing by itself apart from the start of the SDK: a load or show request only
    /// leaves a line in Calls, and the outcome comes when a test raises it on the callbacks of that
    /// format.
    /// </summary>
    private sealed class ScriptedSdk : IAdMediation
    {
        /// <summary>
        /// Holds the requests in order, as text. Methods that no test asks about, such as SetSdkKey
        /// or CreateBanner, leave no entry.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Both start as true, so a test can show an ad without first raising a loaded event. The
        /// app-open format has no such flag here; its tests raise RaiseLoaded instead.
        /// </summary>
        public bool InterReady = true, VideoReady = true;
        public bool IsInitialized { get; private set; }
        public event Action? SdkInitialized;
        public AdFormatCallbacks Banner { get; } = new();
        public AdFormatCallbacks Interstitial { get; } = new();
        public AdFormatCallbacks Rewarded { get; } = new();
        public AdFormatCallbacks AppOpen { get; } = new();

        public void SetSdkKey(string sdkKey) { }
        public void SetUserId(string userId) => Calls.Add("user " + userId);
        public void InitializeSdk()
        {
            // Set before the event, so a handler that reads IsInitialized sees true. The event is
            // raised within the call, so start-up needs no waiting.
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
        /// <summary>
        /// The unit id becomes part of the entry, which lets a test tell the tiers apart. Without
        /// an id the entry ends in a space, and an exact count has to include that space.
        /// </summary>
        public void LoadAppOpenAd(string adUnitId) => Calls.Add("load appopen " + adUnitId);
        public void ShowAppOpenAd(string adUnitId) => Calls.Add("show appopen");

        /// <summary>
        /// Compares the whole entry, so "load appopen " does not count "load appopen t2"; tests
        /// that want all tiers filter by prefix.
        /// </summary>
        public int CountOf(string call) => Calls.Count(c => c == call);
    }

    /// <summary>
    /// One info serves the callbacks of all formats, even though it names REWARDED; nothing in
    /// these tests depends on that name.
    /// </summary>
    private static readonly AdInfo Info = new("test", "unit", "REWARDED", 0.01);
    private static readonly AdReward Reward = new("reward", 1);

    private readonly GameWorld _world = new();
    private readonly ScriptedSdk _sdk = new();
    /// <summary>
    /// Starts at a fixed moment, so intervals and ad ages come from the test's own Advance calls
    /// and not from the machine's time.
    /// </summary>
    private readonly VirtualWallClock _clock = new(new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Utc));
    private readonly AdsController _ads;

    /// <summary>
    /// The order matters: the clock and level files come first, then the save and both ad
    /// components, then a tick that starts them, and only then the level. Each test so begins
    /// inside level 1 with the SDK started and the first requests sent.
    /// </summary>
    public AdsControllerTests()
    {
        _world.Runtime.Clock = _clock;
        LevelFiles.WriteThreeTapLevels(_world);
        // A highest level of 3 is enough for a win to bring an interstitial, so tests of wins only
        // need to move the clock. The home route needs more, and its test raises the value to 5.
        _world.AddGameplay(offAds: false, stored: """{"hightestLevel":3,"currentLevel":1,"showHintlevel1":true}""");
        // A readonly field cannot be assigned inside a lambda, not even in a constructor, so the
        // component goes through this local and reaches _ads below.
        AdsController ads = null!;
        _world.Make("AdsController", go =>
        {
            ads = go.AddComponent<AdsController>();
            // Set while the object is being made, before the tick that starts the component, so
            // the start-up calls already go to the scripted SDK.
            ads.sdk = _sdk;
        });
        _world.Make("AppOpenAdLauncher", go => go.AddComponent<AppOpenAdLauncher>().sdk = _sdk);
        _ads = ads;
        _world.Tick();
        _world.Game!.LoadLevel(1);
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    private float TimeScale => _world.Runtime.Time.TimeScale;

    /// <summary>
    /// Nothing has answered the requests yet, so a count of one for each format shows that start-up
    /// and the level load do not ask twice. The trailing space in the app-open entry is the request
    /// without a unit id.
    /// </summary>
    [Fact]
    public void The_sdk_is_started_with_the_user_id_and_one_of_each_full_screen_ad_is_requested()
    {
        Assert.Contains("user USER_ID", _sdk.Calls);
        Assert.Equal(1, _sdk.CountOf("load inter"));
        Assert.Equal(1, _sdk.CountOf("load video"));
        Assert.Equal(1, _sdk.CountOf("load appopen "));
    }

    /// <summary>
    /// Close means the hidden callback. JustAfterClose comes before any game time has passed,
    /// LongAfterClose 0.3 s later, when the controller has already given time back.
    /// </summary>
    public enum RewardTiming { BeforeClose, JustAfterClose, LongAfterClose, BeforeAndAfterClose, Never }

    [Theory]
    [InlineData(RewardTiming.BeforeClose, 1)]
    [InlineData(RewardTiming.JustAfterClose, 1)]
    [InlineData(RewardTiming.LongAfterClose, 1)]
    [InlineData(RewardTiming.BeforeAndAfterClose, 1)]
    [InlineData(RewardTiming.Never, 0)]
    public void A_reward_is_paid_once_whenever_the_sdk_reports_it(RewardTiming timing, int paid)
    {
        // The counter rises once for each call of the reward action, so paying twice would show as
        // 2. In the BeforeAndAfterClose row the reward is raised on both sides of the close and
        // must still give 1.
        int granted = 0;
        _ads.ShowVideo(() => granted++, "hint");
        Assert.Equal(0, TimeScale);
        _sdk.Rewarded.RaiseDisplayed("unit", Info);
        if (timing is RewardTiming.BeforeClose or RewardTiming.BeforeAndAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _sdk.Rewarded.RaiseHidden("unit", Info);
        if (timing == RewardTiming.JustAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        // The wait lets the controller finish with the closed video. Time must be running again by
        // now even when no reward has come, so the game does not hang on a late one.
        _world.Run(0.3f);
        Assert.Equal(1, TimeScale);
        if (timing is RewardTiming.LongAfterClose or RewardTiming.BeforeAndAfterClose) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _world.Run(0.3f);

        Assert.Equal(paid, granted);
        Assert.Equal(paid, DataParam.countShowVideo);
        // One request from start-up and one after the close, whatever the timing of the reward: a
        // late or repeated reward must not start another load.
        Assert.Equal(2, _sdk.CountOf("load video"));
        // A late reward is paid but logged among the errors, and a surplus one is logged and
        // dropped; the different texts show which path was taken.
        if (timing == RewardTiming.LongAfterClose) Assert.Contains(_world.Log.Errors, l => l.Contains("the reward came after the video had closed; paid now"));
        if (timing == RewardTiming.BeforeAndAfterClose) Assert.Contains(_world.Log.Errors, l => l.Contains("a reward was reported with no video to pay for; ignored"));
    }

    /// <summary>
    /// The second request must not replace the stored reward action. If it did, the reward of the
    /// first video would pay the skip, and the pair would be (0, 1) and not (1, 0).
    /// </summary>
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
        Assert.Equal((1, 0), (hint, skip));
        Assert.Contains(_world.Log.Errors, l => l.Contains("rewarded video \"nextlevel\" asked for while the rewarded ad is still up"));
    }

    /// <summary>
    /// The failure must clear the reward action at once, because the reward raised right after it,
    /// with no game time between, would otherwise pay for a video nobody saw.
    /// </summary>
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

    /// <summary>
    /// The win stores its action and opens the ad; going home and asking for another interstitial
    /// then both happen under it. Neither may overwrite the stored action or run it early, so the
    /// win panel is still hidden after a full second and comes only after the close.
    /// </summary>
    [Fact]
    public void A_second_interstitial_asked_for_while_one_is_up_keeps_the_pending_action_which_runs_once_at_the_close()
    {
        _clock.Advance(30);
        _world.Game!.CheckShowResult();
        _world.Run(0.2f);
        _world.Game.BackHome();
        _ads.TestWaitShowInter();
        _sdk.Interstitial.RaiseDisplayed("unit", Info);
        _world.Run(1f);
        Assert.False(_world.Win.ActiveSelf);

        _sdk.Interstitial.RaiseHidden("unit", Info);
        _world.Run(0.6f);

        Assert.Equal(1, _sdk.CountOf("show inter"));
        Assert.True(_world.Win.ActiveSelf, "the win's pending action ran");
        // A cleared flag means the action has been used up, and the single "show win" below shows
        // it ran once.
        Assert.False(_world.Game.currentState.isSet);
        Assert.Equal(1, _world.Log.Infos.Count(l => l == "show win"));
        Assert.Equal(1, TimeScale);
    }

    /// <summary>
    /// The action is set by hand, as a win would leave it. No interstitial can open over a video,
    /// and no close will come to run the action later, so it has to be done by the time the call
    /// returns; no game time passes before the check.
    /// </summary>
    [Fact]
    public void An_interstitial_asked_for_under_a_rewarded_video_runs_its_pending_action_at_once()
    {
        _ads.ShowVideo(() => { }, "hint");
        _world.Game!.currentState.action = Action_Affter_OffInter.visibleWin;
        _world.Game.currentState.isSet = true;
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
        // The flag is already set when the show is requested, before the SDK reports the ad as
        // displayed, so a return to the app in between brings no app-open ad either.
        Assert.True(AppOpenAdManager.ResumeFromAds);
        _sdk.Interstitial.RaiseDisplayFailed("unit", new AdError(3, "broken"), null);
        _world.Run(0.6f);

        Assert.True(_world.Win.ActiveSelf);
        Assert.Equal(1, TimeScale);
        Assert.True(AppOpenAdManager.ResumeFromAds, "only a closed ad clears it");
        // The one request is that of start-up: the failure does not lead to a new load within the
        // 0.6 s run here.
        Assert.Equal(1, _sdk.CountOf("load inter"));
    }

    /// <summary>
    /// The limit lies exactly at four hours and excludes it: 239 minutes, or 14340 s, still shows
    /// the ad, while 240 minutes, or 14400 s, does not.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60, false)]
    public void An_app_open_ad_is_shown_until_it_is_four_hours_old(int minutes, bool shown)
    {
        DataParam.ShowOpenAds = true;
        // The age counts from this event, so it has to be raised before the clock is moved.
        _sdk.AppOpen.RaiseLoaded("", Info);
        _clock.Advance(minutes * 60.0);

        AppOpenAdManager.Instance.ShowAdIfAvailable();

        Assert.Equal(shown ? 1 : 0, _sdk.CountOf("show appopen"));
        // Still only the start-up request in both rows: finding the ad too old does not send a new
        // one within this call.
        Assert.Equal(1, _sdk.Calls.Count(c => c.StartsWith("load appopen", StringComparison.Ordinal)));
    }

    // ---- after the ad closes ----

    private void ShowAndCloseInterstitial()
    {
        // The caller must already have asked for the ad with the interval run out. The first wait
        // lets the show request reach the SDK, and the last one leaves time for the pending
        // action. Nothing here checks that an ad was asked for, so callers count "show inter"
        // themselves.
        _world.Run(0.2f);
        _sdk.Interstitial.RaiseDisplayed("unit", Info);
        _sdk.Interstitial.RaiseHidden("unit", Info);
        _world.Run(0.6f);
    }

    /// <summary>
    /// Works on the pending action directly: after the first close its flag must be clear. The
    /// clock is moved a second time because the close restarts the interval, and without that the
    /// second win would get its panel with no ad to test.
    /// </summary>
    [Fact]
    public void Home_through_an_interstitial_leaves_nothing_pending_so_the_next_won_level_gets_its_win_panel()
    {
        _world.Save.hightestLevel = 5;
        _clock.Advance(30);
        _world.Game!.BackHome();
        ShowAndCloseInterstitial();
        Assert.True(_world.Home.ActiveSelf);
        Assert.False(_world.Game.currentState.isSet);

        _world.Game.LoadLevel(1);
        _world.Tick();
        _clock.Advance(30);
        _world.Game.CheckShowResult();
        ShowAndCloseInterstitial();

        Assert.Equal(2, _sdk.CountOf("show inter"));
        Assert.True(_world.Win.ActiveSelf, "the win panel, not home");
        Assert.Equal(1, _world.Log.Infos.Count(l => l == "back home"));
        Assert.Equal(1, _world.Log.Infos.Count(l => l == "show win"));
    }

    /// <summary>
    /// The ways a full-screen ad can end; only the last one ends without a hidden callback.
    /// </summary>
    public enum AdEnd { InterstitialClosed, VideoWatched, VideoClosedEarly, VideoFailedToShow }

    [Theory]
    [InlineData(AdEnd.InterstitialClosed, false)]
    [InlineData(AdEnd.InterstitialClosed, true)]
    [InlineData(AdEnd.VideoWatched, false)]
    [InlineData(AdEnd.VideoClosedEarly, false)]
    [InlineData(AdEnd.VideoClosedEarly, true)]
    [InlineData(AdEnd.VideoFailedToShow, false)]
    [InlineData(AdEnd.VideoFailedToShow, true)]
    public void Music_is_muted_while_a_full_screen_ad_is_up_and_back_to_the_players_switch_after(AdEnd end, bool musicOff)
    {
        // Set before the ad opens, so the test can tell whether the end of the ad returns to the
        // player's choice or just turns the sound on.
        _world.Save.offmusic = musicOff;
        var music = _world.Sound!.music!;
        if (end == AdEnd.InterstitialClosed)
        {
            _clock.Advance(30);
            _world.Game!.CheckShowResult();
            _world.Run(0.2f);
            _sdk.Interstitial.RaiseDisplayed("unit", Info);
        }
        else
        {
            _ads.ShowVideo(() => { }, "hint");
            _sdk.Rewarded.RaiseDisplayed("unit", Info);
        }
        Assert.True(music.Mute, "muted under the ad");
        Assert.True(AppOpenAdManager.ResumeFromAds, "the game's own ad is up");

        switch (end)
        {
            case AdEnd.InterstitialClosed: _sdk.Interstitial.RaiseHidden("unit", Info); break;
            case AdEnd.VideoWatched:
                _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
                _sdk.Rewarded.RaiseHidden("unit", Info);
                break;
            case AdEnd.VideoClosedEarly: _sdk.Rewarded.RaiseHidden("unit", Info); break;
            case AdEnd.VideoFailedToShow: _sdk.Rewarded.RaiseDisplayFailed("unit", new AdError(5, "broken"), null); break;
        }
        _world.Run(0.3f);

        // With the switch off, music has to stay muted after the ad; a plain unmute would pass the
        // other rows and fail here.
        Assert.Equal(musicOff, music.Mute);
        Assert.Equal(1, TimeScale);
        // A failed show leaves the flag set, since only a close clears it, so that row is left
        // out.
        if (end != AdEnd.VideoFailedToShow) Assert.False(AppOpenAdManager.ResumeFromAds, "a closed ad lets app-open ads back");
    }

    /// <summary>
    /// Marks start-up as over and the remote switch as on, so the only thing left to hold back the
    /// app-open ad is the video. The same focus change is made twice, under the video and 0.3 s
    /// after its close, and only the second may show the ad.
    /// </summary>
    [Fact]
    public void Coming_back_to_the_app_under_the_games_own_ad_brings_no_app_open_ad_and_after_its_close_it_does()
    {
        Loading.firstTime = true;
        DataParam.ShowOpenAds = true;
        _sdk.AppOpen.RaiseLoaded("", Info);
        _ads.ShowVideo(() => { }, "hint");
        _world.Runtime.SetFocus(false);
        _world.Runtime.SetFocus(true);
        Assert.Equal(0, _sdk.CountOf("show appopen"));

        _sdk.Rewarded.RaiseHidden("unit", Info);
        _world.Run(0.3f);
        _world.Runtime.SetFocus(false);
        _world.Runtime.SetFocus(true);
        Assert.Equal(1, _sdk.CountOf("show appopen"));
    }

    /// <summary>
    /// An ad is loaded and the switch is on, so the unfinished start-up is the one reason to
    /// refuse.
    /// </summary>
    [Fact]
    public void Coming_back_to_the_app_before_the_start_up_bar_has_ended_brings_no_app_open_ad()
    {
        DataParam.ShowOpenAds = true;
        _sdk.AppOpen.RaiseLoaded("", Info);
        _world.Runtime.SetFocus(false);
        _world.Runtime.SetFocus(true);

        // Confirms the starting condition: had the flag been left true by something else, the
        // check after it would be about a different case.
        Assert.False(Loading.firstTime);
        Assert.Equal(0, _sdk.CountOf("show appopen"));
    }

    /// <summary>
    /// Both requests raise the same counter. A final 1 shows that the first one was dropped and not
    /// kept for the next video, which would have paid twice.
    /// </summary>
    [Fact]
    public void A_video_asked_for_when_none_is_loaded_pays_nothing_and_asks_for_another_which_then_plays()
    {
        _sdk.VideoReady = false;
        _sdk.Rewarded.RaiseLoadFailed("unit", new AdError(204, "No fill"));
        int granted = 0;
        _ads.ShowVideo(() => granted++, "hint");
        Assert.Equal(2, _sdk.CountOf("load video"));
        Assert.Equal(0, _sdk.CountOf("show video"));

        _sdk.VideoReady = true;
        _ads.ShowVideo(() => granted++, "hint");
        _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _sdk.Rewarded.RaiseHidden("unit", Info);
        _world.Run(0.3f);
        Assert.Equal(1, granted);
    }

    /// <summary>
    /// Follows the tiers through a full round of failures. The first entry is the request sent at
    /// start-up, before the units were set; its failure leads to t2, then t3, and the third failure
    /// stops the round. The new LoadAd begins at t1, and one more failure leads to t2 again.
    /// </summary>
    [Fact]
    public void After_all_three_app_open_tiers_fail_the_next_load_starts_again_at_the_first()
    {
        var launcher = AppOpenAdLauncher.instance!;
        (launcher.ID1_ANDROID, launcher.ID2_ANDROID, launcher.ID3_ANDROID) = ("t1", "t2", "t3");
        AppOpenAdManager.Instance.LoadAd(); // the first request is still out: this one only takes the units
        for (int i = 0; i < 3; i++) _sdk.AppOpen.RaiseLoadFailed("", new AdError(204, "No fill"));
        AppOpenAdManager.Instance.LoadAd();
        _sdk.AppOpen.RaiseLoadFailed("t1", new AdError(204, "No fill"));

        Assert.Equal(new[] { "", "t2", "t3", "t1", "t2" },
            _sdk.Calls.Where(c => c.StartsWith("load appopen", StringComparison.Ordinal)).Select(c => c["load appopen ".Length..]));
    }

    /// <summary>
    /// Writes down only the reports about videos; the interstitial and revenue ones stay silent, so
    /// the expected texts hold nothing but what a watched video sends.
    /// </summary>
    private sealed class RecordingReports : IAdReports
    {
        public readonly List<string> Lines = new();
        public void AF_INTERS_AD_ELIGIBLE() { }
        public void AF_INTERS_API_CALLED() { }
        public void AF_INTERS_DISPLAYED() { }
        public void SUM_INTER_ALL_GAME() { }
        public void AB_INTER(int count) { }
        public void SHOW_INTER_APPFLYER(int count) { }
        public void AF_VIDEO_AD_ELIGIBLE() { }
        public void AF_VIDEO_API_CALLED() { }
        public void AF_VIDEO_DISPLAYED() { }
        public void SUM_VIDEO_SHOW_NAME(string placement) => Lines.Add("sum " + placement);
        public void SKIP_LEVEL_NAME(int level) => Lines.Add("skip " + level);
        public void HINT_LEVEL_NAME(int level) => Lines.Add("hint " + level);
        public void AB_VIDEO(int count) => Lines.Add("ab " + count);
        public void SHOW_VIDEO_APPFLYER(int count) => Lines.Add("appflyer " + count);
        public void OnAdRevenuePaidEvent(string adUnitId, AdInfo info) { }
    }

    /// <summary>
    /// Lines are joined in the order they were sent, so the order of the reports is checked too.
    /// The level, 4 here, comes from DataParam and is reported only for a hint or "skip_level";
    /// "nextlevel" sends its placement and the count alone. A video closed without a reward sends
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("hint", true, "sum hint|hint 4|ab 1")]
    [InlineData("nextlevel", true, "sum nextlevel|ab 1")]
    [InlineData("skip_level", true, "sum skip_level|skip 4|ab 1")]
    [InlineData("hint", false, "")]
    public void A_watched_video_reports_its_placement_its_level_and_the_run_count(string name, bool watched, string expected)
    {
        var reports = new RecordingReports();
        _ads.reports = reports;
        DataParam.levelHintOrSkip = 4;
        _ads.ShowVideo(() => { }, name);
        if (watched) _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
        _sdk.Rewarded.RaiseHidden("unit", Info);
        _world.Run(0.3f);

        Assert.Equal(expected, string.Join("|", reports.Lines));
    }

    /// <summary>
    /// The run count goes to "ab" both times, but "appflyer" gets it only at 2. The wait in each
    /// round lets the first video finish, since a second one asked for while it is up would be
    /// refused.
    /// </summary>
    [Fact]
    public void The_second_watched_video_of_a_run_is_reported_to_attribution()
    {
        var reports = new RecordingReports();
        _ads.reports = reports;
        for (int i = 0; i < 2; i++)
        {
            _ads.ShowVideo(() => { }, "nextlevel");
            _sdk.Rewarded.RaiseRewardReceived("unit", Reward, Info);
            _sdk.Rewarded.RaiseHidden("unit", Info);
            _world.Run(0.3f);
        }

        Assert.Equal("sum nextlevel|ab 1|sum nextlevel|ab 2|appflyer 2", string.Join("|", reports.Lines));
    }

    /// <summary>
    /// Three level loads are compared. Before the banner has loaded nothing is shown, after it has
    /// loaded it appears once, and after a failed load a further level does not show it again. The
    /// app-open ad in between has to hide it both at the SDK and in bannerShown.
    /// </summary>
    [Fact]
    public void The_banner_shows_on_a_level_load_only_once_loaded_and_an_app_open_ad_hides_it()
    {
        _world.Game!.LoadLevel(1);
        _world.Tick();
        Assert.Equal(0, _sdk.CountOf("show banner"));

        _sdk.Banner.RaiseLoaded("banner", Info);
        _world.Game.LoadLevel(1);
        _world.Tick();
        Assert.Equal(1, _sdk.CountOf("show banner"));
        Assert.True(_ads.bannerShown);

        DataParam.ShowOpenAds = true;
        _sdk.AppOpen.RaiseLoaded("", Info);
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        Assert.Equal(1, _sdk.CountOf("hide banner"));
        Assert.False(_ads.bannerShown);

        _sdk.Banner.RaiseLoadFailed("banner", new AdError(204, "No fill"));
        _world.Game.LoadLevel(1);
        _world.Tick();
        Assert.Equal(1, _sdk.CountOf("show banner"));
    }
}
