using System.Text.Json;
using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// The designer's and release manager's values laid over the scene files: Assets/settings.json first,
/// then the --settings file. Each is a JSON object of component name -> field name -> value, and every
/// component of that type gets the values when its scene is loaded (or when the game applies them to a
/// template's clone). A broken file or entry is reported once, naming the file and the fault; the rest
/// still applies.
/// </summary>
public sealed class SettingsOverrides
{
    /// <summary>The most a settings file may hold; a hand-written one is a few KiB.</summary>
    public const long MaxFileBytes = 1L << 20;

    private readonly Dictionary<Type, Dictionary<string, Entry>> _byType = new();

    private readonly record struct Entry(SerializedMembers.Member Member, JsonElement Value);

    /// <summary>How many field values are set, over all components.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var fields in _byType.Values) n += fields.Count;
            return n;
        }
    }

    /// <summary>
    /// Reads the layers in order, later ones winning. The base file may be missing; the given file must
    /// exist. Faults go to <paramref name="log"/>'s error channel.
    /// </summary>
    public static SettingsOverrides Load(Log log, string? baseFile, string? givenFile)
    {
        var s = new SettingsOverrides();
        if (baseFile != null && File.Exists(baseFile)) s.AddFile(baseFile, log);
        if (givenFile != null)
        {
            if (File.Exists(givenFile)) s.AddFile(givenFile, log);
            else log.Error($"settings file {givenFile} not found; going on without it");
        }
        return s;
    }

    /// <summary>Adds one file's values over the ones already read; false (reported) if the file is unusable as a whole.</summary>
    public bool AddFile(string file, Log log)
    {
        string text;
        try { text = JsonText.ReadFile(file, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {file} cannot be read: {e.Message}; going on without it");
            return false;
        }
        catch (System.Text.Json.JsonException e)
        {
            log.Error($"settings file {file} is not valid JSON ({e.Message}); going on without it");
            return false;
        }
        return AddJson(text, file, log);
    }

    public bool AddJson(string json, string source, Log log)
    {
        JsonElement root;
        try
        {
            using var doc = JsonText.Parse(json, JsonText.ContentOptions);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            log.Error($"settings file {source} is not valid JSON ({e.Message}); going on without it");
            return false;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Error($"settings file {source} must hold an object of component name -> field name -> value; going on without it");
            return false;
        }

        foreach (var component in root.EnumerateObject())
        {
            var type = ComponentTypes.Find(component.Name);
            if (type == null)
            {
                log.Error($"settings file {source}: no component type \"{component.Name}\"");
                continue;
            }
            if (component.Value.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings file {source}: \"{component.Name}\" must be an object of field name -> value");
                continue;
            }
            foreach (var field in component.Value.EnumerateObject())
            {
                var member = SerializedMembers.Find(type, field.Name);
                if (member == null)
                {
                    log.Error($"settings file {source}: {type.Name} has no field \"{field.Name}\"");
                    continue;
                }
                try { FieldValues.Convert(field.Value, member.Type, FileKind); }
                catch (FieldValueException e)
                {
                    log.Error($"settings file {source}: {type.Name}.{field.Name}{Inside(e.Within)} {e.Message}");
                    continue;
                }
                if (!_byType.TryGetValue(type, out var fields)) _byType[type] = fields = new Dictionary<string, Entry>(StringComparer.Ordinal);
                fields[field.Name] = new Entry(member, field.Value);
            }
        }
        return true;
    }

    // Values are written as in scene files, read by the same converter.
    private const string FileKind = "settings file";

    // Where in a value the fault is, as a settings message says it: "[1]" is " item 1:", ".Count" stays.
    private static string Inside(string within) =>
        within.Length == 0 ? "" : System.Text.RegularExpressions.Regex.Replace(within, @"\[(\d+)\]", " item $1:");

    /// <summary>Sets the overridden fields of one component (those named for its class or a base class).</summary>
    public void Apply(Component component)
    {
        if (_byType.Count == 0) return;
        for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            if (!_byType.TryGetValue(t, out var fields)) continue;
            // Converted afresh for each component so no two share a list.
            foreach (var e in fields.Values) e.Member.Set(component, FieldValues.Convert(e.Value, e.Member.Type, FileKind));
        }
    }

    /// <summary>Applies to every component under an object, inactive ones too (a template's clone, say).</summary>
    public void ApplyTree(GameObject root)
    {
        if (_byType.Count == 0) return;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++) Apply(components[i]);
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++) ApplyTree(t.GetChild(i).GameObject);
    }

    /// <summary>Applies to every component a scene or template file builds, before any of them wakes.</summary>
    public void Attach(Runtime runtime) => runtime.ComponentLoaded += Apply;
}
