using System.Globalization;

namespace LittleFixes.Game;

// The catalogue of analytics and attribution events: every event of the game, its name, parameters and guard.
public sealed partial class EventController
{
    /// <summary>The zero prefix of the last level event ("00", "0" or ""); <see cref="AB_PLAY_LEVEL"/> reuses it.</summary>
    public static string nameTempParam = "";

    /// <summary>The analytics service; tests hand in their own. Empty until an event controller has started.</summary>
    public static IAnalytics? analytics;

    /// <summary>The install-attribution service; tests hand in their own.</summary>
    public static IAttribution? attribution;

    private static EventStreams? _streams;

    /// <summary>The desktop build's event files and uploads, made once per run by the first controller to start.</summary>
    public static EventStreams? Streams => _streams;

    /// <summary>Makes the services from the live controller's settings, unless they exist or tests gave their own.</summary>
    public static void EnsureServices()
    {
        if (analytics != null && attribution != null) return;
        var c = instance.Alive() ? instance! : null;
        if (c == null) return;
        _streams ??= new EventStreams(c.Runtime.DataDirectory, c.urlCollector, c.Runtime.AppVersion, c.Runtime.Clock, c.Log);
        analytics ??= _streams.Analytics;
        attribution ??= _streams.Attribution;
    }

    /// <summary>
    /// The end of the run: gives the uploads up to <paramref name="grace"/> to send what they hold (the rest
    /// waits on disk for the next launch), closes the files, and forgets the services.
    /// </summary>
    public static void CloseServices(TimeSpan grace)
    {
        var streams = _streams;
        _streams = null;
        analytics = null;
        attribution = null;
        streams?.Close(grace);
    }

    /// <summary>A fresh launch's values.</summary>
    public static void ResetStatics()
    {
        CloseServices(TimeSpan.Zero);
        instance = null;
        fireBaseInitDone = false;
        nameTempParam = "";
    }

    // ---- values built into names ----

    /// <summary>Levels 0 to 999 read as three digits: "00" up to 9, "0" from 10 to 99, nothing from 100.</summary>
    public static string ZeroPrefix(int n) => n <= 9 ? "00" : n <= 99 ? "0" : "";

    private static string Version => DataParam.createLevel.version ?? "";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Send(string name, string param, string value) =>
        analytics?.LogEvent(name, [new AnalyticsParameter(param, value)]);

    private static void SendBare(string name) => analytics?.LogEvent(name);

    private static void SendAttribution(string name) =>
        attribution?.SendEvent(name, new Dictionary<string, string>(1, StringComparer.Ordinal) { [name] = "" });

    // Level events: the prefix is stored for AB_PLAY_LEVEL before it is used.
    private static void LevelEvent(string name, string param, string text, int n)
    {
        if (!fireBaseInitDone) return;
        string z = ZeroPrefix(n);
        nameTempParam = z;
        Send(name, param, text + z + N(n));
    }

    // ---- level events ----

    public static void PLAY_LEVEL_EVENT(int n)
    {
        LevelEvent(Version + "_play_level_event", "play_level_para", "play_level_", n);
        AB_PLAY_LEVEL(n);
    }

    public static void WIN_LEVEL_EVENT(int n)
    {
        LevelEvent(Version + "_win_level_event", "win_level_para", "win_level_", n);
        AF_LEVEL_ACHIEVED();
    }

    public static void LOSE_LEVEL_EVENT(int n) => LevelEvent(Version + "_lose_level_event", "lose_level_para", "lose_level_", n);

    public static void SKIP_LEVEL_NAME(int n) => LevelEvent("skip_level_name", "skip_level_para", "skip_level_", n);

    public static void HINT_LEVEL_NAME(int n) => LevelEvent("hint_level_name", "hint_level_para", "hint_level_", n);

    // ---- totals ----

    public static void SUM_INTER_ALL_GAME()
    {
        if (fireBaseInitDone) Send(Version + "_inter_show_all_game", "inter_show_all_game_para", "inter_show_all_game_value");
    }

    public static void SUM_VIDEO_SHOW_NAME(string s)
    {
        if (fireBaseInitDone) Send(Version + "_video_show_all_game", "video_show_all_game_para", "video_showed_" + s);
    }

    // ---- counters: only the listed counts send ----

    public static void AB_INTER(int n)
    {
        if (fireBaseInitDone && n is 5 or 15 or 30) SendBare("ab_inter_show_" + N(n));
    }

    public static void AB_VIDEO(int n)
    {
        if (fireBaseInitDone && n is 5 or 10 or 30) SendBare("ab_video_show_" + N(n));
    }

    public static void AB_HINT(int n)
    {
        if (fireBaseInitDone && n is 5 or 10 or 20) SendBare("ab_hint_" + N(n));
    }

    public static void AB_PLAY_LEVEL(int n)
    {
        if (fireBaseInitDone && n is 5 or 25 or 50 or 100) SendBare("ab_play_level_" + nameTempParam + N(n));
    }

    public static void AB_INTER_ID(string s)
    {
        if (fireBaseInitDone) SendBare("ab_inter_id_" + s);
    }

    // ---- clicks and funnels ----

    public static void FOLLOW_BUTTON_MAIN(string s)
    {
        if (fireBaseInitDone) Send("main_click", "main_para", "main_" + s + "_click");
    }

    public static void FOLLOW_BUTTON_GAMEPLAY(string s)
    {
        if (fireBaseInitDone) Send("game_play", "game_play_para", s + "level_click");
    }

    public static void FLOW_FIRST_OPEN(string s)
    {
        if (fireBaseInitDone) Send("flow_first_open", "flow_first_open_para", "flow_" + s);
    }

    public static void MORE_GAME()
    {
        if (fireBaseInitDone) Send("more_game", "more_game_para", "more_game_click");
    }

    public static void INTRO_EVENT(string s)
    {
        if (fireBaseInitDone) Send("intro_event", "intro_para", s);
    }

    // ---- ad revenue: sent whether or not the start-up succeeded ----

    /// <summary>
    /// An ad's revenue as the mediation SDK reports it. The first argument is not used: the unit reported is
    /// the one of the ad information.
    /// </summary>
    public static void OnAdRevenuePaidEvent(string adUnitId, string networkName, string adUnitIdentifier, string adFormat, double revenue) =>
        analytics?.LogEvent("ad_impression",
        [
            new AnalyticsParameter("ad_platform", "AppLovin"),
            new AnalyticsParameter("ad_source", networkName ?? ""),
            new AnalyticsParameter("ad_unit_name", adUnitIdentifier ?? ""),
            new AnalyticsParameter("ad_format", adFormat ?? ""),
            new AnalyticsParameter("value", revenue),
            new AnalyticsParameter("currency", "USD"),
        ]);

    // ---- attribution: no guard ----

    public static void AF_INTERS_AD_ELIGIBLE() => SendAttribution("af_inters_ad_eligible");

    public static void AF_INTERS_API_CALLED() => SendAttribution("af_inters_api_called");

    public static void AF_INTERS_DISPLAYED()
    {
        SendAttribution("af_inters_displayed");
        instance?.Log.Marker("==========event inter");
    }

    public static void AF_VIDEO_AD_ELIGIBLE() => SendAttribution("af_rewarded_ad_eligible");

    public static void AF_VIDEO_API_CALLED() => SendAttribution("af_rewarded_api_called");

    public static void AF_VIDEO_DISPLAYED() => SendAttribution("af_rewarded_ad_displayed");

    public static void AF_LEVEL_ACHIEVED() => SendAttribution("af_level_achieved");

    public static void SHOW_INTER_APPFLYER(int n) => SendAttribution("inter_show_" + N(n));

    public static void SHOW_VIDEO_APPFLYER(int n) => SendAttribution("video_show_" + N(n));
}
