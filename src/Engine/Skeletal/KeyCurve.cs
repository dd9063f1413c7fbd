namespace LittleFixes.Engine.Skeletal;

/// <summary>How a key eases toward the next one.</summary>
public enum CurveKind : byte
{
    /// <summary>Straight blend from this key's value to the next.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key's time, then jumps.</summary>
    Stepped,
    /// <summary>A cubic bezier from (0, 0) to (1, 1) through two control points: x is time, y is progress.</summary>
    Bezier,
}

/// <summary>
/// The easing of one key toward the next. A bezier's control points keep x within 0..1 so time only moves
/// forward, which lets us solve x for the curve parameter by Newton steps with a bisection fallback.
/// </summary>
public readonly struct KeyCurve
{
    public static readonly KeyCurve Linear = default;
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped, 0, 0, 0, 0);

    public KeyCurve(CurveKind kind, float cx1, float cy1, float cx2, float cy2)
    {
        Kind = kind;
        Cx1 = cx1;
        Cy1 = cy1;
        Cx2 = cx2;
        Cy2 = cy2;
    }

    public static KeyCurve Bezier(float cx1, float cy1, float cx2, float cy2) => new(CurveKind.Bezier, cx1, cy1, cx2, cy2);

    public CurveKind Kind { get; }
    public float Cx1 { get; }
    public float Cy1 { get; }
    public float Cx2 { get; }
    public float Cy2 { get; }

    /// <summary>Progress 0..1 (a bezier may overshoot) at a fraction 0..1 of the time between two keys.</summary>
    public float Ease(float fraction)
    {
        switch (Kind)
        {
            case CurveKind.Stepped: return fraction >= 1f ? 1f : 0f;
            case CurveKind.Bezier: return BezierY(SolveParameter(fraction));
            default: return fraction;
        }
    }

    // One coordinate of the cubic with end points 0 and 1 and the two control values.
    private static float Cubic(float c1, float c2, float s)
    {
        float u = 1f - s;
        return 3f * u * u * s * c1 + 3f * u * s * s * c2 + s * s * s;
    }

    private static float CubicSlope(float c1, float c2, float s)
    {
        float u = 1f - s;
        return 3f * u * u * c1 + 6f * u * s * (c2 - c1) + 3f * s * s * (1f - c2);
    }

    private float BezierY(float s) => Cubic(Cy1, Cy2, s);

    private float SolveParameter(float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        float s = x;
        for (int i = 0; i < 8; i++)
        {
            float err = Cubic(Cx1, Cx2, s) - x;
            if (MathF.Abs(err) < 1e-6f) return s;
            float slope = CubicSlope(Cx1, Cx2, s);
            if (MathF.Abs(slope) < 1e-6f) break;
            s -= err / slope;
            if (s < 0f || s > 1f) break;
        }
        // NOTE: flat spots (control x at 0 or 1) can stall Newton; bisection always lands because x(s) only rises.
        float lo = 0f, hi = 1f;
        s = x;
        for (int i = 0; i < 40; i++)
        {
            float v = Cubic(Cx1, Cx2, s);
            if (MathF.Abs(v - x) < 1e-6f) break;
            if (v < x) lo = s; else hi = s;
            s = 0.5f * (lo + hi);
        }
        return s;
    }
}
