using System.Text.Json;
using System.Text.Json.Nodes;
using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>The level author's command-line tools: the catalogue text and a template's step list.</summary>
public static class AuthoringTools
{
    /// <summary>The most rows the catalogue tool writes: far past any real catalogue, and a text of a few hundred KiB.</summary>
    public const int MaxCatalogueRows = 10_000;

    /// <summary>Prints the local catalogue topped up to <paramref name="totalLevel"/> rows.</summary>
    public static int PrintCatalogue(int totalLevel, string assetsDirectory, TextWriter output, TextWriter errors)
    {
        if (totalLevel > MaxCatalogueRows)
        {
            errors.WriteLine($"--create-json-for-level takes at most {MaxCatalogueRows} levels, got {totalLevel}");
            errors.WriteLine(LaunchArguments.Usage);
            return GameLauncher.ExitBadArguments;
        }
        var log = new Log { ConsoleInfoToStdErr = true };
        var runtime = new Runtime(new AssetDatabase(assetsDirectory), new NullGraphics(), log);
        var tool = runtime.CreateObject("CreateJsonForLevel").AddComponent<CreateJsonForLevel>();
        tool.totalLevel = totalLevel;
        tool.CreateLevel();
        output.WriteLine(tool.Produced);
        return GameHost.ExitOk;
    }

    /// <summary>
    /// Rewrites a level template's step list the way its level controller's Load does: every child of
    /// AllObject, in order, gives its first ObjectController, numbered from 1; only the first is active.
    /// </summary>
    public static int RewriteStepList(string file, TextWriter output, TextWriter errors)
    {
        JsonNode? root;
        try { root = JsonText.ParseNode(RegularFile.ReadAllText(file, AssetDatabase.MaxFileBytes), JsonText.ContentOptions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            errors.WriteLine($"{file}: cannot be read as JSON: {e.Message}");
            return GameHost.ExitScriptFailed;
        }
        if (root is not JsonObject template || Str(template["name"]) is not { } rootName)
        {
            errors.WriteLine($"{file}: a level template is one object with a name");
            return GameHost.ExitScriptFailed;
        }
        var controller = Components(template).FirstOrDefault(c => Str(c["type"]) == nameof(LevelController));
        var allObjectPath = Str(controller?["AllObject"]?["ref"]);
        var allObject = allObjectPath == null ? null : Find(template, rootName, allObjectPath);
        if (controller == null || allObject == null)
        {
            errors.WriteLine($"{file}: the root needs a LevelController whose AllObject refers to an object of the file");
            return GameHost.ExitScriptFailed;
        }

        var steps = new JsonArray();
        int index = 0;
        foreach (var child in Children(allObject))
        {
            var found = FirstWithStep(child, allObjectPath + "/" + Str(child["name"]));
            if (found == null) continue;
            var (stepObject, step, path) = found.Value;
            step["indexOrder"] = index + 1;
            stepObject["active"] = index == 0;
            steps.Add(new JsonObject { ["ref"] = path });
            index++;
        }
        controller["objects"] = steps;
        File.WriteAllText(file, template.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        output.WriteLine($"{file}: {index} steps");
        return GameHost.ExitOk;
    }

    // A key holding a number or an object where a name belongs is no name; GetValue<string> would throw.
    private static string? Str(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static IEnumerable<JsonObject> Components(JsonObject obj) =>
        (obj["components"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>();

    private static IEnumerable<JsonObject> Children(JsonObject obj) =>
        (obj["children"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>();

    private static JsonObject? Find(JsonObject root, string rootName, string path)
    {
        var parts = path.Split('/');
        if (parts[0] != rootName) return null;
        JsonObject? at = root;
        foreach (var part in parts.Skip(1))
        {
            at = at == null ? null : Children(at).FirstOrDefault(c => Str(c["name"]) == part);
            if (at == null) return null;
        }
        return at;
    }

    private static (JsonObject obj, JsonObject step, string path)? FirstWithStep(JsonObject obj, string path)
    {
        var step = Components(obj).FirstOrDefault(c => Str(c["type"]) == nameof(ObjectController));
        if (step != null) return (obj, step, path);
        foreach (var child in Children(obj))
        {
            var found = FirstWithStep(child, path + "/" + Str(child["name"]));
            if (found != null) return found;
        }
        return null;
    }
}
