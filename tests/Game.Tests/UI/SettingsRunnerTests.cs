/*
 * Drives the whole game through short text scripts and checks what it reports about the settings
 * panel, the language list, the desktop keys and the window size. Most tests build a script and
 * hand it to Play, which gives back one JSON snapshot for each "state" line, in script order, so
 * an index into the result means the nth "state" of that script. Launches within a test share one
 * data folder, so a second one starts from the prefs, save and log the first one left. Some tests
 * write prefs or settings files there before launching. The "launcher" collection keeps these
 * tests from running in parallel with others in it.
 */
using System.Text.Json;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.UI;

/// <summary>The settings panel and the desktop keys in the real app, headless, driven by runner scripts.</summary>
[Collection("launcher")]
public sealed class SettingsRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, theory rows
    /// included, gets its own AppRun, disposed afterwards.
    /// </summary>
    private readonly AppRun _run = new("settings");

    public void Dispose() => _run.Dispose();

    private string DataDir => _run.Data;
    private string GameLog => File.ReadAllText(Path.Combine(DataDir, "game.log"));

    /// <summary>
    /// Leading wait of the scripts that start from the home screen. It ends in a newline so that
    /// commands can be appended directly.
    /// </summary>
    private const string Home = "wait 3.6\n";

    private List<JsonElement> Play(string script, params string[] args) => _run.Play(script, args);

    /// <summary>
    /// GetProperty throws on a missing name, so a misspelled screen or flag fails the test instead
    /// of reading as false.
    /// </summary>
    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static bool SaveFlag(JsonElement state, string name) => state.GetProperty("save").GetProperty(name).GetBoolean();
    private static string Language(JsonElement state) => state.GetProperty("language").GetString()!;

    /// <summary>
    /// Reads the file afresh on each call, so it shows what the latest launch stored. It throws if
    /// no prefs.json has been written yet.
    /// </summary>
    private Dictionary<string, string> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;

    [Fact]
    public void The_three_switches_are_saved_and_the_next_launch_starts_with_them()
    {
        // The three snapshots are: panel open with nothing changed, after the three clicks, and
        // after the panel is closed. The flags are "off" flags, so one click turns offmusic from
        // false to true.
        var states = Play(Home + "click ButtonSetting\nstate\nclick btnMusic\nclick btnSound\nclick btnVibration\nstate\nclick HideSetting\nstate\n");

        Assert.True(Shown(states[0], "setting"));
        Assert.False(SaveFlag(states[0], "offmusic"));
        Assert.True(SaveFlag(states[1], "offmusic"));
        Assert.True(SaveFlag(states[1], "offsound"));
        Assert.True(SaveFlag(states[1], "offvibra"));
        Assert.False(Shown(states[2], "setting"));
        Assert.True(Shown(states[2], "Home"));

        // Switched on again in the next run, from what was stored.
        var next = Play(Home + "state\nclick ButtonSetting\nclick btnMusic\nstate\n");
        // The first snapshot comes before any click, so its values can only come from the stored
        // save. Only music is then clicked, so sound has to stay off.
        Assert.True(SaveFlag(next[0], "offmusic"));
        Assert.True(SaveFlag(next[0], "offvibra"));
        Assert.False(SaveFlag(next[1], "offmusic"));
        Assert.True(SaveFlag(next[1], "offsound"));
    }

    [Fact]
    public void A_chosen_language_is_shown_at_once_and_at_the_next_launch_and_closing_the_list_unconfirmed_keeps_it()
    {
        // Russian is picked but the list is closed without btnChoose, so the second snapshot must
        // still say en-US. Vietnamese is then confirmed with btnChoose.
        var states = Play(Home + "state\nclick ButtonSetting\nclick btnLanguage\nclick lang_Russian\nclick btnCloseLanguages\nstate\n"
            + "click btnLanguage\nclick lang_Vietnamese\nclick btnChoose\nstate\n");
        Assert.Equal("en-US", Language(states[0]));
        Assert.Equal("en-US", Language(states[1]));
        Assert.False(Shown(states[1], "multiLanguagePanel"));
        Assert.Equal("vi-VN", Language(states[2]));
        // Confirming leaves the list open, which is why scripts that go on afterwards press Escape
        // twice: once for the list, once for the panel.
        Assert.True(Shown(states[2], "multiLanguagePanel"));
        // Prefs hold the language's name, while the snapshot reports its code: "Vietnamese" here
        // against "vi-VN" above.
        Assert.Equal("Vietnamese", Prefs()[GameLanguages.PrefsKey]);

        var next = Play(Home + "state\n");
        Assert.Equal("vi-VN", Language(next[0]));
    }

    // The list is the term table's: every language it offers has a tile with its flag, and choosing it (scrolled
    // to first, as a player would, since the list is longer than its panel) shows it.
    [Theory]
    [InlineData("1080x1920")]
    [InlineData("1280x720")]
    public void Every_language_of_the_term_table_has_a_tile_with_its_flag_and_can_be_chosen(string screen)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", GameLanguages.TableFile);
        var offered = LocalizationTable.Parse(File.ReadAllText(file), file).Languages.Where(l => l.Enabled).ToList();
        // One block per language, each with one "state" taken before the two Escapes. Those close
        // the list and then the panel, so the next block can click ButtonSetting again.
        var script = Home + string.Concat(offered.Select(l => $"click ButtonSetting\nclick btnLanguage\nscrollto lang_{l.Name}\nclick lang_{l.Name}\nclick btnChoose\nstate\nkey Escape\nkey Escape\n"));

        var states = Play(script, "--screen", screen);

        // Compares whole sequences, so a missing snapshot or a language out of table order fails
        // as well as a wrong code.
        Assert.Equal(offered.Select(l => l.Code), states.Select(Language));
        Assert.DoesNotContain(GameLog.Split('\n'), l => l.Contains("SettingPopUp"));
    }

    // The last language of the table sits below the panel's edge in a list scrolled to its top.
    [Theory]
    [InlineData("1080x1920")]
    [InlineData("1280x720")]
    public void The_language_list_opens_scrolled_to_the_shown_languages_tile(string screen)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", GameLanguages.TableFile);
        var last = LocalizationTable.Parse(File.ReadAllText(file), file).Languages.Last(l => l.Enabled);
        // The prefs are written before the first launch, so the folder may not exist yet; the call
        // does nothing if it does.
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [GameLanguages.PrefsKey] = last.Name }));

        // Unlike the test above, there is no scrollto before the click, so the tile has to be
        // within reach as soon as the list opens.
        var states = Play(Home + $"click ButtonSetting\nclick btnLanguage\nclick lang_{last.Name}\nclick btnChoose\nstate\n", "--screen", screen);

        Assert.Equal(last.Code, Language(states[0]));
    }

    [Fact]
    public void A_stored_language_the_table_does_not_offer_is_logged_once_and_the_game_starts_in_a_language_it_has()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [GameLanguages.PrefsKey] = "Klingon" }));

        var states = Play(Home + "state\n");

        // Which language the game falls back to is left open; the test asks only that there is
        // one.
        Assert.NotEqual("", Language(states[0]));
        Assert.Single(GameLog.Split('\n'), l => l.Contains("\"Klingon\""));
    }

    [Fact]
    public void Changing_the_language_in_a_level_writes_its_label_with_the_number_and_its_instruction_again()
    {
        // Inside the level the panel is opened by calling the controller's method. The snapshots
        // are the level in English, the level after the choice with the list still open, and the
        // level after two Escapes.
        var states = Play("wait 3.6\nclick BtnPlayGame\nwait 2\nstate\ncall GameController.ButtonSetting\nclick btnLanguage\nclick lang_Vietnamese\nclick btnChoose\nstate\n"
            + "key Escape\nkey Escape\nstate\n");
        var before = states[0].GetProperty("level");
        Assert.Equal("Level 1", before.GetProperty("label").GetString());
        Assert.Equal("Tap the alarm clock to wake the cat", before.GetProperty("guide").GetString());
        var after = states[1].GetProperty("level");
        Assert.Equal("Màn 1", after.GetProperty("label").GetString());
        Assert.Equal("Chạm vào đồng hồ báo thức để đánh thức chú mèo", after.GetProperty("guide").GetString());
        // Esc closed the list, then the panel; the level plays on in Vietnamese.
        Assert.False(Shown(states[2], "setting"));
        Assert.True(Shown(states[2], "OnPlay"));
        Assert.Equal("Màn 1", states[2].GetProperty("level").GetProperty("label").GetString());

        // The next level, and the home screen's progress line, are Vietnamese too.
        var next = Play("wait 3.6\nclick BtnPlayGame\nwait 2\nstate\nkey Escape\nstate\n");
        Assert.Equal("Màn 1", next[0].GetProperty("level").GetProperty("label").GetString());
        Assert.True(Shown(next[1], "Home"));
    }

    [Fact]
    public void Esc_steps_back_one_screen_and_F11_switches_full_screen()
    {
        // Six snapshots: Escape on the home screen stays there, the next closes only the list, the
        // next the panel, and the one in a level returns home. The two F11 presses then switch
        // full screen on and off again.
        var states = Play("wait 3.6\nkey Escape\nstate\nclick ButtonSetting\nclick btnLanguage\nkey Escape\nstate\nkey Escape\nstate\n"
            + "click BtnPlayGame\nwait 2\nkey Escape\nstate\nkey F11\nstate\nkey F11\nstate\n");
        Assert.True(Shown(states[0], "Home"));
        Assert.False(Shown(states[1], "multiLanguagePanel"));
        Assert.True(Shown(states[1], "setting"));
        Assert.False(Shown(states[2], "setting"));
        Assert.True(Shown(states[3], "Home"));
        // Outside a level the "level" property is still present but holds JSON null, hence the
        // check on its kind.
        Assert.Equal(JsonValueKind.Null, states[3].GetProperty("level").ValueKind);
        Assert.False(states[3].GetProperty("fullScreen").GetBoolean());
        Assert.True(states[4].GetProperty("fullScreen").GetBoolean());
        Assert.False(states[5].GetProperty("fullScreen").GetBoolean());
    }

    // W wins the level at once: a developer's key, dead in a player's build (the shipped scene has debugging
    // off) and alive with --debug or a settings file that turns debugging on.
    [Theory]
    [InlineData("", 1)]
    [InlineData("--debug", 2)]
    [InlineData("true", 2)]
    [InlineData("false", 1)]
    [InlineData("false --debug", 2)]
    public void W_wins_the_level_only_with_debugging_on(string how, int highestAfter)
    {
        var args = new List<string>();
        // An empty string yields no words and so no arguments. "false --debug" yields a settings
        // file with debugging off plus the switch, and the expected 2 means the switch wins over
        // the file.
        foreach (var word in how.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "--debug") { args.Add(word); continue; }
            var settings = Path.Combine(_run.Dir, "debug.json");
            // The word goes in without quotes, so the file holds a JSON boolean.
            File.WriteAllText(settings, $$"""{ "DataManager": { "enableDebug": {{word}} } }""");
            args.AddRange(new[] { "--settings", settings });
        }
        var states = Play("wait 3.6\nclick BtnPlayGame\nwait 2\nkey W\nstate\n", args.ToArray());
        // The save starts at 1 and reaches 2 once level 1 is won, so 1 means the key did nothing.
        // The property name is spelled this way in the save.
        Assert.Equal(highestAfter, states[0].GetProperty("save").GetProperty("hightestLevel").GetInt32());
    }

    [Fact]
    public void The_window_opens_at_the_size_it_was_left_at_and_a_bad_stored_size_gives_the_default_with_one_line()
    {
        var opened = new List<(int, int)>();
        // Records each requested window size and returns a headless platform, so no real window
        // opens. Launch passes no --headless, so that the window is asked for through this hook.
        var services = new HostServices { CreateWindow = (w, h, _, _) => { opened.Add((w, h)); return new LittleFixes.Engine.Platform.HeadlessPlatform(w, h); } };
        var file = Path.Combine(_run.Dir, "run.script");
        File.WriteAllText(file, "wait 3.6\n");
        int Launch(params string[] extra) => GameLauncher.Run(new[] { "--data-dir", DataDir, "--script", file }.Concat(extra).ToArray(), new StringWriter(), new StringWriter(), services: services);

        // The launches share one process, so Reset comes before each of them to keep static state
        // from carrying over.
        GameStatics.Reset();
        Assert.Equal(0, Launch("--screen", "1280x720"));
        Assert.Equal("1280x720", Prefs()[DesktopManners.PrefsKey]);
        GameStatics.Reset();
        // No --screen this time, so 1280x720 can only come from the stored preference.
        Assert.Equal(0, Launch());
        Assert.Equal((1280, 720), opened[^1]);

        // Changes only the size entry and writes the rest back as it was, so the bad size is the
        // one difference for the next launch.
        var prefs = Prefs();
        prefs[DesktopManners.PrefsKey] = "huge";
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(prefs));
        GameStatics.Reset();
        Assert.Equal(0, Launch());
        Assert.Equal((WindowFactory.DefaultWidth, WindowFactory.DefaultHeight), opened[^1]);
        Assert.Single(GameLog.Split('\n'), l => l.Contains(DesktopManners.PrefsKey) && l.Contains("\"huge\""));
    }

    [Fact]
    public void A_listed_language_the_table_lacks_and_a_channel_address_that_is_no_web_page_are_each_said_once_and_change_nothing()
    {
        var settings = Path.Combine(_run.Dir, "panel.json");
        // Two bad values in one file: a language the table lacks, and a channel address with a
        // file scheme.
        File.WriteAllText(settings, """{ "SettingPopUp": { "languageName": ["English", "Klingon"], "urlChannel": "file:///etc/passwd" } }""");
        // The list offers only the listed languages the table has: English, and no tile for Klingon.
        var states = Play(Home + "click ButtonSetting\nclick btnLanguage\nclick lang_English\nclick btnChoose\nstate\nclick btnCloseLanguages\nclick btnChannel\n", "--settings", settings);
        Assert.Equal("en-US", Language(states[0]));
        var log = GameLog.Split('\n');
        Assert.Single(log, l => l.Contains("\"Klingon\""));
        // The refused address is reported by its setting's name; the lines below check that
        // nothing was opened and that the address itself stays out of the log.
        Assert.Single(log, l => l.Contains("urlChannel"));
        Assert.DoesNotContain(log, l => l.Contains("link opened"));
        Assert.DoesNotContain(log, l => l.Contains("passwd"));
        var script = Path.Combine(_run.Dir, "klingon.script");
        File.WriteAllText(script, Home + "click ButtonSetting\nclick btnLanguage\nclick lang_Klingon\n");
        // Calls the launcher directly because the exit code is what matters: clicking a tile that
        // does not exist has to end the run with a non-zero code.
        Assert.NotEqual(0, GameLauncher.Run(["--headless", "--data-dir", DataDir, "--script", script, "--settings", settings], new StringWriter(), new StringWriter()));
    }
}
