/*
 * Hands each ad report straight to the static EventController operation of the same name, so code
 * that holds an IAdReports reaches the event catalogue without naming that static class. Nothing
 * is checked, counted or stored here, not even whether the analytics services have started.
 */
namespace LittleFixes.Game;

/// <summary>The ad controller's reports, sent through the event catalogue.</summary>
public sealed class EventReports : IAdReports
{
    /// <summary>
    /// One object serves every caller, since it has no fields of its own to keep apart.
    /// </summary>
    public static readonly EventReports Instance = new();

    private EventReports() { }

    public void AF_INTERS_AD_ELIGIBLE() => EventController.AF_INTERS_AD_ELIGIBLE();
    public void AF_INTERS_API_CALLED() => EventController.AF_INTERS_API_CALLED();
    public void AF_INTERS_DISPLAYED() => EventController.AF_INTERS_DISPLAYED();
    public void SUM_INTER_ALL_GAME() => EventController.SUM_INTER_ALL_GAME();
    public void AB_INTER(int count) => EventController.AB_INTER(count);
    public void SHOW_INTER_APPFLYER(int count) => EventController.SHOW_INTER_APPFLYER(count);
    public void AF_VIDEO_AD_ELIGIBLE() => EventController.AF_VIDEO_AD_ELIGIBLE();
    public void AF_VIDEO_API_CALLED() => EventController.AF_VIDEO_API_CALLED();
    public void AF_VIDEO_DISPLAYED() => EventController.AF_VIDEO_DISPLAYED();
    public void SUM_VIDEO_SHOW_NAME(string placement) => EventController.SUM_VIDEO_SHOW_NAME(placement);
    public void SKIP_LEVEL_NAME(int level) => EventController.SKIP_LEVEL_NAME(level);
    public void HINT_LEVEL_NAME(int level) => EventController.HINT_LEVEL_NAME(level);
    public void AB_VIDEO(int count) => EventController.AB_VIDEO(count);
    public void SHOW_VIDEO_APPFLYER(int count) => EventController.SHOW_VIDEO_APPFLYER(count);

    /// <summary>
    /// Unpacks the ad info into separate arguments, passed by position; the caller's adUnitId and
    /// the info's own AdUnitIdentifier both go along, uncompared.
    /// </summary>
    public void OnAdRevenuePaidEvent(string adUnitId, AdInfo info) =>
        EventController.OnAdRevenuePaidEvent(adUnitId, info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue);
}
