using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>One segment of a thick stroke as a filled quad: the start's two corners, then the end's.</summary>
public readonly record struct StrokeQuad(Vector2 A0, Vector2 A1, Vector2 B1, Vector2 B0);

/// <summary>
/// A thick stroke in shapes every backend can fill: one quad per segment, and round discs for the caps at
/// both ends and for each joint whose turn would otherwise open a visible notch between two quads. A
/// single point is just its disc. The enumerators walk the caller's points and allocate nothing.
/// </summary>
public static class Stroke
{
    /// <summary>Segments shorter than this have no direction and draw nothing.</summary>
    public const float MinSegmentLength = 1e-4f;

    /// <summary>A joint whose notch would open less than this many pixels at the stroke's edge gets no disc.</summary>
    public const float NotchPixels = 0.25f;

    public static SegmentWalk Segments(ReadOnlySpan<Vector2> points, float width) => new(points, width * 0.5f);

    /// <summary>The disc centres, caps first (start, end), then the joints that need one; each disc's radius is half the width.</summary>
    public static DiscWalk Discs(ReadOnlySpan<Vector2> points, float width) => new(points, width * 0.5f);

    /// <summary>Segments in a disc of this radius so its edge stays within about a pixel of a true circle.</summary>
    public static int DiscSegments(float radius) => System.Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 3f), 12, 128);

    /// <summary>True when the joint at <paramref name="i"/> (neither end) would show a notch without a disc.</summary>
    public static bool JointNeedsDisc(ReadOnlySpan<Vector2> points, int i, float radius)
    {
        var d0 = points[i] - points[i - 1];
        var d1 = points[i + 1] - points[i];
        float l0 = d0.Length(), l1 = d1.Length();
        // A repeated point has no turn to measure; a disc there is the safe answer.
        if (l0 <= MinSegmentLength || l1 <= MinSegmentLength) return true;
        float cos = Vector2.Dot(d0, d1) / (l0 * l1);
        float angle = MathF.Acos(System.Math.Clamp(cos, -1f, 1f));
        // The gap at the outer edge of a turn is about the turn's angle times the radius.
        return angle * radius >= NotchPixels;
    }

    public ref struct SegmentWalk(ReadOnlySpan<Vector2> points, float radius)
    {
        private readonly ReadOnlySpan<Vector2> _points = radius > 0f ? points : default;
        private int _i;

        public StrokeQuad Current { get; private set; }
        public readonly SegmentWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++_i < _points.Length)
            {
                var a = _points[_i - 1];
                var b = _points[_i];
                var d = b - a;
                float len = d.Length();
                if (len < MinSegmentLength) continue;
                var n = new Vector2(-d.Y, d.X) * (radius / len);
                Current = new StrokeQuad(a - n, a + n, b + n, b - n);
                return true;
            }
            return false;
        }
    }

    public ref struct DiscWalk(ReadOnlySpan<Vector2> points, float radius)
    {
        private readonly ReadOnlySpan<Vector2> _points = radius > 0f ? points : default;
        // -1 before the start; 0 the start cap; 1 the end cap; then the joints from index 1.
        private int _step = -1;

        public Vector2 Current { get; private set; }
        public readonly DiscWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            int n = _points.Length;
            if (n == 0) return false;
            _step++;
            if (_step == 0) { Current = _points[0]; return true; }
            if (n == 1) return false;
            if (_step == 1) { Current = _points[n - 1]; return true; }
            // Joints are the points 1 .. n-2, walked as steps 2 .. n-1.
            while (_step <= n - 1)
            {
                int i = _step - 1;
                if (JointNeedsDisc(_points, i, radius)) { Current = _points[i]; return true; }
                _step++;
            }
            return false;
        }
    }
}
