using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// An ad-mediation service as the game uses it: one SDK for the banner, the interstitial, the rewarded
/// video and the app-open ad. Requests go in through the operations; what became of them comes back
/// through the per-format callbacks, always on the main thread and never from inside the call that caused
/// them (a show that fails reports it a frame later, so the caller has finished its own bookkeeping).
/// </summary>
/// <remarks>
/// What the game relies on: one load answer (loaded or load failed) per load request; for each show either
/// displayed then hidden, or display failed; a rewarded video reports its reward before it is hidden; a click
/// on the ad comes before its hidden.
/// </remarks>
public interface IAdMediation
{
    void SetSdkKey(string sdkKey);
    void SetUserId(string userId);

    /// <summary>Starts the SDK; <see cref="SdkInitialized"/> fires once it is ready (at most once per run).</summary>
    void InitializeSdk();
    bool IsInitialized { get; }
    event Action? SdkInitialized;

    /// <summary>Test devices for the requests that follow; returns the configuration's text form.</summary>
    string SetTestDeviceIds(IReadOnlyList<string> deviceIds);

    AdFormatCallbacks Banner { get; }
    AdFormatCallbacks Interstitial { get; }
    AdFormatCallbacks Rewarded { get; }
    AdFormatCallbacks AppOpen { get; }

    /// <summary>Creates the banner for a unit at the bottom centre; it starts loading at once and stays hidden.</summary>
    void CreateBanner(string adUnitId);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);

    /// <summary>Loads a portrait app-open ad for a unit.</summary>
    void LoadAppOpenAd(string adUnitId);
    void ShowAppOpenAd(string adUnitId);
}

/// <summary>What an ad was: the network that filled it, its unit, its format and what it earned (US dollars).</summary>
public sealed record AdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);

/// <summary>Why a load or a show failed: the network's code and its message.</summary>
public sealed record AdError(int Code, string Message);

/// <summary>The reward a rewarded video pays: its label and amount (the game pays its own reward instead).</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>
/// The callbacks of one ad format. Every one carries the ad unit; a subscriber removes its handler before
/// adding it, so it hears each event once however often it sets up.
/// </summary>
public sealed class AdFormatCallbacks
{
    public event Action<string, AdInfo>? Loaded;
    public event Action<string, AdError>? LoadFailed;
    public event Action<string, AdInfo>? Displayed;
    public event Action<string, AdError, AdInfo?>? DisplayFailed;
    public event Action<string, AdInfo>? Hidden;
    public event Action<string, AdReward, AdInfo>? RewardReceived;
    public event Action<string, AdInfo>? RevenuePaid;

    /// <summary>The player pressed the ad itself (its call to action); the ad closes after it.</summary>
    public event Action<string, AdInfo>? Clicked;

    /// <summary>
    /// Hooks up one subscriber's handlers (those it passes; the rest are left as they are). Each is removed
    /// before it is added, so a subscriber that sets up again still hears every event once.
    /// </summary>
    public void Listen(
        Action<string, AdInfo>? loaded = null,
        Action<string, AdError>? loadFailed = null,
        Action<string, AdInfo>? displayed = null,
        Action<string, AdError, AdInfo?>? displayFailed = null,
        Action<string, AdInfo>? hidden = null,
        Action<string, AdReward, AdInfo>? rewardReceived = null,
        Action<string, AdInfo>? revenuePaid = null,
        Action<string, AdInfo>? clicked = null)
    {
        // Adding or removing null changes nothing, so a handler not passed needs no test.
        Loaded -= loaded; Loaded += loaded;
        LoadFailed -= loadFailed; LoadFailed += loadFailed;
        Displayed -= displayed; Displayed += displayed;
        DisplayFailed -= displayFailed; DisplayFailed += displayFailed;
        Hidden -= hidden; Hidden += hidden;
        RewardReceived -= rewardReceived; RewardReceived += rewardReceived;
        RevenuePaid -= revenuePaid; RevenuePaid += revenuePaid;
        Clicked -= clicked; Clicked += clicked;
    }

    // The SDK side raises them.
    public void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, AdError error, AdInfo? info) => DisplayFailed?.Invoke(unit, error, info);
    public void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);
    public void RaiseRewardReceived(string unit, AdReward reward, AdInfo info) => RewardReceived?.Invoke(unit, reward, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
    public void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);
}
