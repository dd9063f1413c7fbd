using System.Numerics;
using System.Text;

namespace LittleFixes.Engine.UI;

/// <summary>
/// A text label in its rectangle: size in reference pixels, colour, alignment, word wrapping and
/// shrinking to fit. The line layout is kept until the text, the rectangle or the size changes, so
/// a label that stays the same draws without allocating.
/// </summary>
public sealed class Label : UiElement, Localization.ITextTarget, Animation.ITintable
{
    string Localization.ITextTarget.Text { get => text; set => text = value; }
    Color Animation.ITintable.Tint { get => color; set => color = value; }

    public string text = "";
    /// <summary>Size in reference pixels (titles 64, body 40, small 30).</summary>
    public float fontSize = 40;
    public Color color = Color.FromHex("#3B2A20");
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    /// <summary>Shrinks the text (never below <see cref="minSize"/>) until it fits the rectangle.</summary>
    public bool shrinkToFit;
    public float minSize = 26;
    public bool raycastTarget;
    /// <summary>Drawn in the bold face of the interface's font (titles, big buttons).</summary>
    public bool bold;
    /// <summary>Space kept clear inside the rectangle, reference pixels: x on the left and right, y above and below.</summary>
    public Vector2 padding;

    private readonly TextRun _run = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _lineRuns = new();
    private int _laidVersion = -1;
    private float _laidW = -1, _laidH = -1, _laidSize = -1, _laidMin = -1;
    private bool _laidWrap, _laidShrink;
    private FontFace? _laidFont;
    private float _pixelSize;
    private bool _whole;
    private StringBuilder? _builder;

    public override bool IsRaycastTarget => raycastTarget;

    /// <summary>The size the text is drawn at, in screen pixels, after shrinking.</summary>
    public float DrawnPixelSize { get { Relayout(); return _pixelSize; } }

    /// <summary>
    /// How wide the label's box must be, in screen pixels, for its text to run on one line at its
    /// authored size and <paramref name="pixelScale"/> screen pixels per reference pixel, padding included.
    /// </summary>
    public float NaturalWidth(float pixelScale)
    {
        if (!ReferenceEquals(text, _run.Text)) _run.Text = text ?? "";
        return Face.Measure(_run.Codepoints, fontSize * pixelScale) + 2 * padding.X * pixelScale;
    }

    /// <summary>The laid-out lines at the last layout.</summary>
    public IReadOnlyList<TextLine> Lines { get { Relayout(); return _lines; } }

    /// <summary>The text of laid-out line i.</summary>
    public string LineText(int i) { Relayout(); return RunOf(i).Text; }

    private FontFace Face => bold ? Runtime.EventSystem.BoldFont : Font;

    private RectF TextRect
    {
        get
        {
            var r = ScreenRect;
            float px = padding.X * PixelScale, py = padding.Y * PixelScale;
            return new RectF(r.X + px, r.Y + py, MathF.Max(0, r.Width - 2 * px), MathF.Max(0, r.Height - 2 * py));
        }
    }

    private TextRun RunOf(int line) => _whole ? _run : _lineRuns[line];

    protected internal override void Arrange(ref RectF childRect) => Relayout();

    private void Relayout()
    {
        if (!ReferenceEquals(text, _run.Text)) _run.Text = text ?? "";
        var font = Face;
        var r = TextRect;
        float size = fontSize * PixelScale;
        float min = minSize * PixelScale;
        if (_run.Version == _laidVersion && r.Width == _laidW && r.Height == _laidH && size == _laidSize && min == _laidMin
            && wrap == _laidWrap && shrinkToFit == _laidShrink && font == _laidFont) return;
        _laidVersion = _run.Version;
        _laidW = r.Width;
        _laidH = r.Height;
        _laidSize = size;
        _laidMin = min;
        _laidWrap = wrap;
        _laidShrink = shrinkToFit;
        _laidFont = font;

        var cps = _run.Codepoints;
        if (shrinkToFit) _pixelSize = TextLayout.ShrinkToFit(font, cps, size, min, r.Width, r.Height, wrap, _lines);
        else
        {
            _pixelSize = size;
            TextLayout.BreakLines(font, cps, size, r.Width, wrap, _lines);
        }

        // NOTE: one line holding the whole text draws the label's own run, so rebinding a row builds no strings.
        _whole = _lines.Count == 1 && _lines[0].Start == 0 && _lines[0].Length == cps.Length;
        if (_whole) return;
        while (_lineRuns.Count < _lines.Count) _lineRuns.Add(new TextRun());
        var sb = _builder ??= new StringBuilder();
        for (int i = 0; i < _lines.Count; i++)
        {
            sb.Clear();
            var line = _lines[i];
            for (int k = 0; k < line.Length; k++)
            {
                int cp = cps[line.Start + k];
                if (cp < 0x10000) sb.Append((char)cp);
                else sb.Append(char.ConvertFromUtf32(cp));
            }
            _lineRuns[i].Text = sb.ToString();
        }
    }

    protected internal override void Draw(IGraphics g)
    {
        Relayout();
        if (_lines.Count == 0 || color.A <= 0) return;
        var r = TextRect;
        float lineH = FontFace.LineHeight(_pixelSize);
        float blockH = _lines.Count * lineH;
        float y = r.Y + (r.Height - blockH) * alignment.Vertical();
        float h = alignment.Horizontal();
        var font = Face;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length > 0)
                g.DrawText(font, RunOf(i), new Vector2(r.X + (r.Width - line.Width) * h, y + (lineH - _pixelSize) * 0.5f), _pixelSize, color);
            y += lineH;
        }
    }
}
