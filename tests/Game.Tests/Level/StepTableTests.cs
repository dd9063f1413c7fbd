using System.Text.Json;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The table of step kinds: every <see cref="typePlay"/> value has its row, and every row speaks for its
/// kind to the badges and the state line. A kind added to <see cref="typePlay"/> without its row fails here.
/// </summary>
[Collection("launcher")]
public sealed class StepTableTests
{
    public static TheoryData<typePlay> Kinds() => new(Enum.GetValues<typePlay>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_has_one_row_that_the_badges_know_by_its_code(typePlay kind)
    {
        var row = Steps.Of(kind);
        Assert.True(row != null, $"typePlay.{kind} has no row in the table of step kinds (Steps.All)");
        Assert.Equal(kind, row!.Kind);
        Assert.Single(Steps.All, r => r.Kind == kind);
        Assert.Equal((int)kind + 1, row.BadgeCode);
        Assert.Same(row, Steps.OfBadge(row.BadgeCode));
        Assert.NotEqual("", row.BadgeAnimation);
    }

    [Fact]
    public void The_table_has_no_row_for_a_value_that_is_no_kind()
    {
        Assert.Equal(Enum.GetValues<typePlay>().Length, Steps.All.Count);
        Assert.Null(Steps.Of((typePlay)Steps.All.Count));
        Assert.Null(Steps.OfBadge(0));
    }

    // Each kind writes exactly the fields it names, and no two kinds name one field, so the state line's
    // current step has the same fields whatever its kind, the other kinds' null.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_writes_the_state_fields_it_names_and_null_for_them_when_another_is_current(typePlay kind)
    {
        using var world = new GameWorld();
        var step = world.Make("Step").AddComponent<ObjectController>();
        step.TypePlay = kind;
        var row = Steps.Of(kind)!;

        var written = Written(w => row.WriteState(step, w));
        Assert.Equal(row.StateFields, written.Select(p => p.Name));
        var absent = Written(row.WriteAbsent);
        Assert.Equal(row.StateFields, absent.Select(p => p.Name));
        Assert.All(absent, p => Assert.Equal(JsonValueKind.Null, p.Value.ValueKind));

        var others = Steps.All.Where(r => r != row).SelectMany(r => r.StateFields);
        Assert.Empty(row.StateFields.Intersect(others.Concat(["name", "type", "hintIsOn", "moveBack"])));
    }

    private static List<JsonProperty> Written(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(buffer.ToArray()).RootElement.Clone().EnumerateObject().ToList();
    }
}
