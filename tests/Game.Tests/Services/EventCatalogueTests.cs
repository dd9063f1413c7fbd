/*
 * Runs the static operations of EventController by name, through reflection, and compares the text
 * that reached a recording pair of services with an expected line. The constructor puts the static
 * state back, sets the version prefix and installs a new recorder, so a case does not see what an
 * earlier one left. A test then switches fireBaseInitDone itself or relies on the reset having
 * left it false. Call returns what the recorder holds since it was installed or last cleared, so a
 * test that calls twice must clear it in between.
 */
using System.Reflection;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>
/// Every operation of the event catalogue: the event it sends (name, parameters, service) and its guard,
/// with the analytics start-up done and not done. Events are written "A name p=v" for the analytics
/// service and "T name k=v" for the attribution service; several are joined with " | ".
/// </summary>
[Collection("launcher")]
public sealed class EventCatalogueTests : IDisposable
{
    /// <summary>
    /// Collects analytics and attribution events in one list, so the order between the two services
    /// can be checked as well.
    /// </summary>
    private readonly RecordingServices _sent;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each data row and not
    /// just once for the class.
    /// </summary>
    public EventCatalogueTests()
    {
        // The reset comes before the version and the recorder are set, so it cannot undo either of
        // them.
        GameStatics.Reset();
        DataParam.createLevel.version = "ver1.0";
        _sent = new RecordingServices().Install();
    }

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Looks the operation up by its exact name among the public static methods. A name that does
    /// not exist gives null and the Invoke below then throws, so renaming an operation breaks its
    /// rows at run time and not at compile time. The result is the empty string when nothing was
    /// sent.
    /// </summary>
    private string Call(string operation, object? argument)
    {
        var method = typeof(EventController).GetMethod(operation, BindingFlags.Public | BindingFlags.Static)!;
        // A null argument means an operation without parameters, so these rows cannot pass null as
        // a value. Otherwise the type in the row must fit the parameter: a level is given as an
        // int, a name as a string.
        method.Invoke(null, argument == null ? [] : [argument]);
        return string.Join(" | ", _sent.Events);
    }

    /// <summary>
    /// Levels are padded to three digits, so 7 becomes 007 while 1000 stays as it is. Levels 5, 25,
    /// 50 and 100 add a second, ab_ event; 7 and 101 show that other levels do not. The ab counters
    /// have different steps: 15 is reported by AB_INTER but not by AB_VIDEO, and 10 the other way
    /// round. An empty expectation means the call must send nothing.
    /// </summary>
    [Theory]
    // operation, argument, events sent once the start-up is done
    [InlineData("PLAY_LEVEL_EVENT", 7, "A ver1.0_play_level_event play_level_para=play_level_007")]
    [InlineData("PLAY_LEVEL_EVENT", 5, "A ver1.0_play_level_event play_level_para=play_level_005 | A ab_play_level_005")]
    [InlineData("PLAY_LEVEL_EVENT", 25, "A ver1.0_play_level_event play_level_para=play_level_025 | A ab_play_level_025")]
    [InlineData("PLAY_LEVEL_EVENT", 50, "A ver1.0_play_level_event play_level_para=play_level_050 | A ab_play_level_050")]
    [InlineData("PLAY_LEVEL_EVENT", 100, "A ver1.0_play_level_event play_level_para=play_level_100 | A ab_play_level_100")]
    [InlineData("PLAY_LEVEL_EVENT", 101, "A ver1.0_play_level_event play_level_para=play_level_101")]
    [InlineData("WIN_LEVEL_EVENT", 7, "A ver1.0_win_level_event win_level_para=win_level_007 | T af_level_achieved af_level_achieved=")]
    [InlineData("LOSE_LEVEL_EVENT", 10, "A ver1.0_lose_level_event lose_level_para=lose_level_010")]
    [InlineData("SKIP_LEVEL_NAME", 99, "A skip_level_name skip_level_para=skip_level_099")]
    [InlineData("HINT_LEVEL_NAME", 1000, "A hint_level_name hint_level_para=hint_level_1000")]
    [InlineData("HINT_LEVEL_NAME", 0, "A hint_level_name hint_level_para=hint_level_000")]
    [InlineData("SUM_INTER_ALL_GAME", null, "A ver1.0_inter_show_all_game inter_show_all_game_para=inter_show_all_game_value")]
    [InlineData("SUM_VIDEO_SHOW_NAME", "hint", "A ver1.0_video_show_all_game video_show_all_game_para=video_showed_hint")]
    [InlineData("AB_INTER", 5, "A ab_inter_show_5")]
    [InlineData("AB_INTER", 10, "")]
    [InlineData("AB_INTER", 15, "A ab_inter_show_15")]
    [InlineData("AB_INTER", 30, "A ab_inter_show_30")]
    [InlineData("AB_INTER", 45, "")]
    [InlineData("AB_VIDEO", 10, "A ab_video_show_10")]
    [InlineData("AB_VIDEO", 15, "")]
    [InlineData("AB_VIDEO", 30, "A ab_video_show_30")]
    [InlineData("AB_HINT", 20, "A ab_hint_20")]
    [InlineData("AB_HINT", 15, "")]
    [InlineData("AB_PLAY_LEVEL", 4, "")]
    [InlineData("AB_INTER_ID", "x7", "A ab_inter_id_x7")]
    [InlineData("FOLLOW_BUTTON_MAIN", "setting", "A main_click main_para=main_setting_click")]
    [InlineData("FOLLOW_BUTTON_GAMEPLAY", "hint", "A game_play game_play_para=hintlevel_click")]
    [InlineData("FOLLOW_BUTTON_GAMEPLAY", "setting", "A game_play game_play_para=settinglevel_click")]
    [InlineData("FLOW_FIRST_OPEN", "home", "A flow_first_open flow_first_open_para=flow_home")]
    [InlineData("MORE_GAME", null, "A more_game more_game_para=more_game_click")]
    [InlineData("INTRO_EVENT", "page2", "A intro_event intro_para=page2")]
    [InlineData("AF_INTERS_AD_ELIGIBLE", null, "T af_inters_ad_eligible af_inters_ad_eligible=")]
    [InlineData("AF_INTERS_API_CALLED", null, "T af_inters_api_called af_inters_api_called=")]
    [InlineData("AF_INTERS_DISPLAYED", null, "T af_inters_displayed af_inters_displayed=")]
    [InlineData("AF_VIDEO_AD_ELIGIBLE", null, "T af_rewarded_ad_eligible af_rewarded_ad_eligible=")]
    [InlineData("AF_VIDEO_API_CALLED", null, "T af_rewarded_api_called af_rewarded_api_called=")]
    [InlineData("AF_VIDEO_DISPLAYED", null, "T af_rewarded_ad_displayed af_rewarded_ad_displayed=")]
    [InlineData("AF_LEVEL_ACHIEVED", null, "T af_level_achieved af_level_achieved=")]
    [InlineData("SHOW_INTER_APPFLYER", 5, "T inter_show_5 inter_show_5=")]
    [InlineData("SHOW_VIDEO_APPFLYER", 2, "T video_show_2 video_show_2=")]
    public void Once_started_each_operation_sends_its_event(string operation, object? argument, string sent)
    {
        EventController.fireBaseInitDone = true;
        Assert.Equal(sent, Call(operation, argument));
    }

    /// <summary>
    /// WIN_LEVEL_EVENT is the telling row: it sends to both services once started, and here just
    /// its attribution half is left.
    /// </summary>
    [Theory]
    // operation, argument, what still goes out before the analytics start-up succeeded: attribution only
    [InlineData("PLAY_LEVEL_EVENT", 5, "")]
    [InlineData("WIN_LEVEL_EVENT", 7, "T af_level_achieved af_level_achieved=")]
    [InlineData("SKIP_LEVEL_NAME", 3, "")]
    [InlineData("HINT_LEVEL_NAME", 3, "")]
    [InlineData("SUM_INTER_ALL_GAME", null, "")]
    [InlineData("SUM_VIDEO_SHOW_NAME", "hint", "")]
    [InlineData("AB_INTER", 15, "")]
    [InlineData("AB_PLAY_LEVEL", 5, "")]
    [InlineData("FOLLOW_BUTTON_MAIN", "setting", "")]
    [InlineData("FOLLOW_BUTTON_GAMEPLAY", "hint", "")]
    [InlineData("MORE_GAME", null, "")]
    [InlineData("AF_INTERS_DISPLAYED", null, "T af_inters_displayed af_inters_displayed=")]
    [InlineData("AF_VIDEO_DISPLAYED", null, "T af_rewarded_ad_displayed af_rewarded_ad_displayed=")]
    [InlineData("SHOW_INTER_APPFLYER", 10, "T inter_show_10 inter_show_10=")]
    public void Before_the_start_up_only_attribution_events_go_out(string operation, object? argument, string sent)
    {
        // Checks the starting point, because the empty expectations below prove the guard only
        // while the flag is false.
        Assert.False(EventController.fireBaseInitDone);
        Assert.Equal(sent, Call(operation, argument));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ad_revenue_is_reported_in_order_with_a_double_value_whether_started_or_not(bool started)
    {
        // The flag takes both values and the expectation stays the same, which shows that this
        // operation does not depend on it.
        EventController.fireBaseInitDone = started;
        // The first argument must not turn up in the event; ad_unit_name comes from the third. The
        // d after 0.0125 in the expected text marks a value that arrived as a double.
        EventController.OnAdRevenuePaidEvent("ignored-unit", "HouseAds", "unit-7", "INTER", 0.0125);
        Assert.Equal(
            "A ad_impression ad_platform=AppLovin; ad_source=HouseAds; ad_unit_name=unit-7; ad_format=INTER; value=0.0125d; currency=USD",
            Assert.Single(_sent.Events));
    }

    /// <summary>
    /// Level 7 leaves "00", so counter 50 goes out as 0050; level 70 leaves "0", giving 050; level
    /// 700 leaves nothing, giving 50. The counter does not work out a prefix from its own number.
    /// </summary>
    [Theory]
    // level events leave their zero prefix behind; the play-level counter takes whatever was left
    [InlineData("HINT_LEVEL_NAME", 7, "A ab_play_level_0050")]
    [InlineData("SKIP_LEVEL_NAME", 70, "A ab_play_level_050")]
    [InlineData("LOSE_LEVEL_EVENT", 700, "A ab_play_level_50")]
    public void The_play_level_counter_uses_the_prefix_of_the_last_level_event(string levelEvent, int level, string counter)
    {
        EventController.fireBaseInitDone = true;
        Call(levelEvent, level);
        // Drops the level event, which Call would otherwise return in front of the counter.
        _sent.Clear();
        Assert.Equal(counter, Call("AB_PLAY_LEVEL", 50));
    }

    /// <summary>
    /// The limits are 10 and 100: 9 still gets two zeros, 10 gets one, 99 still one and 100 none. A
    /// negative level counts as being below 10.
    /// </summary>
    [Theory]
    [InlineData(-1, "00")]
    [InlineData(0, "00")]
    [InlineData(9, "00")]
    [InlineData(10, "0")]
    [InlineData(99, "0")]
    [InlineData(100, "")]
    [InlineData(1000, "")]
    public void Zero_prefixes_make_levels_up_to_999_three_digits(int level, string prefix) =>
        Assert.Equal(prefix, EventController.ZeroPrefix(level));

    [Fact]
    public void The_version_prefix_is_that_of_the_catalogue_in_use()
    {
        EventController.fireBaseInitDone = true;
        // Replaces the version set by the constructor. The new text shows up in the event, so the
        // prefix is read when the operation is called; the attribution event carries no version.
        DataParam.createLevel.version = "remote-7";
        Assert.Equal("A remote-7_win_level_event win_level_para=win_level_012 | T af_level_achieved af_level_achieved=", Call("WIN_LEVEL_EVENT", 12));
    }
}
