namespace LittleFixes.Game;

/// <summary>An interstitial network as the pacing rule sees it: asked to prepare and show one.</summary>
public interface IInterstitialAds
{
    /// <summary>Prepares and shows an interstitial; the pending after-ad action runs when it closes or fails.</summary>
    void TestWaitShowInter();
}
