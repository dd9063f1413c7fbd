/*
 * Checks JsonTree on one small catalogue and a few broken texts: lookups by key and index,
 * defaults for what is missing or of another type, compact writing, and error messages that point
 * at the fault.
 */
namespace LittleFixes.Engine.Tests.Services;

public class JsonTreeTests
{
    private const string Catalogue = "{\"version\":\"1.3\",\"info\":[{\"level\":1,\"prefab\":3},{\"level\":2,\"prefab\":1}],\"speed\":2.5}";

    [Fact]
    public void Children_are_found_by_key_and_index()
    {
        var tree = JsonTree.Parse(Catalogue);
        Assert.True(tree.IsObject);
        Assert.Equal("1.3", tree["version"]!.AsString());
        Assert.Equal(2, tree["info"]!.Count);
        Assert.Equal(1, tree["info"]?[1]?["prefab"]?.AsInt());
        Assert.Equal(2.5f, tree["speed"]!.AsFloat());
        Assert.Equal(["version", "info", "speed"], tree.Keys);
    }

    [Fact]
    public void Missing_or_mistyped_values_give_the_default()
    {
        var tree = JsonTree.Parse(Catalogue);
        Assert.Null(tree["nope"]);
        // An index past the end gives null, and so does an index into an object, as on the next
        // line.
        Assert.Null(tree["info"]![5]);
        Assert.Null(tree[0]);
        // The value is the string "1.3", so AsInt returns the given default and does not convert
        // it.
        Assert.Equal(-1, tree["version"]!.AsInt(-1));
        Assert.Equal("none", tree["info"]!.AsString("none"));
        Assert.True(tree["speed"]!.AsBool(true));
    }

    [Fact]
    public void The_tree_writes_back_as_compact_text()
    {
        // Only the whitespace between tokens goes; key order and the number 2.5 must come back
        // unchanged.
        Assert.Equal(Catalogue, JsonTree.Parse(" {\n \"version\" : \"1.3\", \"info\":[{\"level\":1,\"prefab\":3},{\"level\":2,\"prefab\":1}], \"speed\": 2.5 }").ToJson());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"version\":", "line 1")]
    [InlineData("{\"a\":1,\n\"a\":2}", "a key given twice")]
    [InlineData("{\"a\":1,\n\"b\":}", "line 2")]
    public void A_text_that_does_not_parse_says_where(string text, string fault)
    {
        // TryParse and Parse must report the same fault, one through its out error and the other
        // through the exception's message.
        Assert.False(JsonTree.TryParse(text, out var tree, out var error));
        Assert.Null(tree);
        Assert.Contains(fault, error);
        Assert.Contains(fault, Assert.Throws<FormatException>(() => JsonTree.Parse(text)).Message);
    }
}
