using System.Collections;
using System.Globalization;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Game;

/// <summary>
/// The desktop build's ad network: it lives inside the game and asks nothing of the network. It loads,
/// fails, shows, closes and pays like a mediation SDK, with house ads for the game's own levels drawn in
/// the game's art: a banner strip at the bottom, an interstitial that can be closed once its countdown has
/// run, a rewarded "video" whose progress bar must fill before it pays (closing it early pays nothing) and
/// an app-open card. Its fields drive every path from a settings file:
/// <list type="bullet">
/// <item><c>fill</c>: false, and every load answers "no fill" (code 204).</item>
/// <item><c>loadSeconds</c>: real seconds a load takes.</item>
/// <item><c>failCode</c>: not 0, and every show of a loaded full-screen ad fails to display with this code.</item>
/// <item><c>closeAfterSeconds</c>: the interstitial's countdown before "AdClose" works.</item>
/// <item><c>rewardedSeconds</c>: how long the rewarded video runs before it pays.</item>
/// <item><c>revenue</c>: US dollars paid per impression.</item>
/// </list>
/// Loads and shows answer on a later frame, never inside the call; the countdowns run in real time, so
/// they go on while game time is stopped under the ad.
/// </summary>
public sealed class LocalAdNetwork : Component, IAdMediation, ITakesBackKey
{
    public const int CodeNoFill = 204;
    public const int CodeBadAdUnit = -5;
    public const int CodeNotReady = -24;
    public const int CodeAlreadyShowing = -23;
    public const string NetworkName = "LocalAdNetwork";

    public static LocalAdNetwork? instance;

    public bool fill = true;
    public float loadSeconds = 1f;
    public int failCode;
    public float closeAfterSeconds = 5f;
    public float rewardedSeconds = 5f;
    public double revenue = 0.002;

    /// <summary>The screens' template.</summary>
    public GameObject? screensPrefab;

    private enum Format { Banner, Interstitial, Rewarded, AppOpen }

    private readonly AdFormatCallbacks[] _events = { new(), new(), new(), new() };
    private readonly HashSet<string>[] _ready = { new(), new(), new(), new() };
    private readonly HashSet<string>[] _loading = { new(), new(), new(), new() };
    private readonly List<Action> _answers = new();
    private readonly List<Action> _answering = new();

    private bool _initStarted;
    private AdScreens? _screens;
    private string _bannerUnit = "";
    private bool _bannerUp;
    private int _houseAd;

    // The full-screen ad on screen.
    private Format? _showing;
    private string _showingUnit = "";
    private AdInfo? _showingInfo;
    private float _elapsed;
    private bool _rewardPaid;
    private int _shownSecond = -1;

    public bool IsInitialized { get; private set; }
    public event Action? SdkInitialized;

    public AdFormatCallbacks Banner => _events[(int)Format.Banner];
    public AdFormatCallbacks Interstitial => _events[(int)Format.Interstitial];
    public AdFormatCallbacks Rewarded => _events[(int)Format.Rewarded];
    public AdFormatCallbacks AppOpen => _events[(int)Format.AppOpen];

    /// <summary>"interstitial", "rewarded" or "appopen" while that card is on screen, else null.</summary>
    public string? ShowingFormat => _showing switch
    {
        Format.Interstitial => "interstitial",
        Format.Rewarded => "rewarded",
        Format.AppOpen => "appopen",
        _ => null,
    };

    public bool BannerShown => _bannerUp;

    /// <summary>The banner strip's height in screen pixels while it shows, else 0.</summary>
    public float BannerScreenHeight
    {
        get
        {
            var strip = _screens?.banner;
            if (!_bannerUp || strip == null || !strip.ActiveInHierarchy) return 0;
            var layout = strip.GetComponent<RectLayout>();
            return layout != null && layout.TryGetCurrentRect(out var rect, out _) ? rect.Height : 0;
        }
    }

    /// <summary>Whether an app-open ad is loaded and not yet shown for the unit.</summary>
    public bool IsAppOpenAdReady(string adUnitId) => _ready[(int)Format.AppOpen].Contains(adUnitId);

    protected override void Awake()
    {
        instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
        if (screensPrefab != null) _screens = Instantiate(screensPrefab, Transform).GetComponent<AdScreens>();
        else _screens = GameObject.GetComponentInChildren<AdScreens>(true);
        if (_screens == null) Log.Error($"{GameObject.Path}: LocalAdNetwork has no ad screens; its ads are counted but not drawn");
    }

    // ---- SDK set-up ----

    // The local network has no account: it takes the key and the user id and needs neither. (A real SDK's
    // key is the studio's secret; nothing here writes it anywhere.)
    public void SetSdkKey(string sdkKey) { }
    public void SetUserId(string userId) { }

    public void InitializeSdk()
    {
        if (_initStarted) return;
        _initStarted = true;
        Answer(() =>
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        });
    }

    public string SetTestDeviceIds(IReadOnlyList<string> deviceIds) =>
        "{testDeviceIds: [" + string.Join(", ", deviceIds) + "]}";

    // ---- loads ----

    public void LoadInterstitial(string adUnitId) => Load(Format.Interstitial, adUnitId);
    public void LoadRewardedAd(string adUnitId) => Load(Format.Rewarded, adUnitId);
    public void LoadAppOpenAd(string adUnitId) => Load(Format.AppOpen, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => _ready[(int)Format.Interstitial].Contains(adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => _ready[(int)Format.Rewarded].Contains(adUnitId);

    // A second request for a unit already loading or loaded is the same request: it gets no answer of its own.
    private void Load(Format format, string adUnitId)
    {
        adUnitId ??= "";
        int f = (int)format;
        if (_ready[f].Contains(adUnitId) || !_loading[f].Add(adUnitId)) return;
        StartRoutine(Loading(format, adUnitId));
    }

    private IEnumerator Loading(Format format, string unit)
    {
        if (loadSeconds > 0) yield return new WaitForSecondsRealtime(loadSeconds);
        else yield return null;
        int f = (int)format;
        _loading[f].Remove(unit);
        var events = _events[f];
        if (string.IsNullOrEmpty(unit)) events.RaiseLoadFailed(unit, new AdError(CodeBadAdUnit, "no ad unit id"));
        else if (!fill) events.RaiseLoadFailed(unit, new AdError(CodeNoFill, "No fill"));
        else
        {
            _ready[f].Add(unit);
            events.RaiseLoaded(unit, Info(format, unit));
        }
    }

    private AdInfo Info(Format format, string unit) => new(NetworkName, unit, format switch
    {
        Format.Banner => "BANNER",
        Format.Interstitial => "INTER",
        Format.Rewarded => "REWARDED",
        _ => "APP_OPEN",
    }, revenue);

    // ---- banner ----

    public void CreateBanner(string adUnitId)
    {
        _bannerUnit = adUnitId ?? "";
        Load(Format.Banner, _bannerUnit);
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (_screens?.bannerImage != null) _screens.bannerImage.color = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit || !_ready[(int)Format.Banner].Contains(adUnitId) || _bannerUp) return;
        _bannerUp = true;
        if (_screens?.banner != null)
        {
            FitScreen();
            FillBanner();
            _screens.banner.SetActive(true);
        }
        var info = Info(Format.Banner, adUnitId);
        Answer(() => Banner.RaiseRevenuePaid(adUnitId, info));
    }

    private int _bannerLevel;

    private void FillBanner()
    {
        _bannerLevel = NextHouseAd();
        if (_screens?.bannerText != null) _screens.bannerText.text = LevelName(_bannerLevel) + ": " + HouseAdLine(_bannerLevel);
    }

    // The banner is asked for while a level loads, before the game says which; once it does, a banner that
    // advertises the very level on screen moves on to another.
    private void KeepBannerOffThePlayedLevel()
    {
        if (!_bannerUp || _bannerLevel != PlayedLevel || DataParam.createLevel.info.Count < 2) return;
        FillBanner();
    }

    private static int PlayedLevel => DataManager.instance.Alive() ? DataManager.instance!.saveData.currentLevel : 0;

    public void HideBanner(string adUnitId)
    {
        _bannerUp = false;
        _screens?.banner?.SetActive(false);
    }

    // ---- full-screen ads ----

    public void ShowInterstitial(string adUnitId) => Show(Format.Interstitial, adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(Format.Rewarded, adUnitId);
    public void ShowAppOpenAd(string adUnitId) => Show(Format.AppOpen, adUnitId);

    private void Show(Format format, string unit)
    {
        var events = _events[(int)format];
        if (_showing != null)
        {
            Answer(() => events.RaiseDisplayFailed(unit, new AdError(CodeAlreadyShowing, "another full-screen ad is already showing"), null));
            return;
        }
        if (!_ready[(int)format].Remove(unit))
        {
            Answer(() => events.RaiseDisplayFailed(unit, new AdError(CodeNotReady, "no ad is loaded for this unit"), null));
            return;
        }
        var info = Info(format, unit);
        if (failCode != 0)
        {
            int code = failCode;
            Answer(() => events.RaiseDisplayFailed(unit, new AdError(code, "the ad could not be displayed"), info));
            return;
        }
        _showing = format;
        _showingUnit = unit;
        _showingInfo = info;
        _elapsed = 0;
        _rewardPaid = false;
        _shownSecond = -1;
        OpenCard(format);
        Answer(() =>
        {
            events.RaiseDisplayed(unit, info);
            events.RaiseRevenuePaid(unit, info);
        });
    }

    /// <summary>The card's close control ("AdClose"). An interstitial closes only once its countdown has run.</summary>
    public void CloseAd()
    {
        if (_showing is not { } format) return;
        if (format == Format.Interstitial && _elapsed < closeAfterSeconds) return;
        Close(format);
    }

    /// <summary>
    /// The card's call to action ("Play now"): a click on the ad, reported as one, that closes it as the close
    /// control does, at any moment of an interstitial or app-open card; a video shows it only on its end card,
    /// once the reward is earned.
    /// </summary>
    public void ClickAd()
    {
        if (_showing is not { } format || (format == Format.Rewarded && !_rewardPaid)) return;
        _events[(int)format].RaiseClicked(_showingUnit, _showingInfo!);
        Close(format);
    }

    private void Close(Format format)
    {
        var unit = _showingUnit;
        var info = _showingInfo!;
        _showing = null;
        _showingInfo = null;
        _screens?.fullScreen?.SetActive(false);
        _events[(int)format].RaiseHidden(unit, info);
    }

    /// <summary>
    /// The window's back key. A full-screen ad is the top of the screen, so the key is its close control
    /// (an interstitial's only once its countdown has run) and goes no further; true when an ad took it.
    /// </summary>
    public bool Back()
    {
        if (_showing == null) return false;
        CloseAd();
        return true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        Deliver();
        KeepBannerOffThePlayedLevel();
        if (_showing is not { } format) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (format == Format.Rewarded && !_rewardPaid && _elapsed >= rewardedSeconds)
        {
            _rewardPaid = true;
            Rewarded.RaiseRewardReceived(_showingUnit, new AdReward("reward", 1), _showingInfo!);
        }
        if (_showing != null) Refresh(format);
    }

    private void Answer(Action answer) => _answers.Add(answer);

    // Answers queued by calls are delivered at the next update, each after the call that caused it has returned.
    private void Deliver()
    {
        if (_answers.Count == 0) return;
        _answering.AddRange(_answers);
        _answers.Clear();
        for (int i = 0; i < _answering.Count; i++) _answering[i]();
        _answering.Clear();
    }

    // ---- what the cards show ----

    private void FitScreen()
    {
        ScreenFit.FitScaler(_screens?.canvasScaler, ScreenFit.CheckScreen(Runtime.Graphics.Width, Runtime.Graphics.Height));
    }

    // House ads take the game's levels in turn, passing over the one being played.
    private int NextHouseAd()
    {
        int rows = Math.Max(1, DataParam.createLevel.info.Count);
        _houseAd = _houseAd % rows + 1;
        if (_houseAd == PlayedLevel && rows > 1) _houseAd = _houseAd % rows + 1;
        return _houseAd;
    }

    private string T(string term) => Runtime.Localization.GetTranslation(term);

    private string LevelName(int level) => Runtime.Localization.GetTranslation("level_number", level);

    private string HouseAdLine(int level)
    {
        int template = DataParam.createLevel.PrefabFor(level) ?? level;
        return T("title" + template.ToString(CultureInfo.InvariantCulture));
    }

    private void OpenCard(Format format)
    {
        var s = _screens;
        if (s?.fullScreen == null) return;
        FitScreen();
        bool house = format != Format.AppOpen;
        int level = house ? NextHouseAd() : 0;
        SkeletonData? picture = null;
        if (house)
        {
            int template = DataParam.createLevel.PrefabFor(level) ?? level;
            picture = Runtime.Assets.Load<SkeletonData>("Skeletons/level" + template.ToString(CultureInfo.InvariantCulture));
        }
        if (s.scene != null)
        {
            s.scene.GameObject.SetActive(picture != null);
            if (picture != null)
            {
                s.scene.skeletonDataAsset = picture;
                s.scene.AnimationState.SetAnimation(0, "Win", true);
            }
        }
        s.poster?.SetActive(picture == null);
        if (s.headline != null) s.headline.text = house ? LevelName(level) : T("ad_welcome");
        if (s.body != null) s.body.text = house ? HouseAdLine(level) : T("ad_welcome_body");
        s.cta?.SetActive(format != Format.Rewarded);
        EndCard(false);
        s.progress?.SetActive(format == Format.Rewarded);
        if (s.progressFill != null) s.progressFill.fillAmount = 0;
        s.fullScreen.SetActive(true);
        Refresh(format);
    }

    // A watched video ends on its end card: the call to action where the bar was, the caption above it.
    private void EndCard(bool end)
    {
        var s = _screens;
        if (s == null) return;
        if (end) s.cta?.SetActive(true);
        s.progressTrack?.SetActive(!end);
        var block = s.progress?.GetComponent<RectLayout>();
        if (block != null)
        {
            // Both placements move: a wide card keeps the block beside the picture, only its height changes.
            float y = end ? EndCardCaptionY : BarY;
            block.anchoredPosition = new System.Numerics.Vector2(block.anchoredPosition.X, y);
            if (block.wide != null) block.wide.anchoredPosition = new System.Numerics.Vector2(block.wide.anchoredPosition.X, y);
        }
    }

    // Where the progress block stands on the card: low for the bar, lifted over the call to action at the end.
    private const float BarY = 90, EndCardCaptionY = 170;

    // The close control and the progress bar follow the clock; texts change once a second at most.
    private void Refresh(Format format)
    {
        var s = _screens;
        if (s == null) return;
        bool waiting = format == Format.Interstitial && _elapsed < closeAfterSeconds;
        if (s.close != null) s.close.interactable = !waiting;
        if (s.closeImage != null) s.closeImage.color = waiting ? Color.FromHex("#8C7F78") : Color.FromHex("#F05A5A");
        s.closeIcon?.SetActive(!waiting);
        s.closeCount?.GameObject.SetActive(waiting);
        if (format == Format.Interstitial && waiting)
        {
            int left = (int)MathF.Ceiling(closeAfterSeconds - _elapsed);
            if (left != _shownSecond && s.closeCount != null)
            {
                _shownSecond = left;
                s.closeCount.text = left.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (format != Format.Rewarded) return;
        if (_rewardPaid && s.cta != null && !s.cta.ActiveSelf) EndCard(true);
        float share = rewardedSeconds <= 0 ? 1f : Math.Clamp(_elapsed / rewardedSeconds, 0f, 1f);
        if (s.progressFill != null) s.progressFill.fillAmount = share;
        int secondsLeft = _rewardPaid ? 0 : Math.Max(1, (int)MathF.Ceiling(rewardedSeconds - _elapsed));
        if (secondsLeft != _shownSecond && s.progressCaption != null)
        {
            _shownSecond = secondsLeft;
            s.progressCaption.text = _rewardPaid
                ? T("ad_reward_earned")
                : Runtime.Localization.GetTranslation("ad_reward_in", secondsLeft);
        }
    }
}
