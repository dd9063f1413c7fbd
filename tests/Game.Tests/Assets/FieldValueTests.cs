/*
 * Feeds one JSON value for one field of ValueProbe through three routes: a scene file, a template
 * and a settings file. Probes yields the component from each route in turn, or null where the
 * value was refused, and the two theories compare the field's text or the logged error. The routes
 * share one runtime and one log, and Probes judges a settings value by whether that log holds
 * errors. A caller that expects faults must therefore clear the log before asking for the next
 * route.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using LittleFixes.Engine;
using LittleFixes.Game.App;
using LittleFixes.Game.Tests.App;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>
/// The order matters: the rows below write this enum as numbers too, with 0 for Calm and 1 for
/// Busy.
/// </summary>
public enum ProbeLook { Calm, Busy }

public sealed class ProbeNote
{
    public int Count;
    public string Word = "";
}

/// <summary>A component with a field of every kind a scene file, a template or a settings file sets.</summary>
public sealed class ValueProbe : Component
{
    public int Lives;
    public long Big;
    public float Speed;
    public double Exact;
    public bool On;
    /// <summary>
    /// Starts empty and not null, so the row that sets null has a change to show.
    /// </summary>
    public string? Word = "";
    public ProbeLook Look;
    /// <summary>
    /// Starts at Busy so that both rows for it, null and 0 (Calm), differ from the default.
    /// </summary>
    public ProbeLook? MaybeLook = ProbeLook.Busy;
    public Vector2 At;
    public Vector3 At3;
    public Color Tint;
    public RectF Box;
    public int[] Steps = Array.Empty<int>();
    public List<string> Names = new();
    public ProbeNote Note = new();
}

/// <summary>
/// One value read the same way wherever it is written: in a scene file, in a template and in a settings
/// file, each value gives the same field, and each fault the same message.
/// </summary>
public sealed class FieldValueTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly Runtime _runtime;

    /// <summary>
    /// The asset database reads from the same temporary folder that Built writes to; field
    /// initialisers run before this body, so the folder and the log already exist.
    /// </summary>
    public FieldValueTests() => _runtime = new Runtime(new AssetDatabase(_folder.Path), new NullGraphics(), _log);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The third column is the text Show makes of the field. Parts left out are filled in: a
    /// Vector3 given two numbers gets Z 0, and a colour given three gets alpha 1. In the hex colour
    /// the last pair is alpha, CC = 204, and 204 / 255 = 0.8.
    /// </summary>
    [Theory]
    [InlineData("Lives", "3", "3")]
    [InlineData("Big", "5000000000", "5000000000")]
    [InlineData("Speed", "2.5", "2.5")]
    [InlineData("Exact", "0.1", "0.1")]
    [InlineData("On", "true", "True")]
    [InlineData("Word", "\"hi\"", "hi")]
    [InlineData("Word", "null", "null")]
    [InlineData("Look", "\"Busy\"", "Busy")]
    [InlineData("Look", "1", "Busy")]
    [InlineData("MaybeLook", "null", "null")]
    [InlineData("MaybeLook", "0", "Calm")]
    [InlineData("At", "[1, -2]", "(1, -2)")]
    [InlineData("At3", "[1, 2]", "(1, 2, 0)")]
    [InlineData("Tint", "\"#FF0000CC\"", "(1, 0, 0, 0.8)")]
    [InlineData("Tint", "[0, 0.5, 1]", "(0, 0.5, 1, 1)")]
    [InlineData("Box", "[0, 1, 2, 3]", "(0, 1, 2, 3)")]
    [InlineData("Steps", "[1, 2]", "[1, 2]")]
    [InlineData("Names", "[\"a\", \"b\"]", "[a, b]")]
    [InlineData("Note", "{ \"Count\": 7, \"Word\": \"seven\" }", "{7, seven}")]
    public void A_value_gives_the_same_field_in_a_scene_file_a_template_and_a_settings_file(string field, string json, string expected)
    {
        foreach (var (where, probe) in Probes(field, json))
        {
            Assert.True(probe != null, $"{where}: {string.Join("\n", _log.Errors)}");
            Assert.Equal(expected, Show(typeof(ValueProbe).GetField(field)!.GetValue(probe)));
        }
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The third column is the place inside the field where the fault lies: [1] for the second list
    /// item, .Cont for a nested field, empty for the field itself. Enum names are matched by case,
    /// so "busy" is refused, as is a number with no member.
    /// </summary>
    [Theory]
    [InlineData("Lives", "2.5", "", "must be a whole number")]
    [InlineData("Speed", "\"fast\"", "", "must be a number")]
    [InlineData("On", "1", "", "must be true or false")]
    [InlineData("Word", "3", "", "must be a string")]
    [InlineData("Look", "\"busy\"", "", "must be one of Calm, Busy")]
    [InlineData("Look", "7", "", "must be one of Calm, Busy")]
    [InlineData("At", "[1]", "", "must have 2 numbers, has 1")]
    [InlineData("At", "3", "", "must be a list of 2 numbers")]
    [InlineData("Tint", "\"red\"", "", "\"red\" is not a colour")]
    [InlineData("Steps", "[1, \"two\"]", "[1]", "must be a whole number")]
    [InlineData("Names", "\"a\"", "", "must be a list")]
    [InlineData("Note", "{ \"Cont\": 7 }", ".Cont", "ProbeNote has no such field")]
    public void A_fault_is_told_alike_in_a_scene_file_a_template_and_a_settings_file(string field, string json, string within, string fault)
    {
        foreach (var (where, probe) in Probes(field, json))
        {
            Assert.True(probe == null, $"{where} took {json} for {field}");
            var error = Assert.Single(_log.Errors);
            Assert.Contains(fault, error);
            // A scene file names the field and where in it; a settings file says which item.
            string named = where == "settings file"
                ? $"ValueProbe.{field}{within.Replace("[1]", " item 1:")} {fault}"
                : $"field \"ValueProbe.{field}{within}\": {fault}";
            // For Steps with a bad second item, the settings file must say "ValueProbe.Steps item
            // 1: must be a whole number", and the other two must say field "ValueProbe.Steps[1]":
            // with the same fault after it.
            Assert.Contains(named, error);
            // Probes runs lazily, so this happens before the next file is read; errors left here
            // would break the single-error check and make a good settings value look refused.
            _log.Errors.Clear();
        }
    }

    // The probe as each kind of file sets it; null where the file was refused (its error logged).
    private IEnumerable<(string Where, ValueProbe? Probe)> Probes(string field, string json)
    {
        // With two dollar signs only doubled braces are holes, so the single braces stay as JSON;
        // the value goes in raw, which is why string rows carry their own quotes.
        string component = $$"""{ "type": "ValueProbe", "{{field}}": {{json}} }""";
        yield return ("scene file", Built($$"""{ "name": "Probe", "objects": [ { "name": "P", "components": [ {{component}} ] } ] }""", template: false));
        yield return ("template", Built($$"""{ "name": "P", "components": [ {{component}} ] }""", template: true));

        var settings = new SettingsOverrides();
        settings.AddJson($$"""{ "ValueProbe": { "{{field}}": {{json}} } }""", "probe.json", _log);
        var probe = _runtime.CreateObject("P").AddComponent<ValueProbe>();
        // Kept as text and not as the object, because a list or note changed in place would
        // otherwise be compared with itself.
        var before = Show(typeof(ValueProbe).GetField(field)!.GetValue(probe));
        settings.Apply(probe);
        bool refused = _log.Errors.Count > 0;
        // A refused value must leave the field untouched: [1, "two"] may not leave a 1 behind in
        // Steps.
        if (refused) Assert.Equal(before, Show(typeof(ValueProbe).GetField(field)!.GetValue(probe)));
        yield return ("settings file", refused ? null : probe);
    }

    // Through the asset loader, as the game loads its scenes and templates: a refused file is logged.
    private ValueProbe? Built(string json, bool template)
    {
        string path = template ? "Templates/Probe" : "Scenes/Probe";
        _folder.Write(path + ".json", json);
        // Null comes back from either route when the loader refuses the file, and the callers read
        // that as a refusal.
        if (template) return _runtime.Assets.LoadTemplate(path)?.GetComponent<ValueProbe>();
        var file = _runtime.Assets.LoadSceneFile(path);
        var scene = file == null ? null : _runtime.Scenes.Open(file);
        return scene == null ? null : _runtime.Find("P")?.GetComponent<ValueProbe>();
    }

    /// <summary>
    /// The order of the cases matters: a string is also a sequence of characters, so it must be
    /// caught before IEnumerable, or hi would show as [h, i]. List items go through Show again.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        float f => F(f),
        double d => d.ToString(CultureInfo.InvariantCulture),
        Vector2 p => $"({F(p.X)}, {F(p.Y)})",
        Vector3 p => $"({F(p.X)}, {F(p.Y)}, {F(p.Z)})",
        Color c => $"({F(c.R)}, {F(c.G)}, {F(c.B)}, {F(c.A)})",
        RectF r => $"({F(r.X)}, {F(r.Y)}, {F(r.Width)}, {F(r.Height)})",
        ProbeNote n => $"{{{n.Count}, {n.Word}}}",
        string s => s,
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Show)) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    /// <summary>
    /// Rounding to three places keeps float noise out of the comparison, and the invariant culture
    /// keeps the decimal point a dot on every machine.
    /// </summary>
    private static string F(float f) => MathF.Round(f, 3).ToString(CultureInfo.InvariantCulture);
}
