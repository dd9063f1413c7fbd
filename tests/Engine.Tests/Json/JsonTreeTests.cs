/*
 * Checks two ways of reading JSON: JsonTree, whose nodes are looked up by key or index, and
 * JsonText, which yields a System.Text.Json document or throws a JsonTextException. The lookup
 * tests parse one shared text and walk down from its root, while the fault tests feed in broken
 * texts and look for a fragment of the message. Together they keep two kinds of failure apart: a
 * lookup that finds nothing usable gives null or the caller's default, and a text that cannot be
 * parsed gives an error.
 */
namespace LittleFixes.Engine.Tests.Json;

public class JsonTreeTests
{
    /// <summary>
    /// Kept compact and in this key order because the write-back test compares against it character
    /// by character and the key test expects the same order.
    /// </summary>
    private const string Catalogue = "{\"version\":\"1.3\",\"info\":[{\"level\":1,\"prefab\":3},{\"level\":2,\"prefab\":1}],\"speed\":2.5}";

    [Fact]
    public void Children_are_found_by_key_and_index()
    {
        var tree = JsonTree.Parse(Catalogue);
        Assert.True(tree.IsObject);
        Assert.Equal("1.3", tree["version"]!.AsString());
        Assert.Equal(2, tree["info"]!.Count);
        // Indexes count from zero, so this is the level 2 entry with prefab 1; the first entry
        // would give 3.
        Assert.Equal(1, tree["info"]?[1]?["prefab"]?.AsInt());
        Assert.Equal(2.5f, tree["speed"]!.AsFloat());
        Assert.Equal(["version", "info", "speed"], tree.Keys);
    }

    [Fact]
    public void Missing_or_mistyped_values_give_the_default()
    {
        var tree = JsonTree.Parse(Catalogue);
        Assert.Null(tree["nope"]);
        // The array has two entries, so 5 is far past the end, 2 is the first index past it and -1
        // lies below it.
        Assert.Null(tree["info"]![5]);
        Assert.Null(tree["info"]![2]);
        Assert.Null(tree["info"]![-1]);
        // The root is an object, so asking it by position gives null, not its first member.
        Assert.Null(tree[0]);
        Assert.Equal(-1, tree["version"]!.AsInt(-1));
        Assert.Equal("none", tree["info"]!.AsString("none"));
        // The value is the number 2.5; passing true shows that the caller's default comes back,
        // not a plain false.
        Assert.True(tree["speed"]!.AsBool(true));
    }

    [Fact]
    public void The_tree_writes_back_as_compact_text()
    {
        Assert.Equal(Catalogue, JsonTree.Parse(" {\n \"version\" : \"1.3\", \"info\":[{\"level\":1,\"prefab\":3},{\"level\":2,\"prefab\":1}], \"speed\": 2.5 }").ToJson());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"version\":", "line 1")]
    [InlineData("{\"a\":1,\n\"a\":2}", "a key given twice")]
    [InlineData("{\"a\":1,\n\"b\":}", "line 2")]
    public void A_text_that_does_not_parse_says_where(string text, string fault)
    {
        // The same fragment must come out of both entrances: TryParse hands it back with a null
        // tree, Parse throws it in a FormatException.
        Assert.False(JsonTree.TryParse(text, out var tree, out var error));
        Assert.Null(tree);
        Assert.Contains(fault, error);
        Assert.Contains(fault, Assert.Throws<FormatException>(() => JsonTree.Parse(text)).Message);
    }

    /// <summary>
    /// Columns count from 1 and point at the start of the faulty token: in the first row the brace,
    /// the quoted key, the colon and the space fill 16 columns, so "tru" starts at 17. An unclosed
    /// string is reported one past the end, 14 characters giving column 15.
    /// </summary>
    [Theory]
    [InlineData("{\"enableDebug\": tru, \"devAndroid\": \"KEY-123\"}", "line 1, column 17: a misspelt true, false or null")]
    [InlineData("{\n  \"a\": \"\\ud800\", \"k\": \"KEY-123\"}", "line 2, column 8: a string with a lone surrogate escape")]
    [InlineData("{\"é\": 1,\n \"\\udc00\": \"KEY-123\"}", "line 2, column 2: a key with a lone surrogate escape")]
    [InlineData("{\"a\": [1, 2", "the text ends early")]
    [InlineData("{\"a\": \"KEY-123", "line 1, column 15: the text ends early")]
    public void A_parse_fault_says_line_column_and_kind_and_never_quotes_the_text(string text, string fault)
    {
        var e = Assert.Throws<JsonTextException>(() => JsonText.Parse(text));
        Assert.Contains(fault, e.Message);
        Assert.DoesNotContain("KEY", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_bytes_that_are_not_utf8_are_a_fault_saying_where()
    {
        using var doc = JsonText.Parse(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
        Assert.Equal(System.Text.Json.JsonValueKind.Object, doc.RootElement.ValueKind);

        // The byte 0xFF cannot occur in UTF-8. The reported column 2 is the string's opening
        // quote, not the bad byte at 3.
        var e = Assert.Throws<JsonTextException>(() => JsonText.Parse(new byte[] { (byte)'[', (byte)'"', 0xFF, (byte)'"', (byte)']' }));
        Assert.Equal("line 1, column 2: a string that is not valid UTF-8", e.Message);
    }
}
