namespace LittleFixes.Engine.Rendering;

/// <summary>
/// The nested clip rectangles of a frame in whole screen pixels. Each pushed rectangle is widened to the
/// pixels it touches and then cut to the one it sits in, so a child never draws outside its parent's
/// clip; popping gives back the outer clip. Backends keep one and set their scissor from <see cref="Current"/>.
/// </summary>
public sealed class ClipStack
{
    private readonly List<RectInt> _clips = new();

    public int Count => _clips.Count;

    /// <summary>The clip in force; only meaningful while <see cref="Count"/> is above zero.</summary>
    public RectInt Current => _clips.Count > 0 ? _clips[^1] : default;

    /// <summary>Pushes a clip and returns the rectangle now in force (empty when it misses its parent).</summary>
    public RectInt Push(RectF rect)
    {
        int x0 = (int)MathF.Floor(rect.X), y0 = (int)MathF.Floor(rect.Y);
        int x1 = (int)MathF.Ceiling(rect.XMax), y1 = (int)MathF.Ceiling(rect.YMax);
        if (_clips.Count > 0)
        {
            var outer = _clips[^1];
            x0 = System.Math.Max(x0, outer.X); y0 = System.Math.Max(y0, outer.Y);
            x1 = System.Math.Min(x1, outer.XMax); y1 = System.Math.Min(y1, outer.YMax);
        }
        var clip = new RectInt(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
        _clips.Add(clip);
        return clip;
    }

    /// <summary>Drops the innermost clip; false when there was none to drop (an unmatched pop changes nothing).</summary>
    public bool Pop()
    {
        if (_clips.Count == 0) return false;
        _clips.RemoveAt(_clips.Count - 1);
        return true;
    }

    /// <summary>Forgets every clip, as at the end of a frame.</summary>
    public void Clear() => _clips.Clear();
}
