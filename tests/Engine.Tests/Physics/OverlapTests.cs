/*
 * Checks which 2D colliders Physics2D finds at a point or within a circle. Tests place objects in
 * a runtime of their own, through Circle, Make or by hand, then query World and judge the hit by
 * its name, its identity or null. When several colliders overlap, a single-hit query picks the
 * lowest z, and at equal z the one that became live first. The shape tests probe just inside and
 * just outside a worked-out edge, so an error in scale, rotation, offset or parenting turns a hit
 * into a miss or the reverse.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Physics;

public sealed class OverlapTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case starts with its
    /// own empty world and Dispose ends it.
    /// </summary>
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private Physics2D World => _t.Runtime.Physics;

    /// <summary>
    /// Puts a circle on its own object; z serves as the depth that queries sort and filter by. The
    /// radius is set after the collider has been added, so queries must go by the current value. A
    /// hit's Name is the object's name, which is what the tests compare.
    /// </summary>
    private CircleCollider2D Circle(string name, float x, float y, float z = 0, float radius = 0.5f, int layer = 0)
    {
        var go = _t.Create(name);
        go.Layer = layer;
        go.Transform.LocalPosition = new Vector3(x, y, z);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        return c;
    }

    [Theory]
    // Depth bounds are inclusive at both ends.
    [InlineData(-1f, 1f, "near")]
    [InlineData(0f, 1f, "far")]
    [InlineData(-1f, -1f, "near")]
    [InlineData(1f, 1f, null)]
    [InlineData(0.5f, 0.9f, null)]
    [InlineData(float.NegativeInfinity, float.PositiveInfinity, "near")]
    public void OverlapCircleKeepsToTheDepthRangeAndTakesTheLowestZ(float minDepth, float maxDepth, string? expected)
    {
        // The query circle overlaps both "far" and "near" in the plane, so only z can decide
        // between them. "away" has the lowest z of all but lies well off to the side, so the
        // unbounded row would fail if depth were considered without the overlap.
        Circle("far", 0, 0, z: 0);
        Circle("near", 0.2f, 0, z: -1);
        Circle("away", 5, 5, z: -5);
        var hit = World.OverlapCircle(new Vector2(0.1f, 0), 0.1f, minDepth: minDepth, maxDepth: maxDepth);
        Assert.Equal(expected, hit?.Name);
    }

    // A 1 x 1 shape stretched long: taps near its far ends hit, taps just past them miss.
    [Theory]
    [InlineData("box", 8f, 1f, 0f, 3.9f, 0f, true)]
    [InlineData("box", 8f, 1f, 0f, 4.1f, 0f, false)]
    [InlineData("box", 1f, 8f, 0f, 0f, -3.9f, true)]
    [InlineData("box", 8f, 1f, 90f, 0f, 3.9f, true)]
    [InlineData("polygon", 8f, 1f, 0f, -3.9f, 0.4f, true)]
    [InlineData("polygon", 8f, 1f, 0f, -4.1f, 0f, false)]
    [InlineData("polygon", 1f, 8f, 0f, 0.4f, 3.9f, true)]
    [InlineData("polygon", 8f, 1f, 90f, 0f, -3.9f, true)]
    public void A_stretched_shape_is_hit_all_the_way_to_its_ends(string kind, float sx, float sy, float degrees, float x, float y, bool hit)
    {
        var go = _t.Create("long");
        go.Transform.LocalPosition = Vector3.Zero;
        // A unit shape scaled by 8 reaches 4 from its centre, hence hits at 3.9 and misses at 4.1.
        // The 90-degree rows move that length from x to y.
        go.Transform.LocalScale = new Vector3(sx, sy, 1);
        go.Transform.LocalRotation = degrees;
        if (kind == "box") go.AddComponent<BoxCollider2D>().Size = Vector2.One;
        else go.AddComponent<PolygonCollider2D>();

        Assert.Equal(hit ? "long" : null, World.OverlapPoint(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void LowestZWinsWhateverOrderTheCollidersCameIn()
    {
        // The expected winner is added second of three, so a query that simply kept the first or
        // the last collider it met would fail.
        Circle("middle", 0, 0, z: 2);
        Circle("nearest", 0, 0, z: -3);
        Circle("farthest", 0, 0, z: 7);
        Assert.Equal("nearest", World.OverlapPoint(Vector2.Zero)?.Name);
    }

    [Fact]
    public void LayerMaskPicksLayersByBit()
    {
        // The layer 0 circle has the lower z and wins while no mask is given; "pieces" can only be
        // found when the mask shuts layer 0 out.
        Circle("default", 0, 0, z: -2, layer: 0);
        Circle("pieces", 0, 0, z: 0, layer: 8);
        Assert.Equal("default", World.OverlapCircle(Vector2.Zero, 0.1f)?.Name);
        Assert.Equal("pieces", World.OverlapCircle(Vector2.Zero, 0.1f, layerMask: 1 << 8)?.Name);
        Assert.Null(World.OverlapCircle(Vector2.Zero, 0.1f, layerMask: 1 << 3));
        // ~1 clears bit 0 and sets all the others, so everything except layer 0 may match.
        Assert.Equal("pieces", World.OverlapPoint(Vector2.Zero, ~1)?.Name);

        var all = new List<Collider2D>();
        Assert.Equal(1, World.OverlapCircleAll(Vector2.Zero, 0.1f, all, layerMask: 1 << 8));
        Assert.Equal("pieces", all[0].Name);
    }

    /// <summary>
    /// Both circles sit at z 1, so depth cannot decide. The tie goes by when a collider last became
    /// live, not by when it was created, so switching one off and on changes the winner.
    /// </summary>
    [Fact]
    public void AtEqualDepthTheColliderThatBecameLiveFirstWins()
    {
        var first = Circle("first", 0, 0, z: 1);
        Circle("second", 0, 0, z: 1);
        Assert.Equal("first", World.OverlapPoint(Vector2.Zero)?.Name);

        // Going out and back in makes it the newest.
        first.Enabled = false;
        first.Enabled = true;
        Assert.Equal("second", World.OverlapPoint(Vector2.Zero)?.Name);
    }

    [Theory]
    // Only layers 0..31 have a bit in a mask; 1 << 32 is 1 in C#, so layer 32 must not pass as layer 0.
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void ALayerOutsideTheMaskBitsNeverMatches(int layer)
    {
        Circle("odd", 0, 0, layer: layer);
        // C# uses only the low five bits of an int's shift count, so 32 and int.MinValue would
        // both shift to bit 0 and match this mask if the layer were not range-checked.
        Assert.Null(World.OverlapPoint(Vector2.Zero, layerMask: 1));
        // With every bit set, the remaining rows would slip through as well: 33 would act as layer
        // 1 and -1 as layer 31.
        Assert.Null(World.OverlapCircle(Vector2.Zero, 1f, layerMask: ~0));
        Assert.Equal(0, World.OverlapCircleAll(Vector2.Zero, 1f, new List<Collider2D>(), layerMask: ~0));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a shape here and Make builds it. The
    /// member's name also becomes the object's name.
    /// </summary>
    public enum Shape { PolygonWithOffset, BoxScaledThree, TwoPointOutline, UnitBox, DefaultPolygon }

    private void Make(Shape shape)
    {
        var go = _t.Create(shape.ToString());
        switch (shape)
        {
            case Shape.PolygonWithOffset:
                // A unit square moved 3 right by its offset.
                go.AddComponent<PolygonCollider2D>().Offset = new Vector2(3, 0);
                break;
            case Shape.BoxScaledThree:
                // The box keeps its default size of one unit, so tripled it reaches 1.5 from the
                // centre on each side.
                go.Transform.LocalScale = new Vector3(3, 3, 1);
                go.AddComponent<BoxCollider2D>();
                break;
            case Shape.TwoPointOutline:
                // Two points enclose no area, so only the segment between them can be hit: (0.5,
                // 0) lies on it and (0.5, 0.1) does not.
                go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(-1, 0), new Vector2(1, 0) };
                break;
            case Shape.UnitBox:
                go.AddComponent<BoxCollider2D>();
                break;
            case Shape.DefaultPolygon:
                go.AddComponent<PolygonCollider2D>();
                break;
        }
    }

    [Theory]
    [InlineData(Shape.PolygonWithOffset, 3.4f, 0.4f, 0f, true)]
    [InlineData(Shape.PolygonWithOffset, 0f, 0f, 0f, false)]        // where it would be without the offset
    [InlineData(Shape.BoxScaledThree, 1.45f, 1.45f, 0f, true)]      // just inside a corner, 2 units out
    [InlineData(Shape.BoxScaledThree, 1.55f, 1.45f, 0f, false)]
    [InlineData(Shape.TwoPointOutline, 0.5f, 0f, 0f, true)]         // a point on the one edge
    [InlineData(Shape.TwoPointOutline, 0.5f, 0.1f, 0f, false)]
    [InlineData(Shape.UnitBox, 2.5f, 0f, 2f, true)]                 // radius 2 touching the right side from 2 out
    [InlineData(Shape.UnitBox, 2.4f, 0.3f, 2f, true)]
    [InlineData(Shape.UnitBox, 2.6f, 0f, 2f, false)]
    [InlineData(Shape.DefaultPolygon, 0.45f, -0.45f, 0f, true)]     // the unit square round the origin
    [InlineData(Shape.DefaultPolygon, 0.55f, 0f, 0f, false)]
    public void HitsAndMisses(Shape shape, float x, float y, float radius, bool hits)
    {
        // A radius of 0 makes the circle query a point query. With radius 2 the nearest point of
        // the box counts: from (2.4, 0.3) that is (0.5, 0.3), 1.9 away and a hit, while from (2.6,
        // 0) the gap is 2.1 and a miss.
        Make(shape);
        Assert.Equal(hits, World.OverlapCircle(new Vector2(x, y), radius) != null);
    }

    /// <summary>
    /// Touching counts as overlapping, and any rounding slack has to stay below 0.0005, since
    /// 1.5005 must already miss.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true)]     // centres 1.5 apart, radii 0.5 + 1: just touching
    [InlineData(1.5005f, false)]
    [InlineData(1.4f, true)]
    public void CircleJustTouchingCountsAsOverlapping(float distance, bool hits)
    {
        Circle("ball", 0, 0, radius: 0.5f);
        Assert.Equal(hits, World.OverlapCircle(new Vector2(distance, 0), 1f) != null);
    }

    [Fact]
    public void CircleColliderGrowsWithTheLargerScaleAndMovesWithItsParent()
    {
        var parent = _t.Create("Tray");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(1, 3, 1);
        var ball = _t.Create("Ball", parent.Transform).AddComponent<CircleCollider2D>();
        ball.Radius = 1;
        ball.Offset = new Vector2(1, 0);
        // The parent scales x by 1 and y by 3. A circle cannot become an ellipse, so the larger
        // factor applies to the radius: 1 becomes 3.
        Assert.Equal(3f, ball.WorldRadius);
        // The offset of 1 is scaled by the parent's x factor, 1, and added to its position, so the
        // centre is at x = 11 and the right edge at 14.
        Assert.NotNull(World.OverlapPoint(new Vector2(13.9f, 0)));
        Assert.Null(World.OverlapPoint(new Vector2(14.1f, 0)));
        // This is where the centre would be if the parent's position were ignored.
        Assert.Null(World.OverlapPoint(new Vector2(1, 0)));
    }

    [Fact]
    public void RotatedBoxCoversItsTurnedCornersOnly()
    {
        var go = _t.Create("Plank");
        go.Transform.LocalPosition = new Vector3(2, 1, 0);
        go.Transform.LocalRotation = 45;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4, 0.5f);

        // The x and y share of one unit along a 45-degree line, about 0.707. A point 1.8 units
        // along the turned side is thus inside the half length of 2.
        float d = MathF.Sqrt(0.5f);
        // Along the turned long side.
        Assert.NotNull(World.OverlapPoint(new Vector2(2 + 1.8f * d, 1 + 1.8f * d)));
        // Where the unturned box would reach but the turned one does not.
        Assert.Null(World.OverlapPoint(new Vector2(3.8f, 1)));
        // A circle reaching the long side from outside.
        Assert.NotNull(World.OverlapCircle(new Vector2(2 - 0.5f * d, 1 + 0.5f * d), 0.26f));
        // The centre lies 0.5 from the box's long axis and the half thickness is 0.25, leaving a
        // gap of 0.25: a radius of 0.26 bridges it, 0.2 does not.
        Assert.Null(World.OverlapCircle(new Vector2(2 - 0.5f * d, 1 + 0.5f * d), 0.2f));
    }

    [Fact]
    public void BoxIsScaledAndOffsetWithItsObject()
    {
        var go = _t.Create("Crate");
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        // The offset is scaled along with the size. If it were not, the box would span 0 to 2 in
        // x, and the checks at 2.9 and 0.9 would both come out the other way.
        box.Offset = new Vector2(1, 0);
        // Local x from 0.5 to 1.5, doubled: world x from 1 to 3.
        Assert.NotNull(World.OverlapPoint(new Vector2(2.9f, 0.4f)));
        Assert.Null(World.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Null(World.OverlapPoint(new Vector2(3.1f, 0)));
    }

    [Fact]
    public void BoxTurnedInsideAStretchedParentStretchesAlongTheParentsAxis()
    {
        var parent = _t.Create("Rack");
        parent.Transform.LocalScale = new Vector3(4, 1, 1);
        var go = _t.Create("Rod", parent.Transform);
        go.Transform.LocalRotation = 90;
        // The turn has to be applied before the parent's stretch. Scaling the box along its own
        // axes first would give a 1 x 1 square, which would miss (1.9, 0) and wrongly cover (0,
        // 0.2).
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.25f, 1);
        // The rod's length lies along the parent's stretched x once turned: 4 units wide, 0.25 tall.
        Assert.NotNull(World.OverlapPoint(new Vector2(1.9f, 0)));
        Assert.NotNull(World.OverlapPoint(new Vector2(-1.9f, 0.1f)));
        Assert.Null(World.OverlapPoint(new Vector2(0, 0.2f)));
        Assert.Null(World.OverlapPoint(new Vector2(2.1f, 0)));
    }

    [Fact]
    public void ConcavePolygonLeavesItsNotchEmpty()
    {
        // An L: the top-right quarter of the 2x2 square is cut away.
        var go = _t.Create("Bracket");
        // Moves the outline so that its inner corner, local (1, 1), falls on the world origin; the
        // notch is then the quarter where x and y both run from 0 to 1.
        go.Transform.LocalPosition = new Vector3(-1, -1, 0);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };

        Assert.NotNull(World.OverlapPoint(new Vector2(-0.5f, 0.5f)));   // the upright
        Assert.NotNull(World.OverlapPoint(new Vector2(0.5f, -0.5f)));   // the foot
        Assert.Null(World.OverlapPoint(new Vector2(0.5f, 0.5f)));       // the notch
        Assert.Null(World.OverlapPoint(new Vector2(1.5f, 1.5f)));       // well outside
        // A circle in the notch reaching its inner corner, and one just short of it.
        Assert.NotNull(World.OverlapCircle(new Vector2(0.5f, 0.5f), 0.5f));
        // The notch's two sides lie along the axes. The circle at (0.5, 0.5) just touches both
        // with its radius of 0.5; from (0.6, 0.6) each side is 0.6 away, so the same radius falls
        // short.
        Assert.Null(World.OverlapCircle(new Vector2(0.6f, 0.6f), 0.5f));
    }

    [Fact]
    public void PolygonTurnsAndScalesWithItsObject()
    {
        var go = _t.Create("Wedge");
        go.Transform.LocalRotation = 90;
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var poly = go.AddComponent<PolygonCollider2D>();
        // A thin, lopsided triangle, so that a missing turn or one in the wrong direction puts the
        // probed point outside it. At local x 0.5 the slanted edge is at y 0.125, which leaves
        // (0.5, 0.05) inside.
        poly.Points = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0.25f) };
        // Local (0.5, 0.05) turned a quarter and doubled: (-0.1, 1); unturned it would have been (1, 0.1).
        Assert.NotNull(World.OverlapPoint(new Vector2(-0.1f, 1f)));
        Assert.Null(World.OverlapPoint(new Vector2(1f, 0.1f)));
    }

    [Fact]
    public void OverlapCircleAllAppendsEveryHitAndCountsOnlyItsOwn()
    {
        Circle("a", 0, 0);
        Circle("b", 0.8f, 0, z: 3);
        Circle("c", 5, 0);
        // The entry already in the list shows that results are appended, not replaced: the list
        // ends with three entries while the returned count is two.
        var results = new List<Collider2D> { null! };
        int n = World.OverlapCircleAll(new Vector2(0.4f, 0), 0.2f, results);
        Assert.Equal(2, n);
        Assert.Equal(3, results.Count);
        // Sorted before comparing, because the test does not rely on the order in which hits are
        // appended.
        Assert.Equal(new[] { "a", "b" }, results.Skip(1).Select(c => c.Name).OrderBy(x => x).ToArray());
    }

    [Fact]
    public void OnlyLiveCollidersAreFound()
    {
        var a = Circle("a", 0, 0);
        Assert.Equal(1, World.ColliderCount);
        a.Enabled = false;
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        a.Enabled = true;
        Assert.NotNull(World.OverlapPoint(Vector2.Zero));

        // Deactivating the object hides its collider just as disabling the collider does, and
        // activating it makes it findable again.
        a.GameObject.SetActive(false);
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        a.GameObject.SetActive(true);

        _t.Runtime.Destroy(a.GameObject);
        Assert.NotNull(World.OverlapPoint(Vector2.Zero)); // until the frame ends
        _t.Tick();
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        // The count falls to zero as well, so the destroyed collider has really left the world and
        // is not merely skipped by queries.
        Assert.Equal(0, World.ColliderCount);

        // A template's collider is not in the world until a clone of it is placed.
        var template = new GameObject(_t.Runtime, "Piece");
        template.AddComponent<CircleCollider2D>();
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        var clone = _t.Runtime.Instantiate(template);
        Assert.Same(clone, World.OverlapPoint(Vector2.Zero)?.GameObject);
    }

    [Fact]
    public void MovingAColliderMovesWhereItIsFound()
    {
        var a = Circle("a", 0, 0);
        // No tick runs between the move and the queries, so a query must use the current position,
        // not one stored when the collider was added or at the last frame.
        a.Transform.LocalPosition = new Vector3(4, 4, 0);
        Assert.Null(World.OverlapPoint(Vector2.Zero));
        Assert.Same(a, World.OverlapPoint(new Vector2(4, 4)));
    }
}
