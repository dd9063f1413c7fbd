namespace LittleFixes.Game;

/// <summary>
/// The analytics the ad controller reports as an ad lives: the event catalogue implements it and hands
/// itself to <see cref="AdsController.reports"/>. Until one is given the ads run unreported.
/// </summary>
public interface IAdReports
{
    void AF_INTERS_AD_ELIGIBLE();
    void AF_INTERS_API_CALLED();
    void AF_INTERS_DISPLAYED();
    void SUM_INTER_ALL_GAME();
    void AB_INTER(int count);
    void SHOW_INTER_APPFLYER(int count);

    void AF_VIDEO_AD_ELIGIBLE();
    void AF_VIDEO_API_CALLED();
    void AF_VIDEO_DISPLAYED();
    void SUM_VIDEO_SHOW_NAME(string placement);
    void SKIP_LEVEL_NAME(int level);
    void HINT_LEVEL_NAME(int level);
    void AB_VIDEO(int count);
    void SHOW_VIDEO_APPFLYER(int count);

    /// <summary>Revenue of any format, with the ad's network, unit, format and value as the SDK gave them.</summary>
    void OnAdRevenuePaidEvent(string adUnitId, AdInfo info);
}
