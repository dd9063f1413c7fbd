using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;
using LittleFixes.Engine.UI;

namespace LittleFixes.Benchmarks;

/// <summary>
/// A level grid of 1,000 rows scrolling on the headless screen: each frame lays out, recycles and
/// rebinds the rows that come into sight, routes the pointer and draws. Once the views exist a
/// scrolling frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ScrollListBenchmarks
{
    private Runtime _runtime = null!;
    private ScrollArea _scroll = null!;
    private int _step;
    private bool _down;
    private float _y;
    private float _dir = -1;

    private sealed class LevelRows : IRecyclingListSource
    {
        private readonly string[] _names;
        public LevelRows(int count)
        {
            _names = new string[count];
            for (int i = 0; i < count; i++) _names[i] = "Level " + (i + 1);
        }

        public int RowCount => _names.Length;
        public float RowHeight(int row) => 100;

        public RectLayout? CreateRowView(RecyclingList list)
        {
            var go = list.Runtime.CreateObject("Row", list.Transform);
            var rl = go.AddComponent<RectLayout>();
            var image = go.AddComponent<Image>();
            image.cornerRadius = -1;
            image.edge = 6;
            go.AddComponent<Button>();
            var label = list.Runtime.CreateObject("Caption", go.Transform).AddComponent<Label>();
            label.shrinkToFit = true;
            return rl;
        }

        public void BindRow(RectLayout view, int row)
        {
            view.GetComponent<Image>()!.color = row % 3 == 0 ? Color.FromHex("#FF9F43") : Color.FromHex("#4D9DE0");
            view.GetComponentInChildren<Label>()!.text = _names[row];
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(1080, 1920), new Log { Enabled = false });
        var canvas = _runtime.CreateObject("Canvas");
        canvas.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        canvas.AddComponent<Canvas>();
        var area = _runtime.CreateObject("Scroller", canvas.Transform);
        area.AddComponent<RectLayout>().Stretch(40, 200, 40, 300);
        _scroll = area.AddComponent<ScrollArea>();
        var list = area.AddComponent<RecyclingList>();
        list.DataSource = new LevelRows(1000);
        list.ReloadData(1f);
        _y = 1500;
        // Scroll the whole list once so every view, glyph and buffer exists before measuring.
        for (int i = 0; i <= 400; i++) ScrollByPosition();
        for (int i = 0; i < 600; i++) DragFrame();
    }

    /// <summary>One frame with the scroll position set straight, sweeping top to bottom and back.</summary>
    [Benchmark]
    public void ScrollByPosition()
    {
        _step = (_step + 1) % 400;
        float t = _step < 200 ? _step / 200f : (400 - _step) / 200f;
        _scroll.VerticalNormalizedPosition = 1f - t;
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }

    /// <summary>One frame of a finger dragging the list and letting it fly.</summary>
    [Benchmark]
    public void DragFrame()
    {
        _step = (_step + 1) % 60;
        if (_step < 20)
        {
            _y += _dir * 40;
            _down = true;
        }
        else if (_down)
        {
            _down = false;
            if (_scroll.VerticalNormalizedPosition <= 0.01f) _dir = 1;
            if (_scroll.VerticalNormalizedPosition >= 0.99f) _dir = -1;
        }
        if (_step == 0) _y = _dir < 0 ? 1500 : 600;
        _runtime.Input.FeedPointer(new Vector2(540, _y), _down);
        _runtime.Tick(1f / 60);
        _runtime.Render();
    }
}
