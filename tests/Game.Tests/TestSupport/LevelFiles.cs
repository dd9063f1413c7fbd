using System.Globalization;
using System.Text;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>One step of a fixture level: a tap target at the origin unless the kind says otherwise.</summary>
public sealed record StepRow(string NameAnim, string Kind = "Click", int[]? Show = null, int[]? Hide = null, float Wait = 0);

/// <summary>
/// Level content for tests: one skeleton with every animation the level controller knows, with short
/// lengths and sound events, and level templates built on it.
/// </summary>
public static class LevelFiles
{
    public const string SkeletonPath = "Skeletons/level";

    // Lengths in seconds; the sound events are what the sound-table tests listen for.
    public const float BeginLength = 0.5f, IdleLength = 1f, TransitionLength = 0.5f, FinishLength = 0.3f, WinLength = 0.5f;

    public static void WriteSkeleton(GameWorld world)
    {
        string Anim(string name, float duration, params (float time, string ev)[] events)
        {
            var ev = string.Join(",", events.Select(e => $$"""{ "time": {{F(e.time)}}, "name": "{{e.ev}}" }"""));
            return $"\"{name}\": {{ \"duration\": {F(duration)}, \"events\": [ {ev} ] }}";
        }
        var anims = new[]
        {
            Anim("Begin", BeginLength, (0.2f, "Playsound1")),
            Anim("Idle", IdleLength, (0.5f, "Playsound2")),
            Anim("IdleToIdle1", TransitionLength, (0.1f, "Playsound1"), (0.2f, "Playsound4"), (0.3f, "Shout")),
            Anim("Idle1", IdleLength, (0.5f, "Playsound1")),
            Anim("Idle1ToIdle2", TransitionLength, (0.1f, "Playsound1")),
            Anim("Idle2", IdleLength, (0.5f, "Playsound1")),
            Anim("Idl2eToIdle3", TransitionLength),
            Anim("Idle2ToIdle3", TransitionLength, (0.1f, "Playsound1"), (0.2f, "Playsound0")),
            Anim("Idle3", IdleLength),
            Anim("Idle3ToIdle4", TransitionLength),
            Anim("Idle4", IdleLength),
            Anim("Unknown", TransitionLength, (0.1f, "Playsound1")),
            Anim("FinishToWin", FinishLength, (0.1f, "Playsound1")),
            Anim("Win", WinLength, (0.1f, "Playsound1")),
        };
        world.Write(SkeletonPath + ".json", $$"""{ "bones": [ { "name": "root" } ], "animations": { {{string.Join(",\n", anims)}} } }""");
    }

    /// <summary>
    /// Writes Level/level{prefab}: a level controller on the root, the skeleton on "Spine", the steps under
    /// "AllObject" (only the first shown), and <paramref name="interactables"/> objects "Thing0".. that the
    /// steps show and hide. Tables map animation names to sound-effect indices.
    /// </summary>
    public static void WriteLevel(GameWorld world, int prefab, StepRow[] steps, bool playBegin = true,
        int interactables = 0, IDictionary<string, int[]>? tables = null, string? extraController = null)
    {
        string root = "level" + prefab.ToString(CultureInfo.InvariantCulture);
        var sb = new StringBuilder();
        sb.Append($$"""{ "name": "{{root}}", "components": [ { "type": "LevelController", "playBegin_anim": {{B(playBegin)}}, """);
        sb.Append($"\"spineLv\": {{ \"ref\": \"{root}/Spine\" }}, \"AllObject\": {{ \"ref\": \"{root}/AllObject\" }}, ");
        sb.Append("\"objects\": [ " + string.Join(", ", steps.Select((_, i) => $$"""{ "ref": "{{root}}/AllObject/Step{{i + 1}}" }""")) + " ], ");
        sb.Append("\"obj_interacable\": [ " + string.Join(", ", Enumerable.Range(0, interactables).Select(i => $$"""{ "ref": "{{root}}/Things/Thing{{i}}" }""")) + " ]");
        if (tables != null)
            foreach (var (name, table) in tables) sb.Append($", \"{name}\": [ {string.Join(", ", table)} ]");
        if (extraController != null) sb.Append(", " + extraController);
        sb.Append(" } ], \"children\": [ ");
        sb.Append($$"""{ "name": "Spine", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "{{SkeletonPath}}" } ] }, """);
        sb.Append("{ \"name\": \"Things\", \"children\": [ " + string.Join(", ", Enumerable.Range(0, interactables).Select(i => $$"""{ "name": "Thing{{i}}" }""")) + " ] }, ");
        sb.Append("{ \"name\": \"AllObject\", \"children\": [ ");
        for (int i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            string path = $"{root}/AllObject/Step{i + 1}";
            if (i > 0) sb.Append(", ");
            sb.Append($$"""{ "name": "Step{{i + 1}}", "active": {{B(i == 0)}}, "components": [ { "type": "ObjectController", "indexOrder": {{i + 1}}, "TypePlay": "{{s.Kind}}", "NameAnim": "{{s.NameAnim}}", """);
            sb.Append($"\"HintClick\": {{ \"ref\": \"{path}/Hint\" }}, \"timeWaitShowOrHide\": {F(s.Wait)}, ");
            sb.Append($"\"index_target_isShow\": [ {string.Join(", ", s.Show ?? Array.Empty<int>())} ], \"index_target_isHide\": [ {string.Join(", ", s.Hide ?? Array.Empty<int>())} ] }}, ");
            sb.Append("""{ "type": "BoxCollider2D", "Size": [2, 2] } ], "children": [ { "name": "Hint", "active": false } ] }""");
        }
        sb.Append(" ] } ] }");
        world.Write("Level/" + root + ".json", sb.ToString());
    }

    /// <summary>The catalogue in use: level n plays template prefabs[n - 1].</summary>
    public static void UseCatalogue(params int[] prefabs)
    {
        var c = new CreateLevel();
        for (int i = 0; i < prefabs.Length; i++) c.info.Add(new InfoCreateLevel { level = i + 1, prefab = prefabs[i] });
        DataParam.createLevel = c;
    }

    /// <summary>Three levels of one tap each on templates 1..3 and the identity catalogue.</summary>
    public static void WriteThreeTapLevels(GameWorld world, bool playBegin = false)
    {
        WriteSkeleton(world);
        for (int k = 1; k <= 3; k++) WriteLevel(world, k, new[] { new StepRow("") }, playBegin);
        UseCatalogue(1, 2, 3);
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static string B(bool v) => v ? "true" : "false";
}
