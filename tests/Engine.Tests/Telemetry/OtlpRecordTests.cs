/*
 * Checks the JSON sent to an OTLP log collector at its two stages. OtlpLogRecord.Encode turns an
 * event into one line of UTF-8 JSON, and OtlpExportBody.For wraps the lines of a batch into one
 * request under a resource and a scope, counting the lines it had to leave out. The output is
 * parsed before it is checked, so spacing and property order are free to change.
 */
using System.Text;
using System.Text.Json;

namespace LittleFixes.Engine.Tests.Telemetry;

/// <summary>A record's JSON and the export request around a batch file: what a collector reads.</summary>
public sealed class OtlpRecordTests
{
    /// <summary>
    /// Attributes are a list of key and value pairs, not an object. Single throws when the key is
    /// missing or present twice, so a lookup also proves the key is unique.
    /// </summary>
    private static JsonElement Value(JsonElement record, string key) =>
        record.GetProperty("attributes").EnumerateArray().Single(a => a.GetProperty("key").GetString() == key).GetProperty("value");

    [Fact]
    public void A_record_carries_its_time_in_nanoseconds_its_name_a_uid_and_each_attribute_in_its_kind()
    {
        // The extra ticks add 0.1234567 s, a fraction finer than a millisecond or microsecond, so
        // rounding to either would show.
        var time = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc).AddTicks(1234567);
        var bytes = OtlpLogRecord.Encode(time, "level_win", [OtlpAttribute.Of("level", "07"), OtlpAttribute.Of("value", 0.25),
            OtlpAttribute.Of("nan", double.NaN), OtlpAttribute.Of("up", double.PositiveInfinity), OtlpAttribute.Of("down", double.NegativeInfinity)]);
        // A batch separates its records by newlines, so one inside a record would split it into
        // two unreadable lines.
        Assert.DoesNotContain((byte)'\n', bytes);
        using var doc = JsonDocument.Parse(bytes);
        var r = doc.RootElement;

        // A tick is 100 ns, hence the factor. For this date the product is about 1.74e18, which
        // still fits a long, and it is compared as text because the record holds it as a JSON
        // string.
        string nanos = ((time.Ticks - DateTime.UnixEpoch.Ticks) * 100).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(nanos, r.GetProperty("timeUnixNano").GetString());
        Assert.Equal(nanos, r.GetProperty("observedTimeUnixNano").GetString());
        Assert.Equal("level_win", r.GetProperty("body").GetProperty("stringValue").GetString());
        Assert.Equal("level_win", Value(r, "event.name").GetProperty("stringValue").GetString());
        Assert.Matches("^[0-9a-f]{32}$", Value(r, OtlpLogRecord.UidKey).GetProperty("stringValue").GetString()!);
        Assert.Equal("07", Value(r, "level").GetProperty("stringValue").GetString());
        Assert.Equal(0.25, Value(r, "value").GetProperty("doubleValue").GetDouble());
        // JSON has no number for these three values, so they travel as strings under the same
        // doubleValue name.
        Assert.Equal(("NaN", "Infinity", "-Infinity"),
            (Value(r, "nan").GetProperty("doubleValue").GetString(), Value(r, "up").GetProperty("doubleValue").GetString(), Value(r, "down").GetProperty("doubleValue").GetString()));

        // Time and name match the first record, so the differing uid cannot come from those two
        // alone.
        var again = JsonDocument.Parse(OtlpLogRecord.Encode(time, "level_win", [])).RootElement;
        Assert.NotEqual(Value(r, OtlpLogRecord.UidKey).GetProperty("stringValue").GetString(), Value(again, OtlpLogRecord.UidKey).GetProperty("stringValue").GetString());
        // The same instant given as local time must encode to the same nanoseconds. This tells
        // something only on a machine whose zone is not UTC.
        var local = JsonDocument.Parse(OtlpLogRecord.Encode(time.ToLocalTime(), "x", [])).RootElement;
        Assert.Equal(nanos, local.GetProperty("timeUnixNano").GetString());
    }

    [Fact]
    public void A_batch_becomes_one_export_request_of_its_whole_lines_and_the_torn_ones_are_counted_out()
    {
        var body = new OtlpExportBody("analytics", [KeyValuePair.Create("service.name", "little-fixes")]);
        string one = Encoding.UTF8.GetString(OtlpLogRecord.Encode(DateTime.UtcNow, "a", []));
        string two = Encoding.UTF8.GetString(OtlpLogRecord.Encode(DateTime.UtcNow, "b", []));
        // Two good records sit among a byte order mark, a blank line, an array and a record cut
        // short. The array is valid JSON but no record, so it counts as torn along with the cut
        // line, while the blank line counts as neither: 2 records, 2 torn.
        var batch = Encoding.UTF8.GetBytes("\uFEFF" + one + "\n\n[1,2]\n" + two + "\n{\"timeUnixNano\":\"17");

        var request = body.For(batch, out int records, out int torn);

        Assert.Equal((2, 2), (records, torn));
        using var doc = JsonDocument.Parse(request);
        var logs = doc.RootElement.GetProperty("resourceLogs")[0];
        Assert.Equal("little-fixes", logs.GetProperty("resource").GetProperty("attributes")[0].GetProperty("value").GetProperty("stringValue").GetString());
        var scope = logs.GetProperty("scopeLogs")[0];
        Assert.Equal("analytics", scope.GetProperty("scope").GetProperty("name").GetString());
        Assert.Equal(new[] { "a", "b" }, scope.GetProperty("logRecords").EnumerateArray().Select(x => x.GetProperty("body").GetProperty("stringValue").GetString()));

        // An empty batch still gives a complete request with an empty record list, and both counts
        // are set back to 0 instead of keeping the earlier 2.
        Assert.Empty(JsonDocument.Parse(body.For([], out records, out torn)).RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").EnumerateArray());
        Assert.Equal((0, 0), (records, torn));
    }
}
