namespace LittleFixes.Game;

/// <summary>What to do once an interstitial has closed (or could not be shown).</summary>
public enum Action_Affter_OffInter
{
    visibleWin = 0,
    backHome = 1,
}
