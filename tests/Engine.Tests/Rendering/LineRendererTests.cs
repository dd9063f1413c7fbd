/*
 * Checks that a LineRenderer turns its points into one recorded line in screen pixels, and that
 * its point list behaves under editing and cloning. The stage's screen is centred on (540, 960)
 * and shows 150 pixels to a unit, with y flipped, and the expected numbers follow from that.
 * Points are taken as world positions unless UseWorldSpace is switched off.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

public class LineRendererTests
{
    private static LineRenderer AddLine(RenderStage stage, params Vector3[] points)
    {
        var line = stage.Runtime.CreateObject("stroke").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void WorldPointsAreDrawnInScreenPixelsWithTheWidthInPixels()
    {
        var stage = new RenderStage();
        var line = AddLine(stage, new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(-2, -1, 0));
        line.Width = 0.2f;
        line.Color = Color.FromHex("#4D9DE0");
        line.Transform.LocalPosition = new Vector3(5, 5, 0); // ignored in world space

        stage.Frame();

        var call = Assert.Single(stage.Graphics.Lines);
        // For (1, 2): x is 540 + 150 = 690 and y is 960 - 300 = 660.
        Assert.Equal(new[] { new Vector2(540, 960), new Vector2(690, 660), new Vector2(240, 1110) }, call.Points);
        // 0.2 units at 150 pixels each.
        Assert.Equal(30f, call.Width, 3);
        Assert.Equal(line.Color, call.Color);
    }

    [Fact]
    public void LocalPointsFollowTheObjectButTheWidthIgnoresItsScale()
    {
        var stage = new RenderStage();
        var line = AddLine(stage, new Vector3(1, 0, 0), new Vector3(1, 1, 0));
        line.UseWorldSpace = false;
        line.Width = 0.1f;
        line.Transform.LocalPosition = new Vector3(1, 1, 0);
        line.Transform.LocalRotation = 90;
        line.Transform.LocalScale = new Vector3(2, 2, 1);

        stage.Frame();

        var call = Assert.Single(stage.Graphics.Lines);
        // (1, 0) scaled to (2, 0), turned to (0, 2), moved to (1, 3); (1, 1) ends at (-1, 3).
        Assert.Equal(new Vector2(690, 510), call.Points[0]);
        Assert.Equal(new Vector2(390, 510), call.Points[1]);
        // 0.1 * 150 = 15; if the object's scale of 2 applied to the width, this would be 30.
        Assert.Equal(15f, call.Width, 3);
        Assert.Equal(new Vector2(-1, 3), line.GetWorldPosition(1));
    }

    [Fact]
    public void PointsCanBeCountedSetReadAndAppended()
    {
        var stage = new RenderStage();
        var line = AddLine(stage, new Vector3(1, 1, 0), new Vector3(2, 2, 0), new Vector3(3, 3, 0));

        // Shrinking drops the point at (3, 3), so the later append lands at index 2 and growing to
        // 4 adds index 3.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector2(5, 6));
        line.AddPosition(new Vector3(7, 8, 0));
        line.PositionCount = 4;

        Assert.Equal(4, line.PositionCount);
        Assert.Equal(new Vector3(1, 1, 0), line.GetPosition(0));
        Assert.Equal(new Vector3(5, 6, 0), line.GetPosition(1));
        Assert.Equal(new Vector3(7, 8, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(3)); // a point added by growing the count starts at the origin
        // Valid indices run from 0 to the count minus one, so 4 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void AnEmptyLineDrawsNothingAndASinglePointDrawsADot()
    {
        var stage = new RenderStage();
        // Called without points, the params array is empty rather than null, so SetPositions
        // receives zero points.
        var line = AddLine(stage);

        stage.Frame();
        Assert.Empty(stage.Graphics.Lines);

        line.AddPosition(Vector3.Zero);
        stage.Frame();
        Assert.Single(Assert.Single(stage.Graphics.Lines).Points);
    }

    [Fact]
    public void ACloneGetsItsOwnPoints()
    {
        var stage = new RenderStage();
        var line = AddLine(stage, Vector3.Zero, Vector3.One);

        var copy = stage.Runtime.Instantiate(line.GameObject).GetComponent<LineRenderer>()!;
        // Changing the copy and then reading the source shows whether the two share a point list;
        // if they did, the source would read (9, 9, 0).
        copy.SetPosition(0, new Vector3(9, 9, 0));

        Assert.Equal(2, copy.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
    }
}
