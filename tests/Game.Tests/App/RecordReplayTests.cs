using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.App;

/// <summary>
/// A session's input written as a runner script (--record, and the last minute kept beside game.log on a
/// fault) replays headless to the same state lines and the same save. The recorded session is itself a
/// headless scripted one: the window's frames come at the display's pace, which no test can hold steady.
/// </summary>
[Collection("launcher")]
public sealed class RecordReplayTests : IDisposable
{
    private const string Recorded = "state  # recorded: ";
    private readonly AppRun _run = new("record");

    public void Dispose() => _run.Dispose();

    private static string Solution(int template) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Level", $"level{template}.solution"));

    // Home, Play, then each level solved by its own presses, moves and strokes, and Next on its win panel.
    private static string Levels(int count)
    {
        var s = "wait 3.6\nclick BtnPlayGame\nwait 1.4\n";
        for (int t = 1; t <= count; t++) s += Solution(t) + "\nwait 1\nkey Space\nclick NextLevel_affterWin\nwait 1.4\n";
        return s;
    }

    private string AdFree()
    {
        var file = Path.Combine(_run.Dir, "ad-free.json");
        File.WriteAllText(file, """{ "TestFeature": { "OFF_ads": true } }""");
        return file;
    }

    private static string StoredSave(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.GetProperty("savedata").GetString()!;

    private static List<string> RecordedStates(string script) =>
        File.ReadAllLines(script).Where(l => l.StartsWith(Recorded)).Select(l => l[Recorded.Length..]).ToList();

    [Fact]
    public void A_recorded_session_of_five_levels_replays_to_the_same_state_lines_and_save()
    {
        var record = Path.Combine(_run.Dir, "session.script");
        var settings = AdFree();
        _run.Play(Levels(5) + "focus lost\nfocus gained\ntype 12\n", "--settings", settings, "--record", record);

        var lines = File.ReadAllLines(record);
        Assert.StartsWith("# Little Fixes 1.0, recorded on a 1080x1920 screen", lines[0]);
        Assert.Contains(lines, l => l.StartsWith("down ")); // the taps and the presses of drags
        Assert.Contains(lines, l => l.StartsWith("move ")); // drags and strokes frame by frame
        Assert.Contains("key Space", lines);
        Assert.Contains("focus lost", lines);
        Assert.Contains("type 12", lines);
        var states = RecordedStates(record);
        // Each level's load and its win; the sixth level's load closes the run.
        var levels = states.Select(s => JsonDocument.Parse(s).RootElement).Select(s => (s.GetProperty("level").GetProperty("currentLevel").GetInt32(),
            s.GetProperty("save").GetProperty("hightestLevel").GetInt32())).ToList();
        Assert.Equal(new[] { (1, 1), (1, 2), (2, 2), (2, 3), (3, 3), (3, 4), (4, 4), (4, 5), (5, 5), (5, 6), (6, 6) }, levels);

        var replayData = Path.Combine(_run.Dir, "replay");
        var replayed = _run.PlayIn(replayData, File.ReadAllText(record), "--settings", settings);
        Assert.Equal(states, replayed.Select(s => s.GetRawText()));
        Assert.Equal(StoredSave(_run.Data), StoredSave(replayData));
    }

    [Fact]
    public void A_fault_keeps_the_last_minute_of_input_beside_game_log_and_it_replays_to_the_same_point()
    {
        // Level 2's template is missing: winning level 1 and going on is the refused file.
        _run.WithCatalogue(1, 999, 2);
        var settings = AdFree();
        _run.Play(Levels(1) + "wait 2\n", "--settings", settings);

        var kept = Path.Combine(_run.Data, "last-input.script");
        var log = File.ReadAllLines(Path.Combine(_run.Data, "game.log"));
        Assert.Contains("error level 2: no template Level/level999", log);
        Assert.Contains(log, l => l.StartsWith($"log the last 60 s of input are kept in {kept} (a fault was logged)"));
        var text = File.ReadAllText(kept);
        Assert.Contains("# kept because a fault was logged", text);
        var states = RecordedStates(kept);
        Assert.Equal(2, states.Count); // level 1 loaded and won; the script was kept as level 2 was refused

        var replayData = Path.Combine(_run.Dir, "replay");
        var replayed = _run.PlayIn(replayData, text, "--settings", settings);
        Assert.Equal(states, replayed.Select(s => s.GetRawText()));
        Assert.Contains("error level 2: no template Level/level999", File.ReadAllLines(Path.Combine(replayData, "game.log")));
    }
}
