/*
 * Plays whole sessions through AppRun and judges them by the JSON that each "state" command of the
 * script yields, in script order. The tests also read what a run leaves in its data folder,
 * prefs.json and game.log. Launches within one test share that folder, so a second one resumes the
 * first one's save; GameStatics.Reset() must come between them, because class-wide values would
 * otherwise outlive the first launch. Level tests take their cases from the game's catalogue and
 * their moves from the solution files.
 */
using System.Text.Json;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.App;

/// <summary>The real app, headless, with the game's own scenes and levels, driven by runner scripts.</summary>
[Collection("launcher")]
public sealed class LaunchEndToEndTests : IDisposable
{
    /// <summary>
    /// Compared as one joined string, so a missing, extra or moved key fails. A new save field has
    /// to be added here at its place in the written order.
    /// </summary>
    private const string SaveKeys =
        "offmusic offsound offvibra showIntro rated requestLoadLevel FirstTimeInGame currentLevel session tut hightestLevel Is_lvShowHint showHintlevel1 showHintlevel2 showHintlevel3";

    private readonly AppRun _run = new("e2e");

    public void Dispose() => _run.Dispose();

    private string DataDir => _run.Data;

    private List<JsonElement> Play(string script, params string[] args) => _run.Play(script, args);

    /// <summary>
    /// GetProperty throws on an unknown name, so a misspelt panel fails the test instead of passing
    /// as hidden.
    /// </summary>
    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static JsonElement Save(JsonElement state) => state.GetProperty("save");

    /// <summary>
    /// The save is JSON inside JSON: prefs.json holds it as text under "savedata", so it is parsed
    /// a second time. Clone gives an element that doesn't depend on its document.
    /// </summary>
    private JsonElement StoredSave()
    {
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "prefs.json"))).RootElement;
        return JsonDocument.Parse(prefs.GetProperty("savedata").GetString()!).RootElement.Clone();
    }

    [Fact]
    public void The_start_up_bar_fills_in_3_3_s_counts_the_launch_and_a_second_launch_resumes()
    {
        // The two states lie on either side of the bar's end at 3.3 s: the first at 3.2 s, the
        // second at 3.6 s.
        var states = Play("wait 3.2\nstate\nwait 0.4\nstate\n");

        Assert.Equal("Loading", states[0].GetProperty("scene").GetString());
        Assert.True(Shown(states[0], "loading"));
        Assert.Equal(1, Save(states[0]).GetProperty("session").GetInt32());
        Assert.Equal("Gameplay", states[1].GetProperty("scene").GetString());
        Assert.True(Shown(states[1], "Home"));
        Assert.False(Shown(states[1], "OnPlay"));

        var stored = StoredSave();
        Assert.Equal(SaveKeys, string.Join(" ", stored.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(1, stored.GetProperty("session").GetInt32());

        // With the statics put back, the count of 2 below can come only from the stored save.
        GameStatics.Reset();
        var second = Play("wait 3.6\nstate\n");
        Assert.Equal(2, Save(second[0]).GetProperty("session").GetInt32());
    }

    [Fact]
    public void Losing_focus_writes_the_fifteen_save_keys_in_order()
    {
        Play("wait 3.6\nfocus lost\nquit\n");

        var stored = StoredSave();
        Assert.Equal(SaveKeys, string.Join(" ", stored.EnumerateObject().Select(p => p.Name)));
        Assert.True(stored.GetProperty("FirstTimeInGame").GetBoolean());
    }

    private static string GameAssets => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>
    /// Solutions are filed by template number, not by level number; the catalogue pairs the two.
    /// </summary>
    private static string Solution(int template) =>
        File.ReadAllText(Path.Combine(GameAssets, "Level", $"level{template}.solution"));

    /// <summary>Every row of the game's own catalogue: its level number and template.</summary>
    public static TheoryData<int, int> CatalogueLevels()
    {
        var data = new TheoryData<int, int>();
        var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameAssets, "TextAsset", "Level.json"))).RootElement;
        int n = 0;
        // Levels are numbered from 1 by their place in the catalogue, so a third row with prefab 9
        // would give level 3, template 9.
        foreach (var row in catalogue.GetProperty("info").EnumerateArray()) data.Add(++n, row.GetProperty("prefab").GetInt32());
        return data;
    }

    // The start-up bar takes 3.3 s; a level chosen with --level is on screen as the gameplay scene starts.
    private const string ToTheLevel = "wait 3.6\n";

    // Solutions play the level, not the ads: a long one would otherwise meet an interstitial before its win
    // panel. The ads have their own runs (Ads/AdRunTests).
    private string AdFree()
    {
        var file = Path.Combine(_run.Dir, "ad-free.json");
        File.WriteAllText(file, """{ "TestFeature": { "OFF_ads": true } }""");
        return file;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Every_level_of_the_catalogue_is_won_by_its_solution(int level, int template)
    {
        var states = Play(ToTheLevel + "state\n" + Solution(template) + "\nwait 1\nstate\n", "--level", level.ToString(), "--settings", AdFree());
        var start = states[0].GetProperty("level");
        // The clone's name carries the template number, which shows that --level went through the
        // catalogue to the right template.
        Assert.Equal($"level{template}(Clone)", start.GetProperty("clone").GetString());

        var end = states[^1];
        Assert.True(Shown(end, "Win"), "the win panel is up");
        // The zoom has settled and the panel has played its entrance to the end.
        Assert.Equal("FinishWinStatus", end.GetProperty("level").GetProperty("ResultStatus_").GetString());
        // The next level opens; after the last there is nothing new to open.
        int total = CatalogueLevels().Count();
        // Read from the first state, when --level has already opened the level. Winning any level
        // but the last must leave hightestLevel one above the level played; winning the last must
        // leave this value as it was.
        int reached = Save(states[0]).GetProperty("hightestLevel").GetInt32();
        Assert.Equal(level < total ? level + 1 : reached, Save(end).GetProperty("hightestLevel").GetInt32());
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void Every_level_of_the_catalogue_left_alone_for_30_s_is_not_won(int level, int template)
    {
        var states = Play(ToTheLevel + "state\nwait 30\nstate\n", "--level", level.ToString());
        var end = states[^1];
        Assert.Equal($"level{template}(Clone)", end.GetProperty("level").GetProperty("clone").GetString());
        Assert.False(Shown(end, "Win"), "nobody played, nobody won");
        Assert.Equal("None", end.GetProperty("level").GetProperty("ResultStatus_").GetString());
        // Compared with the run's own first state, so the check holds whatever --level itself does
        // to the value.
        Assert.Equal(Save(states[0]).GetProperty("hightestLevel").GetInt32(), Save(end).GetProperty("hightestLevel").GetInt32());
    }

    [Fact]
    public void A_fresh_player_plays_level_one_with_its_hint_wins_and_goes_on_then_resumes_next_launch()
    {
        // The indexes below count the "state" commands: the bar, level 1, its win, then level 2. A
        // "state" added to level1.solution would shift the last two.
        var states = Play(
            "wait 3.6\nclick BtnPlayGame\nwait 0.6\nstate\nwait 0.8\nstate\n" + Solution(1) +
            "\nwait 1\nstate\nclick NextLevel_affterWin\nframes 2\nstate\n");

        Assert.True(Shown(states[0], "loading"), "the first Play of a run shows the in-game bar");
        Assert.False(Shown(states[0], "OnPlay"));
        var level1 = states[1].GetProperty("level");
        Assert.Equal(1, level1.GetProperty("currentLevel").GetInt32());
        Assert.True(level1.GetProperty("RequestHint").GetBoolean(), "level 1 shows its hint by itself the first time");
        Assert.True(Shown(states[2], "Win"));
        Assert.Equal(2, Save(states[2]).GetProperty("hightestLevel").GetInt32());
        Assert.Equal(2, states[3].GetProperty("level").GetProperty("currentLevel").GetInt32());

        GameStatics.Reset();
        var again = Play("wait 3.6\nclick BtnPlayGame\nwait 1.4\nstate\n");
        // The first launch only reached level 2 through the win panel's next button, so Play must
        // take the level from the save. That earlier visit also used up level 2's hint.
        Assert.Equal(2, again[0].GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.False(again[0].GetProperty("level").GetProperty("RequestHint").GetBoolean(), "level 2's free hint comes once");
    }

    [Fact]
    public void Level_select_opens_a_reached_level_and_not_a_locked_one()
    {
        // Cell3 is locked for a fresh player, so its click must leave the menu open. Cell1 is
        // clicked afterwards in the same menu and does open, which shows that the refusal was not
        // just a click that missed or a menu that took no input.
        var states = Play(
            "wait 3.6\nclick GotoMenuLevel\nwait 1.7\nstate\nclick Cell3\nwait 1.5\nstate\nclick Cell1\nwait 1.5\nstate\n");

        Assert.Equal("MenuLevel", states[0].GetProperty("scene").GetString());
        Assert.Equal("MenuLevel", states[1].GetProperty("scene").GetString());
        Assert.Equal("Gameplay", states[2].GetProperty("scene").GetString());
        Assert.Equal(1, states[2].GetProperty("level").GetProperty("currentLevel").GetInt32());
    }

    [Fact]
    public void A_first_session_files_its_routine_markers_apart_so_that_game_log_holds_no_error()
    {
        Play("wait 3.6\nclick BtnPlayGame\nwait 4.4\n" + Solution(1) + "\nclick BackHome\nwait 1\nclick GotoMenuLevel\nwait 2\nclick Cell1\nwait 3\n");

        var lines = File.ReadAllLines(Path.Combine(DataDir, "game.log"));
        // Each log line starts with its kind, such as "error " or "marker ", so the prefix alone
        // tells a failure from a routine note.
        Assert.DoesNotContain(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        // Whole lines are matched, so the double space in "Win  1" and the space at the end of the
        // banner marker count.
        foreach (var marker in new[] { "Win  1", "show aoa from loading", "name sound: sfx_winindex: 0", "====load banner success " })
            Assert.Contains("marker " + marker, lines);
    }
}
