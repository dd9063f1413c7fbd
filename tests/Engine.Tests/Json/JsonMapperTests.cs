/*
 * Checks the mapping between plain record classes and JSON text in both directions, mostly against
 * exact strings, so field order, spacing and number format all count. The nested classes are the
 * records being mapped, each shaped to bring out some of the rules. Refusals are tested by looking
 * for the key, its path or the reason inside the exception's message, and the last tests cover how
 * deep records may nest.
 */
using System.Globalization;

namespace LittleFixes.Engine.Tests.Json;

public class JsonMapperTests
{
    // The save record's shape: fifteen fields whose order is the order of the stored keys.
    public sealed class Save
    {
        public bool offmusic;
        public bool offsound;
        public bool offvibra;
        public bool showIntro;
        public bool rated;
        public bool requestLoadLevel;
        public bool FirstTimeInGame;
        public int currentLevel;
        public int session;
        public int tut;
        /// <summary>
        /// The spelling is part of the stored key, so correcting it would leave the value in
        /// existing text unread.
        /// </summary>
        public int hightestLevel;
        public int Is_lvShowHint;
        public bool showHintlevel1;
        public bool showHintlevel2;
        public bool showHintlevel3;
    }

    public sealed class Catalogue
    {
        /// <summary>
        /// The initialisers matter to the tests: they are what a record keeps when its key is
        /// missing.
        /// </summary>
        public string version = "0.1";
        public List<Row> info = new();
    }

    public sealed class Row
    {
        public int level;
        public int prefab;
    }

    /// <summary>
    /// Stored as its number, so Erase is written as 2. Reordering the names would change the
    /// meaning of stored text.
    /// </summary>
    public enum Kind { Drag, Draw, Erase, Click }

    public class Piece
    {
        public string name = "piece";
        public float speed = 40f;
        public double weight;
        public long stamp;
        public Kind kind = Kind.Draw;
        public int[] steps = [];
        public Row? home;
        /// <summary>
        /// This readonly field, the ignored field and the property below must all stay out of the
        /// text.
        /// </summary>
        public readonly int Fixed = 7;
        [NonSerialized] public int scratch;
        public int Hidden { get; set; }
    }

    /// <summary>
    /// Inherited fields are written before its own, so width comes last in the expected text.
    /// </summary>
    public sealed class Pen : Piece
    {
        public float width = 0.25f;
    }

    /// <summary>
    /// Exact text, with the keys in the order Save declares its fields.
    /// </summary>
    private const string SaveText =
        "{\"offmusic\":true,\"offsound\":false,\"offvibra\":false,\"showIntro\":false,\"rated\":false," +
        "\"requestLoadLevel\":false,\"FirstTimeInGame\":true,\"currentLevel\":12,\"session\":3,\"tut\":0," +
        "\"hightestLevel\":14,\"Is_lvShowHint\":0,\"showHintlevel1\":true,\"showHintlevel2\":false,\"showHintlevel3\":false}";

    [Fact]
    public void A_record_is_written_with_its_fields_in_order_and_no_whitespace()
    {
        // Fields left out here are still written, as false or 0.
        var save = new Save { offmusic = true, FirstTimeInGame = true, currentLevel = 12, session = 3, hightestLevel = 14, showHintlevel1 = true };
        Assert.Equal(SaveText, JsonMapper.ToJson(save));
    }

    [Fact]
    public void A_written_record_reads_back_the_same()
    {
        // With Refuse, a key that matched no field would throw, so this also shows that each key
        // in the text finds its field.
        var save = JsonMapper.FromJson<Save>(SaveText, UnknownKeys.Refuse);
        Assert.Equal(SaveText, JsonMapper.ToJson(save));
    }

    [Fact]
    public void The_catalogue_nests_its_rows_as_an_array_of_objects()
    {
        // The braces after info add rows to the list made by the field's initialiser; they do not
        // assign a new one.
        var catalogue = new Catalogue { version = "1.3", info = { new Row { level = 1, prefab = 3 }, new Row { level = 2, prefab = 1 } } };
        const string text = "{\"version\":\"1.3\",\"info\":[{\"level\":1,\"prefab\":3},{\"level\":2,\"prefab\":1}]}";
        Assert.Equal(text, JsonMapper.ToJson(catalogue));
        var back = JsonMapper.FromJson<Catalogue>(text);
        Assert.Equal([3, 1], back.info.Select(r => r.prefab));
    }

    [Fact]
    public void Missing_keys_keep_the_field_initialisers()
    {
        // An empty object is valid text: the record is created with its initialisers and nothing
        // is overwritten.
        var catalogue = JsonMapper.FromJson<Catalogue>("{}");
        Assert.Equal("0.1", catalogue.version);
        Assert.Empty(catalogue.info);

        var save = JsonMapper.FromJson<Save>("{\"currentLevel\":3,\"showHintlevel2\":true}");
        Assert.Equal(3, save.currentLevel);
        Assert.True(save.showHintlevel2);
        Assert.False(save.showHintlevel3);
    }

    [Fact]
    public void Unknown_keys_are_skipped_or_refused_by_name()
    {
        // The second unknown key holds an object with an array in it, so skipping has to pass over
        // a whole nested value and not just one token.
        const string text = "{\"currentLevel\":5,\"adsRemoved\":true,\"extra\":{\"deep\":[1,2]}}";
        Assert.Equal(5, JsonMapper.FromJson<Save>(text).currentLevel);

        var e = Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<Save>(text, UnknownKeys.Refuse));
        Assert.Contains("\"adsRemoved\"", e.Message);

        // Refuse applies inside nested records too, and the message gives the path with the row's
        // index, counted from 0.
        var nested = Assert.Throws<JsonMappingException>(() =>
            JsonMapper.FromJson<Catalogue>("{\"info\":[{\"level\":1,\"row\":2}]}", UnknownKeys.Refuse));
        Assert.Contains("\"info[0].row\"", nested.Message);
    }

    /// <summary>
    /// No value is converted to fit: not a string of digits, a fraction, null, or 1 for true.
    /// 3000000000 is a whole number but exceeds the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLevel\":\"12\"}", "\"currentLevel\"")]
    [InlineData("{\"currentLevel\":1.5}", "\"currentLevel\"")]
    [InlineData("{\"currentLevel\":3000000000}", "\"currentLevel\"")]
    [InlineData("{\"currentLevel\":null}", "\"currentLevel\"")]
    [InlineData("{\"offmusic\":1}", "\"offmusic\"")]
    [InlineData("{\"offmusic\":\"true\"}", "\"offmusic\"")]
    public void Values_of_the_wrong_kind_are_refused_naming_the_key(string text, string key)
    {
        var e = Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<Save>(text));
        Assert.Contains(key, e.Message);
    }

    /// <summary>
    /// Here the message must give the path down to the bad value, which for a row that is no object
    /// at all ends at the index, as in info[0].
    /// </summary>
    [Theory]
    [InlineData("{\"version\":2}", "\"version\"")]
    [InlineData("{\"info\":{}}", "\"info\"")]
    [InlineData("{\"info\":[{\"prefab\":\"x\"}]}", "\"info[0].prefab\"")]
    [InlineData("{\"info\":[7]}", "\"info[0]\"")]
    public void Nested_values_of_the_wrong_kind_are_refused_with_their_path(string text, string key)
    {
        var e = Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<Catalogue>(text));
        Assert.Contains(key, e.Message);
    }

    /// <summary>
    /// An array, an empty text, a text cut off after a key and a bare number: two are valid JSON,
    /// but none gives an object to fill.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{\"currentLevel\":")]
    [InlineData("12")]
    public void A_text_that_is_no_object_is_refused(string text)
    {
        // The Try form reports failure through its result, with a null record and a reason, and
        // must not throw.
        Assert.False(JsonMapper.TryFromJson<Save>(text, out var save, out var error));
        Assert.Null(save);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Numbers_are_written_and_read_the_same_under_any_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a number formatted with the current culture would come
        // out as 0,1 and break the JSON.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            // Values chosen to show loss: 0.1f must not be written with the extra digits of its
            // double form, and long.MaxValue is beyond the whole numbers a double can hold
            // exactly.
            var piece = new Pen { speed = 0.1f, weight = 1e-7, stamp = long.MaxValue, kind = Kind.Erase, steps = [2, 3], width = 3.4028235e38f };
            string text = JsonMapper.ToJson(piece);
            Assert.Equal(
                "{\"name\":\"piece\",\"speed\":0.1,\"weight\":1E-07,\"stamp\":9223372036854775807,\"kind\":2,\"steps\":[2,3],\"home\":null,\"width\":3.4028235E+38}",
                text);
            var back = (Pen)JsonMapper.FromJson(typeof(Pen), text, UnknownKeys.Refuse);
            Assert.Equal(0.1f, back.speed);
            Assert.Equal(1e-7, back.weight);
            Assert.Equal(long.MaxValue, back.stamp);
            Assert.Equal(Kind.Erase, back.kind);
            Assert.Equal([2, 3], back.steps);
            Assert.Null(back.home);
            Assert.Equal(3.4028235e38f, back.width);
        }
        finally
        {
            // Restored even when an assertion fails, so the German culture does not leak into
            // later code.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void NaN_and_the_infinities_survive_as_strings()
    {
        // JSON has no number form for these values, so they are written as strings, and reading
        // must accept those strings for float and double fields.
        var piece = new Piece { speed = float.NaN, weight = double.NegativeInfinity };
        string text = JsonMapper.ToJson(piece);
        Assert.Contains("\"speed\":\"NaN\"", text);
        var back = JsonMapper.FromJson<Piece>(text);
        Assert.True(float.IsNaN(back.speed));
        Assert.Equal(double.NegativeInfinity, back.weight);
    }

    [Fact]
    public void Readonly_ignored_and_property_members_stay_out_of_the_text()
    {
        // Given values other than their defaults, so the members are not missing merely for being
        // unset.
        string text = JsonMapper.ToJson(new Piece { scratch = 9, Hidden = 4 });
        Assert.DoesNotContain("Fixed", text);
        Assert.DoesNotContain("scratch", text);
        Assert.DoesNotContain("Hidden", text);
        // When reading, a readonly field counts as an unknown key, so Refuse rejects it.
        Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<Piece>("{\"Fixed\":1}", UnknownKeys.Refuse));
    }

    public sealed class WithDictionary
    {
        public Dictionary<string, int> counts = new();
    }

    [Fact]
    public void A_field_of_a_type_records_cannot_hold_is_named()
    {
        // The dictionary is empty, so it is the field's type that is refused, not its contents.
        var e = Assert.Throws<JsonMappingException>(() => JsonMapper.ToJson(new WithDictionary()));
        Assert.Contains("\"counts\"", e.Message);
    }

    /// <summary>
    /// The smallest record that can nest in itself, used for the depth and loop tests.
    /// </summary>
    public sealed class Link
    {
        public Link? next;
    }

    /// <summary>
    /// Builds from the innermost record outwards. One record exists before the loop, so the loop
    /// starts at 1 and adds records - 1 more.
    /// </summary>
    private static Link Chain(int records)
    {
        var head = new Link();
        for (int i = 1; i < records; i++) head = new Link { next = head };
        return head;
    }

    /// <summary>
    /// The text for Chain of the same length: for 2 it is {"next":{"next":null}}. It needs at least
    /// 1 record, since Repeat throws on a negative count.
    /// </summary>
    private static string ChainText(int records) =>
        string.Concat(Enumerable.Repeat("{\"next\":", records - 1)) + "{\"next\":null}" + new string('}', records - 1);

    [Theory]
    // Records nest 64 deep at the most, written or read; one more is a mapping error naming the depth.
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Records_nest_as_deep_as_the_bound_and_no_deeper(int records, bool fits)
    {
        if (fits)
        {
            Assert.Equal(ChainText(records), JsonMapper.ToJson(Chain(records)));
            // Link has no equality of its own, so the record that was read is compared by writing
            // it out again.
            Assert.Equal(ChainText(records), JsonMapper.ToJson(JsonMapper.FromJson<Link>(ChainText(records))));
            return;
        }
        // Writing and reading are tested apart, because each must keep the bound on its own.
        Assert.Contains("nest deeper than 64", Assert.Throws<JsonMappingException>(() => JsonMapper.ToJson(Chain(records))).Message);
        Assert.Contains("nest deeper than 64", Assert.Throws<JsonMappingException>(() => JsonMapper.FromJson<Link>(ChainText(records))).Message);
    }

    [Fact]
    public void A_record_that_holds_itself_is_a_mapping_error_not_a_stack_overflow()
    {
        // A loop has no end, so writing it without a check would recurse until the stack
        // overflowed, which in .NET ends the process and cannot be caught. The message must name
        // the loop rather than the depth.
        var loop = new Link();
        loop.next = loop;
        var e = Assert.Throws<JsonMappingException>(() => JsonMapper.ToJson(loop));
        Assert.Contains("holds itself", e.Message);
    }
}
