namespace LittleFixes.Game;

/// <summary>
/// Interstitial pacing: one may show only when more than the interval has passed since the last
/// one closed (or since launch). A pending after-ad action is never replaced.
/// </summary>
public static class InterstitialPacing
{
    /// <summary>Leaving a level for home may show one once the player has reached this level.</summary>
    public const int BackHomeFromLevel = 5;

    /// <summary>A won level may show one before its panel once the player has reached this level.</summary>
    public const int WinFromLevel = 3;

    /// <summary>Shows an interstitial when the interval allows; true when one was asked for, with the action to run after it pending.</summary>
    public static bool TryShow(Action_Affter_OffInter action, IInterstitialAds? ads, State_Affter_OffInter pending, DateTime now, Log log)
    {
        DataParam.lastShowInter = now;
        if ((DataParam.lastShowInter - DataParam.beginShowInter).TotalSeconds <= DataParam.timeDelayShowAds) return false;
        if (ads == null) return false;
        if (!pending.isSet)
        {
            pending.action = action;
            pending.isSet = true;
        }
        ads.TestWaitShowInter();
        if (AdsController.instance.Alive()) AdsController.instance!.reports?.AF_INTERS_AD_ELIGIBLE();
        // NOTE: odd as it reads (and on the error channel), this is the game's own record that an interstitial
        // was asked for, not a leftover; keep it word for word.
        log.Marker("========= show inter");
        return true;
    }
}
