using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Flow;

/// <summary>
/// The level-3 lesson, however the player reaches level 3: the mask is up with the hint button lifted
/// onto it, and pressing that button through the runner ends the lesson with a free hint.
/// </summary>
[Collection("launcher")]
public sealed class LessonMaskTests : IDisposable
{
    private readonly AppRun _app = new("lesson");

    public void Dispose() => _app.Dispose();

    private static string Solution(int template) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Level", $"level{template}.solution"));

    // A save from an earlier build: no lesson flags, so the lesson of level 3 is offered again.
    private const string Level3 = """{"currentLevel":3,"hightestLevel":3,"session":4}""";
    private const string Level2 = """{"currentLevel":2,"hightestLevel":2,"session":4,"showHintlevel2":true}""";

    public static TheoryData<string, string, string, string> WaysToLevelThree() => new()
    {
        // way, stored save, script up to the lesson, extra arguments
        { "the first Play of a run", Level3, "wait 3.6\nclick BtnPlayGame\nwait 1.6\n", "" },
        { "--level 3", Level3, "wait 3.6\nwait 0.4\n", "--level 3" },
        { "level select", Level3, "wait 3.6\nclick GotoMenuLevel\nwait 1.7\nclick Cell3\nwait 1.6\n", "" },
        { "next after winning level 2", Level2, "wait 3.6\nclick BtnPlayGame\nwait 1.4\n" + Solution(2) + "\nwait 1\nclick NextLevel_affterWin\nwait 0.4\n", "" },
    };

    [Theory]
    [MemberData(nameof(WaysToLevelThree))]
    public void The_hint_button_is_on_the_mask_and_pressable(string way, string save, string toTheLesson, string extra)
    {
        Directory.CreateDirectory(_app.Data);
        File.WriteAllText(Path.Combine(_app.Data, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["savedata"] = save }));

        var states = _app.Play(toTheLesson + "state\nclick ShowHint\nframes 1\nstate\n", extra.Length > 0 ? extra.Split(' ') : []);

        Assert.Equal(3, states[0].GetProperty("level").GetProperty("currentLevel").GetInt32());
        Assert.True(states[0].GetProperty("shown").GetProperty("maskHint").GetBoolean(), $"{way}: the lesson's mask is up");
        Assert.False(states[1].GetProperty("shown").GetProperty("maskHint").GetBoolean(), $"{way}: the press ended the lesson");
        Assert.True(states[1].GetProperty("level").GetProperty("RequestHint").GetBoolean(), $"{way}: the lesson's hint is given");
    }
}
