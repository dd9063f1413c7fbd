using System.Numerics;
using LittleFixes.Engine;

namespace LittleFixes.Game;

/// <summary>
/// A line of text on a rounded panel for the sample scene, placed in pixels of the 1080x1920
/// reference screen. It stands in until the interface's own labels exist, and shows that accented
/// Vietnamese reaches the screen.
/// </summary>
public sealed class SampleCaption : OverlayRenderer
{
    public string Text = "";
    /// <summary>The font file; empty looks for a system sans-serif, else the built-in font.</summary>
    public string FontPath = "";
    public float PixelSize = 40;
    /// <summary>Top left of the text in reference pixels.</summary>
    public Vector2 Position;
    /// <summary>The panel behind the text in reference pixels; empty draws none.</summary>
    public RectF Panel;
    public Color TextColor = Color.FromHex("#3B2A20");
    public Color PanelColor = Color.FromHex("#FFFDF8E0");

    private static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private FontFace? _font;
    private readonly TextRun _run = new();

    public override void Render(RenderContext context)
    {
        _font ??= new FontFace(PickFont());
        _run.Text = Text;
        float k = context.ScreenHeight / 1920f;
        var g = context.Graphics;
        if (Panel.Width > 0 && Panel.Height > 0)
            g.DrawRect(new RectF(Panel.X * k, Panel.Y * k, Panel.Width * k, Panel.Height * k), PanelColor, Panel.Height * k * 0.25f);
        g.DrawText(_font, _run, Position * k, PixelSize * k, TextColor);
    }

    private string? PickFont()
    {
        if (FontPath.Length > 0) return FontPath;
        foreach (var f in SystemFonts) if (File.Exists(f)) return f;
        return null;
    }
}
