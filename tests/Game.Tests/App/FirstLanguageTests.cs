using LittleFixes.Engine;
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
    [InlineData("zh_SG.UTF-8", "", "zh-CN")]
    [InlineData("ja_JP.UTF-8", "", "ja-JP")]
    [InlineData("ko_KR.UTF-8", "", "ko-KR")]
    [InlineData("de_AT.UTF-8", "", "de-DE")]
    [InlineData("sv_SE.UTF-8", "", "en-US")]            // a language the game lacks: the first one offered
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

    // The cultures phones and desktops report, with their regions and scripts, and the language of the
    // table each opens in. Every Chinese goes to the one Chinese the game has, Traditional too: its readers
    // read Simplified far better than English.
    [Theory]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("zh-Hans", "zh-CN")]
    [InlineData("zh-Hans-CN", "zh-CN")]
    [InlineData("zh-SG", "zh-CN")]
    [InlineData("zh-Hans-SG", "zh-CN")]
    [InlineData("zh-TW", "zh-CN")]
    [InlineData("zh-Hant-HK", "zh-CN")]
    [InlineData("zh", "zh-CN")]
    [InlineData("ja-JP", "ja-JP")]
    [InlineData("ja", "ja-JP")]
    [InlineData("ko-KR", "ko-KR")]
    [InlineData("ko", "ko-KR")]
    [InlineData("de-DE", "de-DE")]
    [InlineData("de-AT", "de-DE")]
    [InlineData("de-CH", "de-DE")]
    [InlineData("it-IT", "it-IT")]
    [InlineData("it-CH", "it-IT")]
    [InlineData("nl-NL", "nl-NL")]
    [InlineData("nl-BE", "nl-NL")]
    [InlineData("pl-PL", "pl-PL")]
    [InlineData("tr-TR", "tr-TR")]
    [InlineData("tr-CY", "tr-TR")]
    [InlineData("en-GB", "en-US")]
    [InlineData("es-MX", "es-ES")]
    [InlineData("fr-CA", "fr-FR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("ru-UA", "ru-RU")]
    [InlineData("vi", "vi-VN")]
    [InlineData("id-ID", "id-ID")]
    [InlineData("sv-SE", "en-US")]   // a language the game lacks: the first one offered
    [InlineData("", "en-US")]        // the invariant culture of a machine set to C
    public void A_first_launch_maps_the_devices_culture_to_the_tables_language(string device, string shown)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        var runtime = new Runtime(new AssetDatabase(assets), new NullGraphics(), new RecordingLog());
        runtime.Localization.DeviceLanguage = device;
        GameLanguages.Attach(runtime);

        Assert.Equal(shown, runtime.Localization.CurrentLanguageCode);
    }
}
