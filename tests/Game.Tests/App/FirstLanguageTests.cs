using System.Text.Json;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.App;

/// <summary>The language a launch opens in, on a machine set to a language of its own (a process per run).</summary>
public sealed class FirstLanguageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lf-language-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "", "fr-FR")]            // a first launch speaks the machine's language
    [InlineData("ru_RU.UTF-8", "", "ru-RU")]
    [InlineData("pt_PT.UTF-8", "", "pt-BR")]            // the same language from another region
    [InlineData("fr_FR.UTF-8", "Vietnamese", "vi-VN")]  // an earlier choice comes first
    [InlineData("ja_JP.UTF-8", "", "en-US")]            // a language the game lacks: the first one offered
    public async Task A_launch_opens_in_the_earlier_choice_else_the_machines_language_else_the_first_offered(string locale, string chosen, string shown)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        if (chosen.Length > 0) File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, string> { [GameLanguages.PrefsKey] = chosen }));
        var script = Path.Combine(_dir, "run.script");
        File.WriteAllText(script, "wait 3.6\nstate\n");

        var run = await AppProcess.Run(["--data-dir", data, "--script", script],
            environment: new Dictionary<string, string> { ["LC_ALL"] = locale, ["LANG"] = locale, ["LC_MESSAGES"] = locale });

        Assert.True(run.ExitCode == 0, run.Stderr);
        var state = JsonDocument.Parse(run.Stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(shown, state.GetProperty("language").GetString());
    }
}
