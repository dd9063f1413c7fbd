using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>The shapes a thick stroke is filled with: quads along its segments, discs for caps and sharp joints.</summary>
public class StrokeTests
{
    private static (StrokeQuad[] Segments, Vector2[] Discs) Cut(float width, params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        var segments = new List<StrokeQuad>();
        foreach (var q in Stroke.Segments(points, width)) segments.Add(q);
        var discs = new List<Vector2>();
        foreach (var d in Stroke.Discs(points, width)) discs.Add(d);
        return (segments.ToArray(), discs.ToArray());
    }

    public static TheoryData<string, float, float[], int, float[]> Shapes() => new()
    {
        // what, width, points (x, y pairs), segments, disc centres (caps first, then joints)
        { "a single point is a dot", 10, new float[] { 5, 5 }, 0, new float[] { 5, 5 } },
        { "a straight run needs only its caps", 10, new float[] { 0, 0, 10, 0, 20, 0 }, 2, new float[] { 0, 0, 20, 0 } },
        { "a right angle gets a joint", 10, new float[] { 0, 0, 10, 0, 10, 10 }, 2, new float[] { 0, 0, 10, 10, 10, 0 } },
        // A turn of 0.1 rad opens 0.1 px at a 1 px radius, under the notch a disc hides; at 5 px it is 0.5 px.
        { "a slight turn of a thin stroke shows no notch", 2, new float[] { 0, 0, 100, 0, 200, 10.0334f }, 2, new float[] { 0, 0, 200, 10.0334f } },
        { "the same turn of a thick stroke gets a joint", 10, new float[] { 0, 0, 100, 0, 200, 10.0334f }, 2, new float[] { 0, 0, 200, 10.0334f, 100, 0 } },
        { "a repeated point draws no segment and keeps its disc", 10, new float[] { 0, 0, 0, 0, 10, 0 }, 1, new float[] { 0, 0, 10, 0, 0, 0 } },
        { "a stroke that doubles back gets a joint", 10, new float[] { 0, 0, 10, 0, 0, 0 }, 2, new float[] { 0, 0, 0, 0, 10, 0 } },
        { "no width draws nothing", 0, new float[] { 0, 0, 10, 0, 10, 10 }, 0, new float[0] },
        { "no points draw nothing", 10, new float[0], 0, new float[0] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Caps_and_joints_are_discs_where_they_show(string what, float width, float[] points, int segments, float[] discs)
    {
        var cut = Cut(width, points);
        Assert.True(segments == cut.Segments.Length, $"{what}: {cut.Segments.Length} segments");
        var expected = new Vector2[discs.Length / 2];
        for (int i = 0; i < expected.Length; i++) expected[i] = new Vector2(discs[2 * i], discs[2 * i + 1]);
        Assert.Equal(expected, cut.Discs);
    }

    [Fact]
    public void A_segment_is_a_quad_as_wide_as_the_stroke_around_its_centre_line()
    {
        var (segments, _) = Cut(4, 0, 0, 10, 0, 10, 6);
        Assert.Equal(new StrokeQuad(new(0, -2), new(0, 2), new(10, 2), new(10, -2)), segments[0]);
        // Going down the screen the sides swap, and the quad still spans the width.
        Assert.Equal(new StrokeQuad(new(12, 0), new(8, 0), new(8, 6), new(12, 6)), segments[1]);
    }

    [Theory]
    [InlineData(0.5f, 12)]   // tiny dots still look round
    [InlineData(15f, 32)]    // about 3 px of edge a segment
    [InlineData(1000f, 128)] // huge discs stop at a fixed cost
    public void A_disc_has_enough_segments_to_look_round(float radius, int segments) =>
        Assert.Equal(segments, Stroke.DiscSegments(radius));

    [Fact]
    public void A_drawn_line_reaches_the_backend_as_quads_caps_and_joints()
    {
        var stage = new RenderStage();
        var line = stage.Runtime.CreateObject("stroke").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        line.Width = 0.2f;

        stage.Frame();

        var call = Assert.Single(stage.Graphics.Lines);
        Assert.Equal(2, call.Segments.Length);
        // 150 px a unit, the origin at the screen's centre, y down.
        Assert.Equal(new[] { new Vector2(540, 960), new Vector2(690, 810), new Vector2(690, 960) }, call.Discs);
    }
}
