/*
 * Drives the hidden test panel from outside: a test joins script lines into one text, has AppRun
 * play it, and checks the JSON snapshots that come back, one for each "state" line in script
 * order. What a snapshot can't show is read from the run's data directory once the play is over:
 * analytics.jsonl, prefs.json and game.log. Scripts start with Home, and those that need the panel
 * go on with Open before they click its buttons. The "launcher" collection keeps these tests from
 * running in parallel with others that share the game's class-wide values.
 */
using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.TestTools;

/// <summary>The hidden test tools played through the real game headless: the gesture that opens them and each tool.</summary>
[Collection("launcher")]
public sealed class TestPanelRunnerTests : IDisposable
{
    /// <summary>
    /// Waits out the start-up bar, which takes 3.3 s, so that the clicks after it land on the home
    /// screen.
    /// </summary>
    private const string Home = "wait 3.6\n";
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each InlineData row, so no two
    /// cases share a run or its data directory.
    /// </summary>
    private readonly AppRun _run = new("testtools");

    public void Dispose() => _run.Dispose();

    // Seven taps on the logo, frames apart (a click takes two frames).
    private static string Taps(int taps, int framesBetween) => string.Concat(Enumerable.Repeat($"click Logo\nframes {framesBetween}\n", taps));

    /// <summary>
    /// The quickest row of the gesture theory below: a tap every 8 frames, two for the click and
    /// six between, well inside the 3 s limit.
    /// </summary>
    private static string Open => Taps(7, 6);

    private static JsonElement Tools(JsonElement state) => state.GetProperty("testTools");
    private static bool PanelShown(JsonElement state) => state.GetProperty("shown").GetProperty("TestPanel").GetBoolean();
    private static JsonElement Save(JsonElement state) => state.GetProperty("save");

    // The game's number of levels: total_level of the start-up scene.
    private static int Total
    {
        get
        {
            // Read from the scene in the test's output folder, so the expectations follow the
            // game's data when levels are added. Without a match the group is empty and int.Parse
            // throws, so a renamed field fails loudly.
            var loading = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Scenes", "Loading.json"));
            var total = System.Text.RegularExpressions.Regex.Match(loading, "\"total_level\":\\s*(\\d+)");
            return int.Parse(total.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so the InlineData rows carry placeholders that are
    /// filled in here at run time. With 50 levels, "{T+1}" would become 51 and "{T}" 50.
    /// </summary>
    private static string Fill(string text) =>
        text.Replace("{T+1}", (Total + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{T}", Total.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(7, 6, true)]    // 7 taps in about 0.9 s
    [InlineData(6, 6, false)]   // one short
    [InlineData(7, 33, false)]  // 7 taps over 3.5 s
    [InlineData(9, 33, false)]  // never 7 within 3 s
    [InlineData(7, 20, true)]   // 7 taps in about 2.3 s
    public void Seven_taps_on_the_logo_within_3_s_open_the_panel_and_nothing_else_does(int taps, int framesBetween, bool opens)
    {
        // The first snapshot, taken before any tap, proves the panel starts closed and disabled;
        // the second shows what the taps did. For the nine-tap row, taps come 35 frames apart, so
        // any seven in a row span 6 × 35 = 210 frames, 3.5 s at 60 a second.
        var states = _run.Play(Home + "state\n" + Taps(taps, framesBetween) + "state\n");
        Assert.False(PanelShown(states[0]));
        Assert.False(Tools(states[0]).GetProperty("enabled").GetBoolean());
        Assert.Equal(opens, PanelShown(states[1]));
        Assert.Equal(opens, Tools(states[1]).GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void From_the_opening_on_analytics_mark_the_session_as_a_test_session()
    {
        // Starting a level after the opening gives the log later events to check for the mark.
        _run.Play(Home + Open + "click btnNextLevel\nwait 1\n");
        var events = File.ReadAllLines(Path.Combine(_run.Data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        int opened = events.FindIndex(e => e.GetProperty("name").GetString() == "test_session");
        Assert.True(opened >= 0, "the opening is an event of its own");
        // An event's params are a list of [name, value] pairs, not an object, so the mark is
        // searched for by position: name at 0, value at 1.
        static bool Marked(JsonElement e) => e.GetProperty("params").EnumerateArray().Any(p => p[0].GetString() == "test_session" && p[1].GetString() == "1");
        Assert.All(events.Take(opened), e => Assert.False(Marked(e)));
        // Assert.All passes on an empty list, and Skip(opened) still includes the opening event
        // itself; this makes sure at least one later event is checked too.
        Assert.True(events.Count > opened + 1, "the level played after it sent events");
        Assert.All(events.Skip(opened), e => Assert.True(Marked(e)));
    }

    /// <summary>
    /// A null level means the input is refused: the message appears and the panel stays open. An
    /// accepted number leaves the message empty and closes the panel.
    /// </summary>
    [Theory]
    [InlineData("", "type a level number first", null)]
    [InlineData("0", "there is no level 0: levels go from 1 to {T}", null)]
    [InlineData("{T+1}", "there is no level {T+1}: levels go from 1 to {T}", null)]
    [InlineData("-2", "there is no level -2: levels go from 1 to {T}", null)]
    [InlineData("7", "", 7)]
    [InlineData("{T}", "", 0)]
    public void Load_level_plays_the_typed_level_and_refuses_one_out_of_range_with_a_message(string typed, string message, int? level)
    {
        // {T} is the game's number of levels (level 0 below stands for it), {T+1} the first past it.
        typed = Fill(typed);
        message = Fill(message);
        if (level == 0) level = Total;
        // The field must be clicked before typing so that it takes the keys. The empty row skips
        // both, leaving the field as the panel opened it.
        var type = typed.Length > 0 ? $"click LevelField\ntype {typed}\n" : "";
        var states = _run.Play(Home + Open + type + "click btnLoadLevel\nwait 0.5\nstate\n");
        var s = states[0];
        Assert.Equal(message, Tools(s).GetProperty("message").GetString());
        Assert.Equal(level == null, PanelShown(s));
        if (level == null)
        {
            // A refusal must not start anything: the snapshot's level is JSON null while no level
            // is being played.
            Assert.Equal(JsonValueKind.Null, s.GetProperty("level").ValueKind);
            return;
        }
        Assert.Equal(level, s.GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.Equal($"Level {level}", s.GetProperty("level").GetProperty("label").GetString());
        // Jumping to a level also raises the saved progress to it, so typing 7 leaves
        // hightestLevel at 7.
        Assert.Equal(level, Save(s).GetProperty("hightestLevel").GetInt32());
    }

    [Fact]
    public void Next_level_and_a_double_tap_on_the_level_label_go_on_to_the_next_level()
    {
        // Next level pressed from the home screen starts level 1, the double tap moves on to 2,
        // and two taps a second apart leave it at 2.
        var states = _run.Play(Home + Open + "click btnNextLevel\nwait 0.5\nstate\n" +
                               "click LevelLabel\nclick LevelLabel\nwait 0.5\nstate\n" +
                               // Two taps far apart are no double tap.
                               "click LevelLabel\nwait 1\nclick LevelLabel\nwait 0.5\nstate\n");
        Assert.False(PanelShown(states[0]));
        Assert.Equal(new[] { 1, 2, 2 }, states.Select(s => s.GetProperty("level").GetProperty("currentLevel").GetInt32()));
    }

    [Fact]
    public void Without_the_gesture_the_level_label_is_no_button()
    {
        // Starts level 1 with the ordinary play button and repeats the double tap that skips a
        // level once the tools are enabled; here it must do nothing.
        var states = _run.Play(Home + "click BtnPlayGame\nwait 2\nclick LevelLabel\nclick LevelLabel\nwait 0.5\nstate\n");
        Assert.Equal(1, states[0].GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.False(Tools(states[0]).GetProperty("enabled").GetBoolean());
    }

    [Fact]
    public void Unlock_all_opens_every_level_and_the_ads_switch_turns_OFF_ads_both_ways()
    {
        // The first snapshot precedes any press of the ads button, so it records the starting
        // value, false; the two presses then turn it to true and back.
        var states = _run.Play(Home + Open + "click btnUnlockAll\nstate\nclick btnAds\nstate\nclick btnAds\nstate\n");
        Assert.Equal(Total, Save(states[0]).GetProperty("hightestLevel").GetInt32());
        Assert.Equal(Fill("every level is open ({T})"), Tools(states[0]).GetProperty("message").GetString());
        Assert.Equal(new[] { false, true, false }, states.Select(s => Tools(s).GetProperty("OFF_ads").GetBoolean()));
        Assert.Equal("ads are on", Tools(states[2]).GetProperty("message").GetString());
    }

    // The local ad network loads each format within a second of the start-up; each button shows its own.
    [Theory]
    [InlineData("btnBanner", "banner", true)]
    [InlineData("btnInterstitial", "showing", "interstitial")]
    [InlineData("btnRewarded", "showing", "rewarded")]
    public void Each_ad_format_shows_from_its_button(string button, string field, object expected)
    {
        // The extra two seconds let the ad formats finish loading before a button asks for one.
        var states = _run.Play(Home + "wait 2\n" + Open + $"click {button}\nwait 0.5\nstate\n");
        var ads = states[0].GetProperty("ads").GetProperty(field);
        // The expected value's type picks the reading: the banner has a true/false field of its
        // own, while the other formats are named in "showing".
        if (expected is bool b) Assert.Equal(b, ads.GetBoolean());
        else Assert.Equal((string)expected, ads.GetString());
    }

    [Fact]
    public void The_app_open_button_shows_the_app_open_ad_though_remote_configuration_keeps_them_off()
    {
        // The button must work even though ShowOpenAds is false, so both facts are checked in the
        // same snapshot.
        var states = _run.Play(Home + "wait 2\n" + Open + "click btnAppOpen\nwait 0.5\nstate\n");
        Assert.Equal("appopen", states[0].GetProperty("ads").GetProperty("showing").GetString());
        Assert.False(states[0].GetProperty("params").GetProperty("ShowOpenAds").GetBoolean());
    }

    [Fact]
    public void Reset_the_save_asks_first_and_keeps_the_old_record_aside()
    {
        // A level is played and left first, so the save holds more than the unlock. The three
        // snapshots are taken with the question open, after No, and after Yes; only the last may
        // show an empty record.
        var states = _run.Play(Home + "click BtnPlayGame\nwait 2\nkey Escape\nwait 1\n" + Open + "click btnUnlockAll\nclick btnResetSave\nstate\n" +
                               "click btnNo\nstate\nclick btnResetSave\nclick btnYes\nstate\n");
        Assert.Equal(new[] { Total, Total, 0 }, states.Select(s => Save(s).GetProperty("hightestLevel").GetInt32()));
        Assert.True(Save(states[0]).GetProperty("session").GetInt32() > 0);
        Assert.Equal(0, Save(states[2]).GetProperty("session").GetInt32());
        Assert.True(states[2].GetProperty("shown").GetProperty("Home").GetBoolean());

        // Prefs hold each save as JSON text inside a string, hence the second parse. The replaced
        // record must survive under "savedata.bad" with its unlocked levels, while "savedata"
        // already holds the fresh one on disk.
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_run.Data, "prefs.json"))).RootElement;
        var kept = JsonDocument.Parse(prefs.GetProperty("savedata.bad").GetString()!).RootElement;
        Assert.Equal(Total, kept.GetProperty("hightestLevel").GetInt32());
        var fresh = JsonDocument.Parse(prefs.GetProperty("savedata").GetString()!).RootElement;
        Assert.Equal(0, fresh.GetProperty("hightestLevel").GetInt32());
    }

    [Fact]
    public void The_log_view_shows_the_end_of_game_log()
    {
        var states = _run.Play(Home + Open + "click btnLog\nstate\nclick btnBack\nstate\n");
        // Counted after the run has ended, so for a log under 200 lines the equality also relies
        // on nothing being written after the view read it.
        int lines = File.ReadAllLines(Path.Combine(_run.Data, "game.log")).Length;
        Assert.Equal(Math.Min(200, lines), Tools(states[0]).GetProperty("logLines").GetInt32());
        Assert.Equal(0, Tools(states[1]).GetProperty("logLines").GetInt32());
        Assert.Contains("log test tools opened: this run is a test session", File.ReadAllLines(Path.Combine(_run.Data, "game.log")));
    }

    [Fact]
    public void The_log_tail_keeps_the_last_200_lines_of_a_longer_file()
    {
        var file = Path.Combine(_run.Dir, "long.log");
        File.WriteAllLines(file, Enumerable.Range(1, 250).Select(i => $"log line {i}"));
        var tail = LogTail.Read(file, 200);
        Assert.Equal(200, tail.Count);
        Assert.Equal(("log line 51", "log line 250"), (tail[0], tail[^1]));
        // A missing file gives a single line in parentheses instead of an exception, so the view
        // has something to show.
        Assert.StartsWith("(", Assert.Single(LogTail.Read(Path.Combine(_run.Dir, "none.log"), 200)));
    }
}
