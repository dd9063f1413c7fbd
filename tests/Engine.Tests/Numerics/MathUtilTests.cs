using System.Numerics;

namespace LittleFixes.Engine.Tests.Numerics;

/// <summary>The small sums the game moves things with: steps toward a target, angles, fractions between two values.</summary>
public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 1f, 0.6f, 0.8f)]   // a step of one along the way
    [InlineData(0f, 0f, 3f, 4f, 5f, 3f, 4f)]       // exactly within reach: lands on it
    [InlineData(0f, 0f, 3f, 4f, 9f, 3f, 4f)]       // past it: lands on it, no overshoot
    [InlineData(1f, 1f, 1f, 1f, 2f, 1f, 1f)]       // already there
    [InlineData(0f, 0f, 3f, 4f, -1f, -0.6f, -0.8f)] // a negative step backs away
    public void A_step_toward_a_target_moves_at_most_its_length_and_lands_exactly_when_within_reach(float x, float y, float tx, float ty, float step, float ex, float ey)
    {
        var at = MathUtil.MoveTowards(new Vector2(x, y), new Vector2(tx, ty), step);
        Assert.Equal(ex, at.X, 5);
        Assert.Equal(ey, at.Y, 5);
        var at3 = MathUtil.MoveTowards(new Vector3(x, y, 0), new Vector3(tx, ty, 0), step);
        Assert.Equal((ex, ey, 0f), (MathF.Round(at3.X, 5), MathF.Round(at3.Y, 5), at3.Z));
        if (step >= 5f) Assert.Equal(new Vector2(tx, ty), at);
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(-90f, 90f, 180f)]
    public void The_turn_between_two_angles_is_the_shortest_in_minus_180_to_180(float from, float to, float turn) =>
        Assert.Equal(turn, MathUtil.DeltaAngle(from, to), 4);

    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 1f, 0f)]
    [InlineData(2f, 4f, 9f, 1f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void A_value_between_two_reads_as_its_clamped_fraction_of_the_way(float a, float b, float v, float t)
    {
        Assert.Equal(t, MathUtil.InverseLerp(a, b, v), 5);
        if (a != b) Assert.Equal(Math.Clamp(v, Math.Min(a, b), Math.Max(a, b)), MathUtil.Lerp(a, b, t), 4);
    }

    [Fact]
    public void A_quarter_turn_takes_x_to_y()
    {
        var v = MathUtil.Rotate(new Vector2(2, 0), 90);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(2f, v.Y, 5);
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).XY());
    }
}
