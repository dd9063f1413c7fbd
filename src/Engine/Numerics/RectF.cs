/*
 * Two rectangle values stored as a corner and a size, with the far edges computed on demand. The
 * float one tests points, and the whole-pixel one merges areas.
 */
using System.Numerics;

namespace LittleFixes.Engine.Numerics;

/// <summary>An axis-aligned rectangle; X/Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);

    /// <summary>
    /// All four edges count as inside, so a point on a shared edge is in both neighbours.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>A rectangle of whole pixels, used for partial texture updates.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int XMax => X + Width;
    public int YMax => Y + Height;

    public RectInt Union(RectInt o)
    {
        // An empty side is ignored, otherwise its position would stretch the result. For example,
        // (2, 3, 4, 5) with (10, 1, 2, 2) gives (2, 1, 10, 7).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x = System.Math.Min(X, o.X), y = System.Math.Min(Y, o.Y);
        return new RectInt(x, y, System.Math.Max(XMax, o.XMax) - x, System.Math.Max(YMax, o.YMax) - y);
    }
}
