using System.Numerics;

namespace LittleFixes.Engine.UI;

/// <summary>What a recycling list asks of the game: how many rows, how tall, and a view for each.</summary>
public interface IRecyclingListSource
{
    int RowCount { get; }
    /// <summary>The height of a row in reference pixels.</summary>
    float RowHeight(int row);
    /// <summary>
    /// A new row view, called only when no recycled view is free. Return null to have the list clone
    /// its <see cref="RecyclingList.rowTemplate"/>.
    /// </summary>
    RectLayout? CreateRowView(RecyclingList list);
    /// <summary>Fills a view (new or recycled) with the row's data.</summary>
    void BindRow(RectLayout view, int row);
}

/// <summary>
/// A long list of rows in a <see cref="ScrollArea"/> on the same object, where only the rows in
/// sight have views. A view that scrolls out of sight is parked and handed to the next row that
/// scrolls in, so a list of a thousand rows keeps a screenful of views and builds nothing while it
/// scrolls. Views are children of <see cref="content"/> (or of this object), stretched across it.
/// </summary>
public sealed class RecyclingList : Component
{
    /// <summary>The row view cloned when the source makes none.</summary>
    public GameObject? rowTemplate;
    /// <summary>Where row views live; a child that fills the viewport, or this object when not set.</summary>
    public Transform? content;

    private IRecyclingListSource? _source;
    private float[] _rowTop = new float[1];
    private RectLayout?[] _viewByRow = Array.Empty<RectLayout?>();
    private readonly List<RectLayout> _views = new();
    private readonly List<RectLayout> _free = new();
    private int _rowCount;
    private int _first, _last = -1;
    private bool _loaded;
    private ScrollArea? _scroll;

    /// <summary>The rows' data source; setting it does not reload (call <see cref="ReloadData"/>).</summary>
    public IRecyclingListSource? DataSource
    {
        get => _source;
        set => _source = value;
    }

    public int RowCount => _rowCount;

    /// <summary>Every view the list has made, shown or parked.</summary>
    public int ViewCount => _views.Count;

    /// <summary>Views showing a row now.</summary>
    public int ActiveViewCount => _last >= _first ? _last - _first + 1 : 0;

    public int FirstVisibleRow => _first;
    public int LastVisibleRow => _last;

    public float ContentHeight => _rowTop[_rowCount];

    public ScrollArea? Scroll => _scroll.Alive() ? _scroll : _scroll = GetComponent<ScrollArea>();

    /// <summary>The view showing a row, or null when the row is out of sight.</summary>
    public RectLayout? ViewForRow(int row) => row >= 0 && row < _rowCount && row >= _first && row <= _last ? _viewByRow[row] : null;

    /// <summary>The top of a row, in reference pixels from the top of the list.</summary>
    public float RowTop(int row) => _rowTop[System.Math.Clamp(row, 0, _rowCount)];

    /// <summary>
    /// Reads the row count and heights again, rebinds every view and scrolls to a position
    /// (1 = top, 0 = bottom).
    /// </summary>
    public void ReloadData(float normalizedPosition = 1f)
    {
        ParkAll();
        _rowCount = _source != null ? System.Math.Max(0, _source.RowCount) : 0;
        if (_rowTop.Length < _rowCount + 1) _rowTop = new float[_rowCount + 1];
        if (_viewByRow.Length < _rowCount) _viewByRow = new RectLayout?[_rowCount];
        else Array.Clear(_viewByRow);
        float y = 0;
        _rowTop[0] = 0;
        for (int r = 0; r < _rowCount; r++)
        {
            float h = _source!.RowHeight(r);
            y += h > 0 ? h : 0;
            _rowTop[r + 1] = y;
        }
        _loaded = true;
        var scroll = Scroll;
        if (scroll != null) scroll.VerticalNormalizedPosition = normalizedPosition;
    }

    /// <summary>
    /// Destroys every view the list has made, so the next layout builds new ones (from a template that
    /// changed: a grid that now fits more cells a row); call <see cref="ReloadData"/> after.
    /// </summary>
    public void DropViews()
    {
        ParkAll();
        foreach (var v in _views)
            if (!v.IsDestroyed && !v.GameObject.IsDestroyed) Runtime.Destroy(v.GameObject);
        _views.Clear();
        _free.Clear();
    }

    /// <summary>Clones a row template under the list's content, ready to be bound.</summary>
    public RectLayout CloneRowTemplate(GameObject template)
    {
        var go = Runtime.Instantiate(template, content ?? Transform);
        return go.GetComponent<RectLayout>() ?? go.AddComponent<RectLayout>();
    }

    /// <summary>Called by the scroll area each layout: gives the rows in sight their views and places them.</summary>
    internal void ArrangeRows(ScrollArea scroll)
    {
        _scroll = scroll;
        if (!_loaded || _source == null) return;
        float top = scroll.ScrollOffset, view = scroll.ViewportHeight;
        int first = 0, last = -1;
        if (_rowCount > 0 && view > 0)
        {
            first = FirstRowEndingAfter(top);
            last = LastRowStartingBefore(top + view);
            if (_rowTop[last] >= top + view || _rowTop[first + 1] <= top) last = first - 1;
        }
        // Park what scrolled out first, so the views are free for what scrolled in.
        for (int r = _first; r <= _last; r++)
        {
            if (r >= first && r <= last) continue;
            var v = _viewByRow[r];
            if (v != null) { Park(v); _viewByRow[r] = null; }
        }
        for (int r = first; r <= last; r++)
        {
            var v = _viewByRow[r];
            if (v == null || v.IsDestroyed)
            {
                v = TakeView();
                if (v == null) { last = r - 1; break; }
                _viewByRow[r] = v;
                v.Parked = false;
                _source.BindRow(v, r);
            }
            v.anchorMin = new Vector2(0, 1);
            v.anchorMax = new Vector2(1, 1);
            v.pivot = new Vector2(0.5f, 1);
            v.sizeDelta = new Vector2(0, _rowTop[r + 1] - _rowTop[r]);
            v.anchoredPosition = new Vector2(0, -(_rowTop[r] - top));
        }
        _first = first;
        _last = last;
    }

    private RectLayout? TakeView()
    {
        while (_free.Count > 0)
        {
            var v = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (!v.IsDestroyed && !v.GameObject.IsDestroyed) return v;
        }
        var made = _source!.CreateRowView(this);
        if (made == null)
        {
            if (rowTemplate == null)
            {
                Log.Error($"recycling list {GameObject.Path}: the data source made no row view and there is no row template");
                _loaded = false;
                return null;
            }
            made = CloneRowTemplate(rowTemplate);
        }
        _views.Add(made);
        return made;
    }

    private void Park(RectLayout v)
    {
        v.Parked = true;
        _free.Add(v);
    }

    private void ParkAll()
    {
        for (int r = _first; r <= _last && r < _viewByRow.Length; r++)
        {
            var v = _viewByRow[r];
            if (v != null) { Park(v); _viewByRow[r] = null; }
        }
        _first = 0;
        _last = -1;
    }

    // The first row whose bottom lies below y.
    private int FirstRowEndingAfter(float y)
    {
        int lo = 0, hi = _rowCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_rowTop[mid + 1] > y) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    // The last row whose top lies above y.
    private int LastRowStartingBefore(float y)
    {
        int lo = 0, hi = _rowCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_rowTop[mid] < y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    protected internal override void OnDestroy()
    {
        _views.Clear();
        _free.Clear();
    }
}
