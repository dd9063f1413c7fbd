using System.Text.Json;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>
/// The real app run headless in-process by a runner script, in a folder of its own (data folder, script,
/// and a copy of the game's assets when a fixture level stands in for template 1). Each state line the
/// script prints comes back parsed. Dispose puts the class-wide values back and removes the folder.
/// </summary>
public sealed class AppRun : IDisposable
{
    private string? _assets;

    public AppRun(string name) => Directory.CreateDirectory(Dir = Path.Combine(Path.GetTempPath(), $"lf-{name}-" + Guid.NewGuid().ToString("N")));

    public string Dir { get; }
    public string Data => Path.Combine(Dir, "data");

    /// <summary>
    /// Plays over a copy of the game's assets with Level/Fixtures/<paramref name="fixture"/> as template 1 and
    /// the <paramref name="art"/> files of Level/Fixtures under Art/Fixtures.
    /// </summary>
    public AppRun WithFixtureLevel(string fixture, params string[] art)
    {
        var assets = CopyAssets();
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Level", "Fixtures");
        File.Copy(Path.Combine(fixtures, fixture), Path.Combine(assets, "Level", "level1.json"), overwrite: true);
        if (art.Length > 0) Directory.CreateDirectory(Path.Combine(assets, "Art", "Fixtures"));
        foreach (var name in art) File.Copy(Path.Combine(fixtures, name), Path.Combine(assets, "Art", "Fixtures", name), overwrite: true);
        return this;
    }

    /// <summary>
    /// Plays over a copy of the game's assets whose local catalogue lists these shipped templates as levels 1, 2, ...
    /// in order: a template plays before the catalogue reaches it.
    /// </summary>
    public AppRun WithCatalogue(params int[] templates)
    {
        var assets = CopyAssets();
        var rows = string.Join(",", templates.Select((t, i) => $"{{\"level\":{i + 1},\"prefab\":{t}}}"));
        File.WriteAllText(Path.Combine(assets, "TextAsset", "Level.json"), $"{{\"version\":\"1.0\",\"info\":[{rows}]}}");
        return this;
    }

    /// <summary>The run's own copy of the game's assets, to change before it plays.</summary>
    public string Assets => CopyAssets();

    // The game's assets copied once into the run's folder, for a run to change.
    private string CopyAssets()
    {
        if (_assets != null) return _assets;
        var assets = Path.Combine(Dir, "Assets");
        var source = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return _assets = assets;
    }

    /// <summary>Runs <paramref name="script"/> with the data folder and any <paramref name="extra"/> arguments; fails on a non-zero exit.</summary>
    public List<JsonElement> Play(string script, params string[] extra) => PlayIn(Data, script, extra);

    /// <summary>As <see cref="Play"/> with another data folder.</summary>
    public List<JsonElement> PlayIn(string data, string script, params string[] extra)
    {
        var file = Path.Combine(Dir, "run.script");
        File.WriteAllText(file, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = GameLauncher.Run(["--headless", "--data-dir", data, "--script", file, .. extra], stdout, stderr, _assets);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The shipped solution script of a level template (Level/levelN.solution).</summary>
    public static string Solution(int template) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Level", $"level{template}.solution"));

    /// <summary>Writes <paramref name="json"/> as a settings file in the run's folder and gives its path, for "--settings".</summary>
    public string SettingsFile(string json)
    {
        var file = Path.Combine(Dir, "settings-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(file, json);
        return file;
    }

    /// <summary>The state line's step in play, or JSON null once the level is solved.</summary>
    public static JsonElement Current(JsonElement state) => state.GetProperty("level").GetProperty("current");

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
