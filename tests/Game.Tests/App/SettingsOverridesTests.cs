/*
 * Checks settings files laid over a scene's component fields, from reading the JSON to the values
 * the components end up with. A test loads a base file and a given file into one set of overrides;
 * the scene tests then hand that set to OpenScene, which attaches it to a headless game host
 * before the scene is opened. They read back two TunedDial components, one of them under an
 * inactive object. Other tests apply overrides to a hand-built object tree, and check which
 * missing file is reported.
 */
using LittleFixes.Engine;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

public class SettingsOverridesTests
{
    private static (Runtime runtime, TunedDial dial, TunedDial hidden) OpenScene(TempFolder folder, SettingsOverrides settings, string assets)
    {
        var platform = new HeadlessPlatform();
        var host = new GameHost(platform, new GameHostOptions { AssetsDirectory = assets, Log = new RecordingLog() });
        // The overrides must be attached before the scene opens, and the step after opening lets
        // Start run, which copies Lives into LivesAtStart for the caller to check.
        settings.Attach(host.Runtime);
        Assert.True(host.OpenScene("Scenes/Sample"));
        host.Step();
        var rt = host.Runtime;
        // Dial2 sits under an inactive parent and has Lives 2 in the scene file, so it shows that
        // settings reach inactive objects and win over a written value.
        return (rt, rt.Find("Dial")!.GetComponent<TunedDial>()!, rt.Find("Dial2")!.GetComponent<TunedDial>()!);
    }

    [Fact]
    public void The_given_file_lies_over_settings_json_which_lies_over_the_scene_file()
    {
        using var folder = new TempFolder();
        var assets = folder.WriteAssets("""{ "TunedDial": { "Lives": 5, "Address": "https://base.example/levels" } }""");
        var given = folder.Write("release.json", """{ "TunedDial": { "Lives": 9, "Speed": 2.5, "AdsOff": true, "Mode": "Busy", "Steps": [1, 2] } }""");
        var log = new RecordingLog();
        var settings = SettingsOverrides.Load(log, Path.Combine(assets, "settings.json"), given);
        Assert.Empty(log.Errors);
        // Counts distinct fields, not entries: the base file sets two and the given file five, but
        // both set Lives, so 2 + 5 - 1 = 6.
        Assert.Equal(6, settings.Count);

        var (_, dial, hidden) = OpenScene(folder, settings, assets);
        foreach (var d in new[] { dial, hidden })
        {
            Assert.Equal(9, d.Lives);
            Assert.Equal("https://base.example/levels", d.Address);
            Assert.Equal(2.5f, d.Speed);
            Assert.True(d.AdsOff);
            Assert.Equal(DialMode.Busy, d.Mode);
            Assert.Equal(new[] { 1, 2 }, d.Steps);
        }
        // LivesAtStart begins at -1 and is copied in Start, so 9 proves the override was in place
        // before Start ran.
        Assert.Equal(9, dial.LivesAtStart);
        // Each component must get a list of its own, or a change to one dial's Steps would show in
        // the other's.
        Assert.NotSame(dial.Steps, hidden.Steps);
    }

    [Fact]
    public void Apply_sets_a_component_built_outside_a_scene()
    {
        using var folder = new TempFolder();
        var settings = new SettingsOverrides();
        settings.AddJson("""{ "TunedDial": { "Lives": 4 } }""", "test", new RecordingLog());
        var rt = new Runtime(new AssetDatabase(folder.Path), new NullGraphics(), new RecordingLog());
        var go = rt.CreateObject("Template");
        var dial = rt.CreateObject("Child", go.Transform).AddComponent<TunedDial>();
        // The dial is on the child and not on the object passed in, so this passes only if the
        // whole tree is walked.
        settings.ApplyTree(go);
        Assert.Equal(4, dial.Lives);
    }

    /// <summary>
    /// The last number is the Speed expected afterwards: 3 where a good Speed stands beside the
    /// fault, 1 (the field's default) where the file gives no usable Speed.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not valid JSON", 1)]
    [InlineData("[1, 2]", "must hold an object", 1)]
    [InlineData("""{ "NoSuchDial": { "Lives": 3 }, "TunedDial": { "Speed": 3 } }""", "no component type \"NoSuchDial\"", 3)]
    [InlineData("""{ "TunedDial": 3 }""", "\"TunedDial\" must be an object", 1)]
    [InlineData("""{ "TunedDial": { "Lifes": 3, "Speed": 3 } }""", "TunedDial has no field \"Lifes\"", 3)]
    [InlineData("""{ "TunedDial": { "Lives": 2.5, "Speed": 3 } }""", "TunedDial.Lives must be a whole number", 3)]
    [InlineData("""{ "TunedDial": { "Mode": "Sideways", "Speed": 3 } }""", "TunedDial.Mode must be one of Calm, Busy", 3)]
    [InlineData("""{ "TunedDial": { "Steps": [1, "two"], "Speed": 3 } }""", "TunedDial.Steps item 1: must be a whole number", 3)]
    public void A_fault_is_reported_once_naming_the_file_and_the_rest_still_applies(string json, string fault, float speed)
    {
        using var folder = new TempFolder();
        var assets = folder.WriteAssets();
        var file = folder.Write("bad.json", json);
        var log = new RecordingLog();
        var settings = SettingsOverrides.Load(log, Path.Combine(assets, "settings.json"), file);
        // WriteAssets made no settings.json here, so the single error comes from the given file,
        // and it is logged on loading, before any component exists.
        var error = Assert.Single(log.Errors);
        Assert.Contains(file, error);
        Assert.Contains(fault, error);

        var (_, dial, _) = OpenScene(folder, settings, assets);
        Assert.Equal(speed, dial.Speed);
        // A refused Lives is left alone and not rounded: 2.5 keeps the default 1.
        Assert.Equal(1, dial.Lives);
    }

    [Fact]
    public void A_missing_given_file_is_reported_and_a_missing_base_file_is_not()
    {
        var log = new RecordingLog();
        // Both paths are missing, so the single error below also proves that the base file's
        // absence is passed over in silence.
        var settings = SettingsOverrides.Load(log, "/nowhere/settings.json", "/nowhere/release.json");
        Assert.Equal(0, settings.Count);
        Assert.Equal("settings file /nowhere/release.json not found; going on without it", Assert.Single(log.Errors));
    }
}
