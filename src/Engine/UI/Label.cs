using System.Numerics;
using System.Text;

namespace LittleFixes.Engine.UI;

/// <summary>
/// A text label in its rectangle: size in reference pixels, colour, alignment, word wrapping and
/// shrinking to fit (<see cref="TextLayout.Fit"/>: the authored size when the text fits, else the
/// largest that fits down to <see cref="minSize"/>, then wrapped at its spaces; never a word cut). An
/// <see cref="icon"/> beside the label keeps <see cref="iconGap"/> clear of the text, and labels of one
/// <see cref="sizeGroup"/> draw at the size of the one that had to shrink most. The line layout is
/// kept until the text, the rectangle or the size changes, so a label that stays the same draws
/// without allocating.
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
    /// <summary>A picture beside the label (a button's arrow): the text keeps <see cref="iconGap"/> from its side of it.</summary>
    public UiElement? icon;
    /// <summary>Reference pixels between the text and <see cref="icon"/>.</summary>
    public float iconGap = 20;
    /// <summary>
    /// Labels of one kind that should look alike (a row of captions): every shown label of the group
    /// draws at the smallest size any of them fits at. Empty for none.
    /// </summary>
    public string sizeGroup = "";

    private readonly TextRun _run = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _lineRuns = new();
    private int _laidVersion = -1;
    private float _laidW = -1, _laidH = -1, _laidSize = -1, _laidMin = -1, _laidShared = -1;
    private bool _laidWrap, _laidShrink;
    private FontFace? _laidFont;
    private float _pixelSize, _fitSize;
    private bool _fitWrapped;
    private TextLayoutGroups? _groups;
    private string _joined = "";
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
            float x0 = r.X + px, x1 = r.XMax - px;
            if (icon != null && icon.GameObject.ActiveInHierarchy && icon.ScreenRect.Width > 0)
            {
                // The text keeps clear of the icon on the icon's side of the label's middle.
                var ir = icon.ScreenRect;
                float gap = iconGap * PixelScale;
                if (ir.X + ir.Width * 0.5f >= r.X + r.Width * 0.5f) x1 = MathF.Min(x1, ir.X - gap);
                else x0 = MathF.Max(x0, ir.XMax + gap);
            }
            return new RectF(x0, r.Y + py, MathF.Max(0, x1 - x0), MathF.Max(0, r.Height - 2 * py));
        }
    }

    private TextRun RunOf(int line) => _whole ? _run : _lineRuns[line];

    protected internal override void Arrange(ref RectF childRect) => Relayout();

    // Joins the label's size group (or a new one after a change); leaving it when the label is disabled.
    private void JoinGroup()
    {
        if (sizeGroup == _joined && (_groups != null || sizeGroup.Length == 0)) return;
        _groups?.Leave(_joined, this);
        _groups = null;
        _joined = sizeGroup ?? "";
        if (_joined.Length == 0) return;
        _groups = Runtime.EventSystem.TextGroups;
        _groups.Join(_joined, this);
    }

    protected internal override void OnDisable()
    {
        _groups?.Leave(_joined, this);
        _groups = null;
        _joined = "";
    }

    /// <summary>The size this label alone would fit its text at, screen pixels (before its group is asked).</summary>
    public float FitPixelSize { get { FitOwn(); return _fitSize; } }

    // The label's own fit; true when it changed.
    private bool FitOwn()
    {
        if (!ReferenceEquals(text, _run.Text)) _run.Text = text ?? "";
        var font = Face;
        var r = TextRect;
        float size = fontSize * PixelScale;
        float min = minSize * PixelScale;
        if (_run.Version == _laidVersion && r.Width == _laidW && r.Height == _laidH && size == _laidSize && min == _laidMin
            && wrap == _laidWrap && shrinkToFit == _laidShrink && font == _laidFont) return false;
        _laidVersion = _run.Version;
        _laidW = r.Width;
        _laidH = r.Height;
        _laidSize = size;
        _laidMin = min;
        _laidWrap = wrap;
        _laidShrink = shrinkToFit;
        _laidFont = font;
        if (shrinkToFit)
        {
            var fit = TextLayout.Fit(font, _run.Codepoints, size, min, r.Width, r.Height, wrap, _lines);
            _fitSize = fit.Size;
            _fitWrapped = fit.Wrapped;
        }
        else
        {
            _fitSize = size;
            _fitWrapped = wrap;
        }
        return true;
    }

    private void Relayout()
    {
        JoinGroup();
        bool changed = FitOwn();
        float shared = _groups != null && GameObject.ActiveInHierarchy ? _groups.SharedSize(_joined, this, _fitSize) : _fitSize;
        if (!changed && shared == _laidShared) return;
        _laidShared = shared;
        _pixelSize = shared;
        var cps = _run.Codepoints;
        TextLayout.BreakLines(Face, cps, _pixelSize, _laidW, _fitWrapped, _lines);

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

    /// <summary>Where laid-out line i is drawn, screen pixels: its width and one line's height.</summary>
    public RectF LineBounds(int i)
    {
        Relayout();
        var r = TextRect;
        float lineH = FontFace.LineHeight(_pixelSize);
        float y = r.Y + (r.Height - _lines.Count * lineH) * alignment.Vertical() + i * lineH;
        var line = _lines[i];
        return new RectF(r.X + (r.Width - line.Width) * alignment.Horizontal(), y, line.Width, lineH);
    }

    protected internal override void Draw(IGraphics g)
    {
        Relayout();
        if (_lines.Count == 0 || color.A <= 0) return;
        var font = Face;
        float lift = (FontFace.LineHeight(_pixelSize) - _pixelSize) * 0.5f;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0) continue;
            var b = LineBounds(i);
            g.DrawText(font, RunOf(i), new Vector2(b.X, b.Y + lift), _pixelSize, color);
        }
    }
}
