/*
 * Runs AuthoringTools.RewriteStepList on template files in a temporary folder and reads the same
 * file back, since the tool edits it in place. One test follows the rewritten tree; the other
 * expects a template without a LevelController to give exit code 1, an error naming the file and
 * untouched text.
 */
using System.Text.Json.Nodes;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.App;

public class AuthoringToolsTests
{
    [Fact]
    public void Load_numbers_the_steps_in_child_order_shows_only_the_first_and_lists_them()
    {
        using var folder = new TempFolder();
        // The input disagrees with the wanted result: Door has a stale indexOrder of 7, Bell
        // starts active with no number, and Note has no ObjectController, so it takes none.
        var file = folder.Write("level9.json", """
            {
              "name": "level9",
              "components": [{ "type": "LevelController", "AllObject": { "ref": "level9/AllObject" }, "objects": [] }],
              "children": [
                { "name": "AllObject", "children": [
                  { "name": "Door", "components": [{ "type": "ObjectController", "indexOrder": 7 }] },
                  { "name": "Note" },
                  { "name": "Group", "active": true, "children": [
                    { "name": "Bell", "active": true, "components": [{ "type": "ObjectController" }] } ] }
                ] }
              ]
            }
            """);

        Assert.Equal(0, AuthoringTools.RewriteStepList(file, new StringWriter(), new StringWriter()));

        var root = JsonNode.Parse(File.ReadAllText(file))!;
        var steps = root["components"]![0]!["objects"]!.AsArray().Select(s => s!["ref"]!.GetValue<string>());
        // The walk goes down through Group, which is no step itself, so Door is 1 and Bell is 2.
        Assert.Equal(new[] { "level9/AllObject/Door", "level9/AllObject/Group/Bell" }, steps);
        var all = root["children"]![0]!["children"]!;
        Assert.Equal(1, all[0]!["components"]![0]!["indexOrder"]!.GetValue<int>());
        // Door has no active key in the input, so this read throws unless the tool writes one.
        Assert.True(all[0]!["active"]!.GetValue<bool>());
        var bell = all[2]!["children"]![0]!;
        Assert.Equal(2, bell["components"]![0]!["indexOrder"]!.GetValue<int>());
        Assert.False(bell["active"]!.GetValue<bool>());
    }

    [Fact]
    public void Load_refuses_a_template_without_a_level_controller_and_leaves_it_alone()
    {
        using var folder = new TempFolder();
        var text = """{ "name": "box", "children": [] }""";
        var file = folder.Write("box.json", text);
        var errors = new StringWriter();

        Assert.Equal(1, AuthoringTools.RewriteStepList(file, new StringWriter(), errors));
        Assert.Contains(file, errors.ToString());
        Assert.Equal(text, File.ReadAllText(file));
    }
}
