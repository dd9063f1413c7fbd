using System.Numerics;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// A thick stroke through a list of points, round at every joint and at both ends. Points are in world
/// units, or in the object's own space when <see cref="UseWorldSpace"/> is off. The width is in world
/// units and ignores the object's scale, so a drawn line keeps its weight however its holder is sized.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public bool UseWorldSpace = true;
    /// <summary>Stroke width in world units.</summary>
    public float Width = 0.1f;
    public Color Color = Color.White;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private int _count;
    // Screen points of the last draw, kept so drawing a line every frame allocates nothing.
    private Vector2[] _screen = Array.Empty<Vector2>();

    /// <summary>The points as scene files and clones see them.</summary>
    [Serialized]
    public Vector3[] Positions
    {
        get => _positions.AsSpan(0, _count).ToArray();
        set => SetPositions(value ?? Array.Empty<Vector3>());
    }

    /// <summary>How many points the line has; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have fewer than no points");
            EnsureCapacity(value);
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    /// <summary>
    /// Room for points before the line must grow. Setting it ahead of a stroke that grows a point a frame
    /// keeps those frames from allocating; it never drops points.
    /// </summary>
    public int Capacity
    {
        get => _positions.Length;
        set
        {
            if (value <= _positions.Length) return;
            Array.Resize(ref _positions, value);
        }
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public void SetPosition(int index, Vector2 position) => SetPosition(index, new Vector3(position, 0));

    /// <summary>Replaces every point; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _count = positions.Length;
    }

    /// <summary>Appends a point, as a stroke being drawn does each frame.</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureCapacity(_count + 1);
        _positions[_count++] = position;
    }

    /// <summary>Copies the points into the caller's span (as many as fit) and returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = System.Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The point in world units, whatever space the line keeps it in.</summary>
    public Vector2 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? new Vector2(p.X, p.Y) : Transform.TransformPoint(new Vector2(p.X, p.Y));
    }

    public override void Render(RenderContext context)
    {
        if (_count == 0 || Width <= 0f || Color.A <= 0f) return;
        if (_screen.Length < _count) _screen = new Vector2[_positions.Length];
        var m = Transform.LocalToWorld;
        for (int i = 0; i < _count; i++)
        {
            var p = new Vector2(_positions[i].X, _positions[i].Y);
            if (!UseWorldSpace) p = Vector2.Transform(p, m);
            _screen[i] = context.WorldToScreen(p);
        }
        context.Graphics.DrawPolyline(_screen.AsSpan(0, _count), Width * context.PixelsPerUnit, Color);
    }

    private void EnsureCapacity(int n)
    {
        if (_positions.Length >= n) return;
        Array.Resize(ref _positions, System.Math.Max(n, System.Math.Max(8, _positions.Length * 2)));
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"the line has {_count} points, no point {index}");
    }
}
