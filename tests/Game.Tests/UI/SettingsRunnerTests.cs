using System.Text.Json;
using LittleFixes.Game.Hosting;

namespace LittleFixes.Game.Tests.UI;

/// <summary>The settings panel and the desktop keys in the real app, headless, driven by runner scripts.</summary>
[Collection("launcher")]
public sealed class SettingsRunnerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsRunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");
    private string GameLog => File.ReadAllText(Path.Combine(DataDir, "game.log"));

    private const string Home = "wait 3.6\n";

    private List<JsonElement> Play(string script, params string[] args)
    {
        GameStatics.Reset();
        var file = Path.Combine(_dir, "run.script");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(new[] { "--headless", "--data-dir", DataDir, "--script", file }.Concat(args).ToArray(), stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static bool Shown(JsonElement state, string name) => state.GetProperty("shown").GetProperty(name).GetBoolean();
    private static bool SaveFlag(JsonElement state, string name) => state.GetProperty("save").GetProperty(name).GetBoolean();
    private static string Language(JsonElement state) => state.GetProperty("language").GetString()!;

    private Dictionary<string, string> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(DataDir, "prefs.json")))!;

    [Fact]
    public void The_three_switches_are_saved_and_the_next_launch_starts_with_them()
    {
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
        Assert.True(SaveFlag(next[0], "offmusic"));
        Assert.True(SaveFlag(next[0], "offvibra"));
        Assert.False(SaveFlag(next[1], "offmusic"));
        Assert.True(SaveFlag(next[1], "offsound"));
    }

    [Fact]
    public void A_chosen_language_is_shown_at_once_and_at_the_next_launch_and_closing_the_list_unconfirmed_keeps_it()
    {
        var states = Play(Home + "state\nclick ButtonSetting\nclick btnLanguage\nclick lang_Russian\nclick btnCloseLanguages\nstate\n"
            + "click btnLanguage\nclick lang_Vietnamese\nclick btnChoose\nstate\n");
        Assert.Equal("en-US", Language(states[0]));
        Assert.Equal("en-US", Language(states[1]));
        Assert.False(Shown(states[1], "multiLanguagePanel"));
        Assert.Equal("vi-VN", Language(states[2]));
        Assert.True(Shown(states[2], "multiLanguagePanel"));
        Assert.Equal("Vietnamese", Prefs()[GameLanguages.PrefsKey]);

        var next = Play(Home + "state\n");
        Assert.Equal("vi-VN", Language(next[0]));
    }

    [Fact]
    public void A_stored_language_the_table_does_not_offer_is_logged_once_and_the_game_starts_in_a_language_it_has()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [GameLanguages.PrefsKey] = "Klingon" }));

        var states = Play(Home + "state\n");

        Assert.NotEqual("", Language(states[0]));
        Assert.Single(GameLog.Split('\n'), l => l.Contains("\"Klingon\""));
    }
}
