/*
 * Runs the whole game in process and checks how ads interrupt and resume play. Each test joins
 * script commands into one text and ad settings into another; Launch writes both to a temporary
 * folder, calls GameLauncher.Run and parses standard output as one JSON state per line. The n-th
 * "state" command of a script is therefore read as s[n], counting from zero. Play adds the demand
 * for exit code 0 and keeps the game log for later assertions, while tests that expect a script to
 * fail call Launch directly. The game keeps static state, so it is reset before each run and again
 * on disposal.
 */
using System.Text.Json;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.Ads;

/// <summary>
/// The release game with its local ad network, headless, driven by scripts: the network's fields come from
/// a settings file, the ads are closed with "AdClose", and what the player sees is read from the state line.
/// </summary>
[Collection("launcher")]
public sealed class AdRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder
    /// and no save, log or analytics file carries over from another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-ads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText does not create folders, so this one must exist before Launch writes the
    /// script and settings into it.
    /// </summary>
    public AdRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Leaves no static game state behind for the next test. The deletion after it is best
        // effort for an IOException, such as a file still open, so that leftover files do not turn
        // a passed test red.
        GameStatics.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The game gets this path through --data-dir; the tests read game.log and analytics.jsonl back
    /// from it.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    private sealed record Run(int Code, List<JsonElement> States, string Errors, string Log);

    /// <summary>
    /// Judges nothing itself: the exit code and error text go back in the Run, so a test can assert
    /// on a script that is meant to fail. Extra arguments such as "--level", "1" are appended after
    /// the fixed ones.
    /// </summary>
    private Run Launch(string script, string settings, params string[] args)
    {
        var file = Path.Combine(_dir, "run.script");
        File.WriteAllText(file, script);
        var settingsFile = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settingsFile, settings);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Has to come before the run, because the game starts in this same process and would
        // otherwise see the statics of an earlier launch.
        GameStatics.Reset();
        int code = GameLauncher.Run(new[] { "--headless", "--data-dir", DataDir, "--script", file, "--settings", settingsFile }.Concat(args).ToArray(), stdout, stderr);
        // Every non-empty line of standard output has to be JSON; anything else throws here,
        // before the exit code is looked at. Clone detaches each element from its JsonDocument, so
        // the states stay readable on their own.
        var states = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        // A missing log reads as empty text, so a later assertion on its content fails with a
        // plain message instead of a file error.
        string log = File.Exists(Path.Combine(DataDir, "game.log")) ? File.ReadAllText(Path.Combine(DataDir, "game.log")) : "";
        return new Run(code, states, stderr.ToString(), log);
    }

    /// <summary>
    /// For scripts expected to run to their end. The error text goes into the assertion message, so
    /// a refused click is named in the test output rather than showing up later as a missing state.
    /// </summary>
    private List<JsonElement> Play(string script, string settings, params string[] args)
    {
        var run = Launch(script, settings, args);
        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Errors}");
        _lastLog = run.Log;
        return run.States;
    }

    /// <summary>
    /// Log of the latest successful Play. A direct Launch does not set it; such tests read run.Log
    /// or run.Errors instead.
    /// </summary>
    private string _lastLog = "";

    /// <summary>
    /// Each argument is the inside of a JSON object, without braces; several members are joined
    /// with commas by the caller. For example, AllReached as testFeature gives "TestFeature":
    /// {"loadNow": true}, and an argument left out gives an empty object.
    /// </summary>
    private static string Settings(string localNetwork = "", string testFeature = "", string launcher = "") =>
        "{ \"LocalAdNetwork\": {" + localNetwork + "}, \"TestFeature\": {" + testFeature + "}, \"AppOpenAdLauncher\": {" + launcher + "} }";

    private static JsonElement Ads(JsonElement state) => state.GetProperty("ads");
    /// <summary>
    /// A JSON null reads as a C# null, which the tests take as no ad on screen. A missing property
    /// throws instead, so the two cannot be confused.
    /// </summary>
    private static string? Showing(JsonElement state) => Ads(state).GetProperty("showing").GetString();
    /// <summary>
    /// GetProperty throws for an unknown name, so a misspelled panel fails the test and is not
    /// mistaken for a hidden one.
    /// </summary>
    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static double TimeScale(JsonElement state) => state.GetProperty("timeScale").GetDouble();
    private static JsonElement Level(JsonElement state) => state.GetProperty("level");

    /// <summary>
    /// Counts occurrences that do not overlap, by jumping a full match length each time: "aa" is
    /// found twice in "aaaa". The part must not be empty, or the index would never move on.
    /// </summary>
    private static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    // Level 1 is won by one tap on its alarm clock; the win is handed over about 3 s later.
    private const string WinLevel1 = "wait 3\nwdown 1.95 0.5\nframes 2\nwup 1.95 0.5\nwait 3.6\n";
    /// <summary>
    /// Wait spent on start-up before a script touches anything. Like the other script pieces it
    /// ends in a newline, since the pieces are simply concatenated and the next command would
    /// otherwise run into this one.
    /// </summary>
    private const string ToTheLevel = "wait 3.6\n";
    // Every level reached, so a win may bring an interstitial.
    private const string AllReached = "\"loadNow\": true";

    // ---- interstitials ----

    [Fact]
    public void A_win_after_the_interval_shows_an_interstitial_that_closes_after_its_countdown_into_the_win_panel()
    {
        // Script waits go on while the game's time scale is 0, and so does the ad's countdown: 2 s
        // and 3.2 s make the 5.2 s after which AdClose is accepted. The states are: ad up, still
        // up, just closed, 0.6 s after the close, and after the second win.
        var s = Play(ToTheLevel + "wait 20\n" + WinLevel1 + "state\nwait 2\nstate\nwait 3.2\nclick AdClose\nstate\nwait 0.6\nstate\n" +
                     "call GameController.RePlayBtn\n" + WinLevel1 + "state\n",
            Settings(testFeature: AllReached), "--level", "1");

        var up = s[0];
        Assert.Equal("interstitial", Showing(up));
        Assert.True(Shown(up, "TestPanelBlack"), "the cover panel stays under the ad");
        Assert.False(Shown(up, "Win"), "the win panel waits for the ad");
        Assert.Equal(0, TimeScale(up));
        Assert.Equal(1, Ads(up).GetProperty("countShowInter").GetInt32());
        Assert.Equal("interstitial", Showing(s[1]));

        var closed = s[2];
        Assert.Null(Showing(closed));
        Assert.False(Shown(closed, "TestPanelBlack"));
        Assert.Equal(1, TimeScale(closed));
        Assert.True(Shown(s[3], "Win"), "the pending action shows the win panel once the ad has closed");
        Assert.Contains("show win", _lastLog);
        // Exactly one display in the log covers both wins, so the second one did not open an ad
        // that was gone again before its state was read.
        Assert.Equal(1, Count(_lastLog, "=== displayed inter"));

        // The interval starts again at the close: a second win seconds later goes straight to its panel.
        Assert.True(Shown(s[4], "Win"));
        Assert.Null(Showing(s[4]));
        Assert.Equal(1, Ads(s[4]).GetProperty("countShowInter").GetInt32());
    }

    /// <summary>
    /// The click comes while the countdown still runs. A click on a control that is not
    /// interactable ends the script with exit code 1, which is why this uses Launch and not Play.
    /// </summary>
    [Fact]
    public void The_interstitial_cannot_be_closed_before_its_countdown()
    {
        var run = Launch(ToTheLevel + "wait 20\n" + WinLevel1 + "wait 1\nclick AdClose\n", Settings(testFeature: AllReached), "--level", "1");

        Assert.Equal(1, run.Code);
        Assert.Contains("AdClose", run.Errors);
        Assert.Contains("not interactable", run.Errors);
    }

    /// <summary>
    /// The rows fall into two kinds. In the first three a condition stops the ad before any
    /// attempt, so tried is false; in the last two the game does ask and gets nothing. The waits of
    /// the first row add up to about 10.2 s (3.6 + 0 + 3 + 3.6), too short for the interval,
    /// against 30.2 s in the others.
    /// </summary>
    [Theory]
    [InlineData("before the interval", "", AllReached, 0, false)]
    [InlineData("below level three", "", "", 20, false)]
    [InlineData("with ads off", "", AllReached + ", \"OFF_ads\": true", 20, false)]
    [InlineData("none loaded", "\"fill\": false", AllReached, 20, true)]
    [InlineData("the show fails", "\"failCode\": 3", AllReached, 20, true)]
    public void Without_an_interstitial_the_win_panel_comes_at_once(string why, string network, string feature, int extraWait, bool tried)
    {
        var s = Play(ToTheLevel + $"wait {extraWait}\n" + WinLevel1 + "state\n", Settings(network, feature), "--level", "1");

        var end = s[0];
        Assert.True(Shown(end, "Win"), $"{why}: the win panel is up");
        Assert.False(Shown(end, "TestPanelBlack"), why);
        Assert.Null(Showing(end));
        Assert.Equal(1, TimeScale(end));
        // The counter covers only ads that were displayed, so it stays 0 even in the rows where a
        // show was attempted; the log count below tells those rows apart.
        Assert.Equal(0, Ads(end).GetProperty("countShowInter").GetInt32());
        Assert.Equal(tried ? 1 : 0, Count(_lastLog, "========= show inter"));
        // The expected text stops after the code, because a message may follow it inside the
        // brackets.
        if (network.Contains("failCode")) Assert.Contains("interstitial could not be shown (code 3", _lastLog);
    }

    /// <summary>
    /// The second win comes only about 6.6 s after the first, less than the interval. That the log
    /// still holds two attempts shows that a try without an ad leaves the interval running from its
    /// old start. No fill holds for the whole run, so both attempts end without an ad.
    /// </summary>
    [Fact]
    public void An_interstitial_not_loaded_is_tried_again_at_the_next_win_because_the_interval_did_not_restart()
    {
        // Nothing fills for the first win; the network's fill comes back only for the next load, 1 s later.
        var s = Play(ToTheLevel + "wait 20\n" + WinLevel1 + "state\ncall GameController.RePlayBtn\n" + WinLevel1 + "state\n",
            Settings("\"fill\": false", AllReached), "--level", "1");

        Assert.True(Shown(s[0], "Win"));
        Assert.True(Shown(s[1], "Win"));
        Assert.Equal(2, Count(_lastLog, "========= show inter"));
        Assert.Equal(2, Count(_lastLog, "no interstitial loaded; the game goes on without one"));
    }

    /// <summary>
    /// The level on screen is level 1; it is the settings that put the player far enough for the
    /// home button to bring an ad. The 22 s wait gets past the interval. Home must stay hidden
    /// until the close, which the two states before and after AdClose check.
    /// </summary>
    [Fact]
    public void Home_from_level_five_on_goes_through_an_interstitial_and_lands_home_when_it_closes()
    {
        var s = Play(ToTheLevel + "wait 22\nclick BackHome\nwait 0.3\nstate\nwait 5\nclick AdClose\nframes 2\nstate\n",
            Settings(testFeature: "\"total_level\": 6, \"loadNow\": true"), "--level", "1");

        Assert.Equal("interstitial", Showing(s[0]));
        Assert.False(Shown(s[0], "Home"));
        Assert.True(Shown(s[1], "Home"), "the pending home action runs when the ad closes");
        Assert.Null(Showing(s[1]));
        Assert.Contains("back home", _lastLog);
    }

    /// <summary>
    /// Guards the pending action between two ads. If the home action stayed set after the first
    /// close, the second close would run it again and the winner would land at home without a win
    /// panel. The 26 s wait lets the interval, restarted by the first close, run out again.
    /// </summary>
    [Fact]
    public void After_home_through_an_interstitial_the_next_wins_interstitial_closes_into_its_win_panel_not_home()
    {
        var s = Play(ToTheLevel + "wait 22\nclick BackHome\nwait 5.3\nclick AdClose\nframes 2\nstate\n" +
                     "click BtnPlayGame\nwait 26\n" + WinLevel1 + "state\nwait 5.2\nclick AdClose\nwait 0.6\nstate\n",
            Settings(testFeature: "\"total_level\": 6, \"loadNow\": true"), "--level", "1");

        Assert.True(Shown(s[0], "Home"));
        Assert.Equal("interstitial", Showing(s[1]));
        Assert.True(Shown(s[2], "Win"), "the win's own pending action ran");
        Assert.False(Shown(s[2], "Home"));
        Assert.Equal(2, Ads(s[2]).GetProperty("countShowInter").GetInt32());
        // Counts the action itself, not only its visible result: a second "back home" would show
        // that the old action had run again even if the panels ended up right.
        Assert.Equal(1, Count(_lastLog, "back home"));
    }

    /// <summary>
    /// Escape is pressed three times. During the countdown it does nothing, after it the
    /// interstitial closes, and 1 s into a video it closes the video early, so the hint is not
    /// paid. The last press must be used up by the ad, or the same key would also take the player
    /// out of the level.
    /// </summary>
    [Fact]
    public void Esc_is_the_close_control_of_a_full_screen_ad_and_goes_no_further()
    {
        var s = Play(ToTheLevel + "wait 20\n" + WinLevel1 + "key Escape\nframes 2\nstate\nwait 5\nkey Escape\nwait 0.6\nstate\n" +
                     Replay + "click ShowHint\nwait 1\nkey Escape\nwait 0.3\nstate\n",
            Settings(testFeature: AllReached), "--level", "1");

        Assert.Equal("interstitial", Showing(s[0]));
        Assert.True(Shown(s[1], "Win"), "closed after its countdown, into the win panel");
        Assert.Null(Showing(s[2]));
        Assert.True(Shown(s[2], "OnPlay"), "the key closed the video and did not also leave the level");
        Assert.False(Level(s[2]).GetProperty("RequestHint").GetBoolean());
    }

    // The card's call to action closes the ad as its close control does, at once, and counts as a click.
    [Theory]
    [InlineData("an interstitial mid-countdown", ToTheLevel + "wait 20\n" + WinLevel1 + "wait 1\n", "", "INTER", "Win")]
    [InlineData("an app-open card", "wait 3.6\n", AppOpenOn, "APP_OPEN", "OnPlay")]
    [InlineData("a watched video's end card", ToTheLevel + Replay + "click ShowHint\nwait 5.2\n", "", "REWARDED", "OnPlay")]
    public void Play_now_on_an_ad_closes_it_into_what_was_pending_and_is_recorded_as_a_click(string card, string toTheAd, string launcher, string format, string after)
    {
        // One script tail serves the three formats; only the way to the ad differs. The 0.6 s
        // after the click leaves time for the pending action, since the win panel does not come in
        // the same moment as the close.
        var s = Play(toTheAd + "state\nclick Cta\nwait 0.6\nstate\n", Settings(testFeature: AllReached, launcher: launcher), "--level", "1");

        Assert.NotNull(Showing(s[0]));
        Assert.Null(Showing(s[1]));
        Assert.True(Shown(s[1], after), card);
        Assert.Equal(1, TimeScale(s[1]));
        Assert.Contains($"ad clicked: {format} of LocalAdNetwork", _lastLog);
        // By 5.2 s the reward has been earned, so leaving through the call to action must not cost
        // the player the hint.
        if (format == "REWARDED") Assert.True(Level(s[1]).GetProperty("RequestHint").GetBoolean(), "the watched video pays its hint");
    }

    /// <summary>
    /// At 2 s the video has not reached its reward, so the control cannot be clicked and the script
    /// stops with exit code 1 and the control's name in the errors.
    /// </summary>
    [Fact]
    public void A_video_shows_no_call_to_action_before_its_reward()
    {
        var run = Launch(ToTheLevel + Replay + "click ShowHint\nwait 2\nclick Cta\n", Settings(), "--level", "1");

        Assert.Equal(1, run.Code);
        Assert.Contains("Cta", run.Errors);
    }

    // ---- rewarded videos ----

    // A replay of level 1 has no free hint, so its hint button pays with a video.
    private const string Replay = "call GameController.RePlayBtn\nwait 2\n";

    /// <summary>
    /// The first state is taken two frames after the hint is asked for, the second 0.3 s after the
    /// video ends, which gives the game time to settle the reward. Only the watched row runs the
    /// full 5.2 s before closing; the two rows without a video simply wait it out.
    /// </summary>
    [Theory]
    [InlineData("watched", "", "wait 5.2\nclick AdClose\n", true)]
    [InlineData("closed early", "", "wait 2\nclick AdClose\n", false)]
    [InlineData("none loaded", "\"fill\": false", "wait 5.2\n", false)]
    [InlineData("the show fails", "\"failCode\": 7", "wait 5.2\n", false)]
    public void A_hint_is_granted_only_for_a_video_watched_to_its_reward(string why, string network, string watch, bool granted)
    {
        var s = Play(ToTheLevel + Replay + "click ShowHint\nframes 2\nstate\n" + watch + "wait 0.3\nstate\n", Settings(network), "--level", "1");

        // A row with any network setting is taken as one where no video appears. A new row whose
        // setting still lets the video play would need another test than this one.
        bool shown = network == "";
        Assert.Equal(shown ? "rewarded" : null, Showing(s[0]));
        Assert.Equal(shown ? 0 : 1, TimeScale(s[0]));
        var end = s[1];
        Assert.Null(Showing(end));
        Assert.Equal(1, TimeScale(end));
        Assert.Equal(granted, Level(end).GetProperty("RequestHint").GetBoolean());
        // Counts paid videos, not shown ones: the row closed early was on screen and still leaves
        // 0.
        Assert.Equal(granted ? 1 : 0, Ads(end).GetProperty("countShowVideo").GetInt32());
        if (why == "closed early") Assert.Contains("closed before its reward; nothing granted", _lastLog);
        if (why == "none loaded") Assert.Contains("no rewarded video loaded for \"hint\"", _lastLog);
    }

    // The hint button says what its next press costs: a video badge whenever that hint is paid.
    [Theory]
    [InlineData("ads on", "", 1, "", true)]
    [InlineData("ads off", "\"OFF_ads\": true", 1, "", false)]
    [InlineData("the lesson's free hint", "", 3, "", false)]
    [InlineData("after the lesson", "", 3, "click ShowHint\nwait 0.5\n", true)]
    public void The_hint_button_wears_a_video_badge_whenever_its_next_hint_is_paid(string why, string feature, int level, string then, bool badge)
    {
        // Level 3 starts with a free hint and so without a badge; pressing the button uses it up,
        // and the next state must show the badge. With ads off no hint costs a video, so level 1
        // loses its badge too.
        var s = Play(ToTheLevel + "wait 0.5\n" + then + "state\n", Settings(testFeature: feature), "--level", level.ToString());

        Assert.True(Shown(s[0], "OnPlay"));
        // Comparing inside Assert.True puts the row's name into the failure message.
        Assert.True(Shown(s[0], "hintVideoBadge") == badge, why);
    }

    // A video closed before its end says, for a moment, that the whole video earns the hint or the skip.
    [Theory]
    [InlineData(Replay + "click ShowHint\n")]
    [InlineData("click NextLvVideo\n")]
    public void A_video_closed_early_says_for_a_moment_that_the_whole_video_earns_its_reward(string ask)
    {
        // The first state falls 0.3 s after the close, the second 3 s later, so the notice must
        // both appear and go away without any input.
        var s = Play(ToTheLevel + ask + "wait 1\nclick AdClose\nwait 0.3\nstate\nwait 3\nstate\n", Settings(), "--level", "1");

        Assert.True(Shown(s[0], "videoNotice"));
        // For the skip row this is the check that closing early did not move the player on to
        // level 2.
        Assert.Equal(1, Level(s[0]).GetProperty("currentLevel").GetInt32());
        Assert.False(Shown(s[1], "videoNotice"));
    }

    /// <summary>
    /// A closed video cannot be shown again, paid or not. At 0.2 s after the close nothing is
    /// loaded, at 1.4 s the replacement is ready, and watching that one to its end pays. The final
    /// count of 1 leaves out the abandoned video.
    /// </summary>
    [Fact]
    public void A_video_closed_early_is_followed_by_a_fresh_one_that_pays()
    {
        var s = Play(ToTheLevel + Replay + "click ShowHint\nwait 1\nclick AdClose\nwait 0.2\nstate\nwait 1.2\nstate\nclick ShowHint\nwait 5.2\nclick AdClose\nwait 0.3\nstate\n",
            Settings(), "--level", "1");

        Assert.False(Ads(s[0]).GetProperty("rewardedLoaded").GetBoolean(), "the closed video is spent");
        Assert.True(Ads(s[1]).GetProperty("rewardedLoaded").GetBoolean(), "a new one is loaded after the close");
        Assert.True(Level(s[2]).GetProperty("RequestHint").GetBoolean());
        Assert.Equal(1, Ads(s[2]).GetProperty("countShowVideo").GetInt32());
    }

    /// <summary>
    /// Both rows differ only in the time before the close: 5.2 s is past the reward and leads to
    /// level 2, 1 s is not and stays on level 1.
    /// </summary>
    [Theory]
    [InlineData("wait 5.2\nclick AdClose\n", 2)]
    [InlineData("wait 1\nclick AdClose\n", 1)]
    public void A_skip_moves_on_only_after_a_watched_video(string watch, int level)
    {
        var s = Play(ToTheLevel + "click NextLvVideo\n" + watch + "wait 0.3\nstate\n", Settings(), "--level", "1");

        Assert.Equal(level, Level(s[0]).GetProperty("currentLevel").GetInt32());
    }

    // ---- banner ----

    [Theory]
    [InlineData("", "", true)]
    [InlineData("\"fill\": false", "", false)]
    [InlineData("", "\"OFF_ads\": true", false)]
    public void The_banner_comes_with_a_level_load_and_stays_on_the_way_home(string network, string feature, bool banner)
    {
        // Without --level the launch ends on the home screen, which gives the first state. The
        // other two are taken inside the level and two frames after leaving it.
        var s = Play("wait 3.6\nstate\nclick BtnPlayGame\nwait 1.5\nstate\nclick BackHome\nframes 2\nstate\n", Settings(network, feature));

        Assert.False(Ads(s[0]).GetProperty("banner").GetBoolean(), "the home screen of a launch has no banner");
        Assert.Equal(banner, Ads(s[1]).GetProperty("banner").GetBoolean());
        Assert.Equal(banner, Ads(s[2]).GetProperty("banner").GetBoolean());
    }

    /// <summary>
    /// With a load time of 6 s the banner is missing at 3.6 s and loaded by 9.6 s, yet still
    /// hidden, because showing is tied to the loading of a level. The replay loads the level again
    /// and brings it up.
    /// </summary>
    [Fact]
    public void A_banner_that_loads_after_the_level_waits_for_the_next_level_load()
    {
        var s = Play(ToTheLevel + "state\nwait 6\nstate\ncall GameController.RePlayBtn\nframes 2\nstate\n", Settings("\"loadSeconds\": 6"), "--level", "1");

        Assert.False(Ads(s[0]).GetProperty("banner").GetBoolean());
        Assert.False(Ads(s[1]).GetProperty("banner").GetBoolean(), "loaded, but nothing asks it to show yet");
        Assert.True(Ads(s[2]).GetProperty("banner").GetBoolean());
    }

    // ---- app-open ads ----

    private const string AppOpenOn = "\"showOpenAdsOnLaunch\": true";

    [Fact]
    public void The_app_open_card_ends_the_start_up_bar_hides_the_banner_and_comes_back_on_return_to_the_app()
    {
        // The five states are: card at the end of start-up, after its close, in the level, after
        // losing and regaining focus, and after the second close. The 2.5 s in the level lets the
        // next app-open ad load, without which the return to the app would show nothing.
        var s = Play("wait 3.6\nstate\nclick AdClose\nframes 2\nstate\nclick BtnPlayGame\nwait 2.5\nstate\nfocus lost\nfocus gained\nframes 2\nstate\nclick AdClose\nframes 2\nstate\n",
            Settings(launcher: AppOpenOn));

        Assert.Equal("appopen", Showing(s[0]));
        // An app-open ad does not stop game time, unlike the interstitial and the rewarded video,
        // which set the scale to 0.
        Assert.Equal(1, TimeScale(s[0]));
        Assert.Null(Showing(s[1]));
        Assert.True(Ads(s[2]).GetProperty("banner").GetBoolean());
        Assert.True(Ads(s[2]).GetProperty("appOpenLoaded").GetBoolean(), "a new ad is loaded after the close");
        Assert.Equal("appopen", Showing(s[3]));
        Assert.False(Ads(s[3]).GetProperty("banner").GetBoolean(), "the banner is hidden for the app-open ad");
        Assert.Null(Showing(s[4]));
        Assert.Equal(2, Count(_lastLog, "Displayed app open ad"));
        Assert.Equal(2, Count(_lastLog, "Closed app open ad"));
        Assert.Equal(2, Count(_lastLog, "Received paid event. (currency: USD, value: 2000"));
        // Its revenue is logged, and is no "ad_impression": the catalogue sends those for the other formats.
        var impressions = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl")).Where(l => l.Contains("\"ad_impression\"")).ToList();
        // Finding the banner's line first proves that the filter picks up real impressions;
        // otherwise the check that APP_OPEN is absent would also pass on an empty list.
        Assert.Contains(impressions, l => l.Contains("\"BANNER\""));
        Assert.DoesNotContain(impressions, l => l.Contains("APP_OPEN"));
    }

    /// <summary>
    /// The first two rows still load an ad and merely do not show it, with one request and no
    /// failure. In the last row each of the three tiers is requested and fails once, which gives
    /// three of both, and no fourth request follows.
    /// </summary>
    [Theory]
    [InlineData("the remote switch is off", "", "", "")]
    [InlineData("ads are off", AppOpenOn, "", "\"OFF_ads\": true")]
    [InlineData("every tier fails", AppOpenOn, "\"fill\": false", "")]
    public void No_app_open_ad_shows(string why, string launcher, string network, string feature)
    {
        // The two states cover both occasions for an app-open ad: the end of the start-up bar and
        // the return to the app.
        var s = Play("wait 3.6\nstate\nfocus lost\nfocus gained\nframes 2\nstate\n", Settings(network, feature, launcher));

        Assert.All(s, st => Assert.Null(Showing(st)));
        Assert.Equal(network == "", Ads(s[1]).GetProperty("appOpenLoaded").GetBoolean());
        Assert.Equal(network == "" ? 0 : 3, Count(_lastLog, "Failed to load the ad. (reason: No fill)"));
        Assert.True(Count(_lastLog, "Start request Open App Ads Tier ") == (network == "" ? 1 : 3), why);
    }

    /// <summary>
    /// The close of an ad starts the next load, and that load must go back to tier 1 instead of
    /// staying on the tier that last worked. The 3 s after the close leave room for that second
    /// round.
    /// </summary>
    [Fact]
    public void A_failed_first_tier_falls_to_the_second_and_the_next_load_starts_at_the_first_again()
    {
        Play("wait 3.6\nstate\nclick AdClose\nwait 3\nstate\n", Settings(launcher: AppOpenOn + ", \"ID1_ANDROID\": \"\""));

        // Requests write "Tier" and failures "tier", so both spellings are needed, while the third
        // test catches the displayed and closed lines. The full list is compared in order, so an
        // extra or swapped line fails too.
        var lines = _lastLog.Split('\n').Where(l => l.Contains("Tier ") || l.Contains("tier ") || l.Contains("app open ad")).ToList();
        Assert.Equal(new[]
        {
            "log Start request Open App Ads Tier 1",
            "log Failed to load the ad. (reason: no ad unit id), tier 1",
            "log Start request Open App Ads Tier 2",
            "log Displayed app open ad",
            "log Closed app open ad",
            "log Start request Open App Ads Tier 1",
            "log Failed to load the ad. (reason: no ad unit id), tier 1",
            "log Start request Open App Ads Tier 2",
        }, lines);
    }

    /// <summary>
    /// Covers two refusals in one run: focus regained before the bar has ended, and focus regained
    /// under a rewarded video, which has to stay on screen. The single "Displayed" line in the log
    /// belongs to the card at the end of start-up.
    /// </summary>
    [Fact]
    public void Coming_back_to_the_app_during_a_rewarded_video_or_before_the_start_up_bar_ends_brings_no_app_open_ad()
    {
        var s = Play("focus lost\nfocus gained\nwait 3.6\nclick AdClose\nframes 2\nstate\nclick BtnPlayGame\nwait 2.5\ncall GameController.RePlayBtn\nwait 2\nclick ShowHint\nframes 2\nfocus lost\nfocus gained\nframes 2\nstate\n",
            Settings(launcher: AppOpenOn));

        Assert.Null(Showing(s[0]));
        Assert.Equal("rewarded", Showing(s[1]));
        Assert.Equal(1, Count(_lastLog, "Displayed app open ad"));
    }
}
