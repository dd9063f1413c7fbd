namespace LittleFixes.Engine.Rendering;

// The rectangle of an image's pixels changed since it was last taken, grown by each change. Half-open;
// empty when x1 <= x0. A mutable struct kept in a field of its image, so growing it costs no allocation.
internal struct DirtyRegion
{
    private int _x0, _y0, _x1, _y1;

    public readonly RectInt Rect => _x1 <= _x0 ? default : new RectInt(_x0, _y0, _x1 - _x0, _y1 - _y0);

    public void Grow(int x0, int y0, int x1, int y1)
    {
        if (_x1 <= _x0) { _x0 = x0; _y0 = y0; _x1 = x1; _y1 = y1; return; }
        if (x0 < _x0) _x0 = x0;
        if (y0 < _y0) _y0 = y0;
        if (x1 > _x1) _x1 = x1;
        if (y1 > _y1) _y1 = y1;
    }

    public void Clear() => this = default;
}
