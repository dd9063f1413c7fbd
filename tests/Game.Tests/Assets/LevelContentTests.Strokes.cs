using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game.Tests.Assets;

// Strokes against the drawing steps: whether a solution's stroke solves its step, and that no small wiggle or
// straight cut does.
public sealed partial class LevelContentTests
{
    private static bool StartsOnCheckpoint(ObjectController step, Vector2[] pointer)
    {
        if (step.TypePlay != typePlay.Draw || step.parentPoint == null) return false;
        var start = pointer[0] + new Vector2(0, step.OffsetDraw);
        for (int i = 0; i < step.parentPoint.ChildCount; i++)
            if (step.parentPoint.GetChild(i).GameObject.GetComponent<Collider2D>()?.OverlapsCircle(start, step.radiusCircleCast_draw) == true) return true;
        return false;
    }

    // The ink of the stroke (OffsetDraw above the pointer) starts in the zone and passes over every checkpoint.
    private static void AssertStrokeSolves(ObjectController step, Vector2[] pointer, int level)
    {
        var lift = new Vector2(0, step.OffsetDraw);
        var points = step.parentPoint!;
        bool inZone = false;
        var start = pointer[0] + lift;
        // The zone is any collider of the step on a drawing layer, wherever the template keeps it.
        foreach (var c in step.GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true))
            if ((step.layermask_draw & (1 << c.GameObject.Layer)) != 0 && c.OverlapsCircle(start, step.radiusCircleCast_draw)) inZone = true;
        Assert.True(inZone, $"level {level}: the stroke starts at {start}, outside the drawing zone");
        var ink = pointer.Select(p => p + lift).ToArray();
        for (int i = 0; i < points.ChildCount; i++)
            Assert.True(Crosses(step, ink, points.GetChild(i).GameObject.GetComponent<Collider2D>()!),
                $"level {level}: the stroke misses checkpoint {points.GetChild(i).GameObject.Name}");
    }

    // Whether the ink of a stroke comes over a checkpoint, sampled every 0.02 units along each of its segments.
    private static bool Crosses(ObjectController step, Vector2[] ink, Collider2D checkpoint)
    {
        for (int k = 0; k + 1 < ink.Length; k++)
        {
            int samples = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(ink[k], ink[k + 1]) / 0.02f));
            for (int t = 0; t <= samples; t++)
                if (checkpoint.OverlapsCircle(Vector2.Lerp(ink[k], ink[k + 1], t / (float)samples), step.radiusCircleCast_draw)) return true;
        }
        return false;
    }

    // A checkpoint breathes up to this much of its size (Animators/PointDraw), and its collider with it.
    private const float Breath = 1.35f;

    // A drawing step asks for its shape: a small wiggle (0.2 round, three turns) over its middle or any of its
    // checkpoints, or a straight cut between two checkpoints, leaves a checkpoint unpassed, however they breathe. A shape that is
    // itself a straight stroke (every checkpoint on the line from the first to the last) is spared the cuts.
    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void No_small_wiggle_or_straight_cut_passes_a_drawing_step(int level)
    {
        var (runtime, _) = NewRuntime();
        foreach (var step in LoadLevel(runtime, level).objects.Where(o => o.TypePlay == typePlay.Draw))
        {
            var points = Enumerable.Range(0, step.parentPoint!.ChildCount).Select(i => step.parentPoint.GetChild(i).GameObject.GetComponent<Collider2D>()!).ToArray();
            var at = points.Select(c => new Vector2(c.Transform.Position.X, c.Transform.Position.Y)).ToArray();
            // A wrong stroke is judged against checkpoints at their fullest breath, when they reach furthest.
            foreach (var c in points) c.Transform.LocalScale = new Vector3(Breath, Breath, 1);
            bool PassesAll(Vector2[] ink) => points.All(c => Crosses(step, ink, c));
            var middle = at.Aggregate(Vector2.Zero, (a, b) => a + b) / at.Length;
            foreach (var centre in at.Append(middle))
            {
                var wiggle = Enumerable.Range(0, 3 * 24 + 1).Select(k => centre + 0.2f * new Vector2(MathF.Cos(k * MathF.Tau / 24), MathF.Sin(k * MathF.Tau / 24))).ToArray();
                Assert.False(PassesAll(wiggle), $"level {level}: a small wiggle round {centre} passes {step.GameObject.Name}");
            }
            if (at.All(p => DistanceToLine(p, at[0], at[^1]) < 0.05f)) continue;
            for (int i = 0; i < at.Length; i++)
                for (int j = i + 1; j < at.Length; j++)
                    Assert.False(PassesAll([at[i], at[j]]), $"level {level}: a straight cut from {points[i].GameObject.Name} to {points[j].GameObject.Name} passes {step.GameObject.Name}");
        }
    }

    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d == Vector2.Zero ? Vector2.Distance(p, a) : MathF.Abs(d.X * (p.Y - a.Y) - d.Y * (p.X - a.X)) / d.Length();
    }
}
