/*
 * Holds an action beside a separate flag; setting one leaves the other unchanged.
 */
namespace LittleFixes.Game;

/// <summary>The pending after-interstitial action.</summary>
public sealed class State_Affter_OffInter
{
    public Action_Affter_OffInter action = Action_Affter_OffInter.visibleWin;
    public bool isSet;
}
