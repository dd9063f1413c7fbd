using System.Globalization;
using System.Numerics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// The extra hint of a level: it waits, then shows by itself (once, or in blinks) until the player presses on its
/// step object or on the extra hint itself. Times are game seconds from the level load.
/// </summary>
[Collection("launcher")]
public class AdditionalHintTests
{
    // The extra hint's own collider, away from the step and the masks.
    private static readonly Vector2 OwnCollider = new(-2.2f, -4.3f);
    // On the step object's collider, clear of its one mask.
    private static readonly Vector2 OnStep = new(0f, -3.5f);

    private static GameObject Blink(GameWorld world) =>
        world.Game!.levelclone!.GetComponentInChildren<AdditionalHint>()!.myHint!;

    private static string ExtraHint(string mode) => $$"""
        , { "name": "ExtraHint", "position": [{{EraseLevel.F(OwnCollider.X)}}, {{EraseLevel.F(OwnCollider.Y)}}],
            "components": [ { "type": "AdditionalHint", "typeAddHint_": "{{mode}}", "myHint": { "ref": "level1/ExtraHint/Blink" },
              "myObj": { "ref": "level1/AllObject/Clean" } }, { "type": "BoxCollider2D", "Size": [0.6, 0.6] } ],
            "children": [ { "name": "Blink", "active": false } ] }
        """;

    // Mode, when the player presses and where ("" for never), and the spans in which the extra hint shows
    // during the first 24 s ("from-to; ...", "end" for still shown at 24 s).
    [Theory]
    [InlineData("Click_Drag", "", 0, "9-end")]
    [InlineData("Click_Drag", "step", 12, "9-12")]
    [InlineData("Click_Drag", "step", 5, "")]
    [InlineData("Click_Drag", "hint", 10, "9-10")]
    [InlineData("Erase", "", 0, "13-14.24; 17-18.24; 21-22.24")]
    [InlineData("Erase", "step", 17.5, "13-14.24; 17-17.5")]
    [InlineData("Erase", "hint", 15, "13-14.24")]
    [InlineData("Erase", "step", 6, "")]
    public void The_extra_hint_shows_on_its_timetable_until_the_object_or_the_hint_is_pressed(string mode, string pressOn, float pressAt, string spans)
    {
        using var level = new EraseLevel(new[] { new MaskSetup("Dust") }, levelExtra: ExtraHint(mode));
        var world = level.World;
        var blink = Blink(world);
        double start = world.Runtime.Time.TimeAsDouble - 2 * GameWorld.Frame;

        var seen = new List<(float from, float to)>();
        float? shownSince = null;
        bool pressed = false;
        while (world.Runtime.Time.TimeAsDouble - start < 24)
        {
            float now = (float)(world.Runtime.Time.TimeAsDouble - start);
            if (pressOn.Length > 0 && !pressed && now >= pressAt)
            {
                pressed = true;
                world.Tap(pressOn == "hint" ? OwnCollider : OnStep);
            }
            else world.Tick();
            now = (float)(world.Runtime.Time.TimeAsDouble - start);
            if (blink.ActiveSelf && shownSince == null) shownSince = now;
            if (!blink.ActiveSelf && shownSince != null)
            {
                seen.Add((shownSince.Value, now));
                shownSince = null;
            }
        }
        if (shownSince != null) seen.Add((shownSince.Value, float.PositiveInfinity));

        var expected = spans.Length == 0 ? new List<(float, float)>() : spans.Split(';', StringSplitOptions.TrimEntries).Select(s =>
        {
            var ends = s.Split('-');
            return (float.Parse(ends[0], CultureInfo.InvariantCulture), ends[1] == "end" ? float.PositiveInfinity : float.Parse(ends[1], CultureInfo.InvariantCulture));
        }).ToList();
        string Show(IEnumerable<(float a, float b)> list) => string.Join("; ", list.Select(x => $"{x.a:0.00}-{x.b:0.00}"));
        Assert.True(expected.Count == seen.Count, $"expected {spans}, saw {Show(seen)}");
        for (int i = 0; i < expected.Count; i++)
        {
            // A fixed step and a frame of slack each way.
            Assert.True(MathF.Abs(expected[i].Item1 - seen[i].from) < 0.06f, $"expected {spans}, saw {Show(seen)}");
            Assert.True(float.IsPositiveInfinity(expected[i].Item2) ? float.IsPositiveInfinity(seen[i].to) : MathF.Abs(expected[i].Item2 - seen[i].to) < 0.06f,
                $"expected {spans}, saw {Show(seen)}");
        }
    }

    [Fact]
    public void The_extra_hint_waits_while_game_time_stands_still()
    {
        using var level = new EraseLevel(new[] { new MaskSetup("Dust") }, levelExtra: ExtraHint("Click_Drag"));
        var world = level.World;
        var blink = Blink(world);
        world.Run(8f);
        world.Runtime.Time.TimeScale = 0;
        world.Run(5f);
        Assert.False(blink.ActiveSelf);
        world.Runtime.Time.TimeScale = 1;
        world.Run(1.2f);
        Assert.True(blink.ActiveSelf);
    }
}
