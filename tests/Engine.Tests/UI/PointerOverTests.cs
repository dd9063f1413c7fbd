/*
 * Checks which points on the screen count as being over the interface, and how a cover with a hole
 * in it changes that. The tests ask the event system about single points, or tap and see which
 * button hears it. HintMask sets up two buttons under a full-screen cover whose hole follows one
 * of them. The drawing test passes a recording graphics object straight to the cover's Draw and
 * measures the rectangles it was given.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.UI;

public class PointerOverTests
{
    [Fact]
    public void Only_elements_that_catch_the_pointer_count_as_over_the_interface()
    {
        var ui = new UiFixture();
        // Anchors count y upward, so 0.75 puts the centre at screen y 480 and the decoration's
        // 0.25 puts it at 1440.
        ui.Box("Panel", new Vector2(0.5f, 0.75f), new Vector2(400, 200)).GameObject.AddComponent<Image>();
        var deco = ui.Box("Decoration", new Vector2(0.5f, 0.25f), new Vector2(400, 200)).GameObject.AddComponent<Image>();
        deco.raycastTarget = false;
        ui.Box("Title", new Vector2(0.5f, 0.5f), new Vector2(400, 100)).GameObject.AddComponent<Label>().text = "Little Fixes";
        ui.Tick();
        var es = ui.Runtime.EventSystem;

        Assert.True(es.IsPointerOverInterface(new Vector2(540, 480)));
        Assert.False(es.IsPointerOverInterface(new Vector2(540, 1440)));
        // The title is drawn here, but a label does not catch the pointer.
        Assert.False(es.IsPointerOverInterface(new Vector2(540, 960)));
        Assert.False(es.IsPointerOverInterface(new Vector2(50, 50)));

        // The property and the query without a point go by the current pointer position, so the
        // pointer has to be moved first.
        ui.Move(new Vector2(540, 480));
        Assert.True(es.PointerOverInterface);
        Assert.True(UiQueries.IsPointerOver(ui.Runtime));
        Assert.True(es.PointerOverQuery(new Vector2(540, 480)));
        ui.Move(new Vector2(540, 1440));
        Assert.False(es.PointerOverInterface);
    }

    [Fact]
    public void A_runtime_without_an_interface_is_never_over_it()
    {
        // No canvas is created in this runtime; the query must answer false and not fail.
        var rt = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(), new RecordingLog());
        Assert.False(UiQueries.IsPointerOver(rt, new Vector2(10, 10)));
    }

    [Fact]
    public void Hidden_and_disabled_images_do_not_catch_the_pointer()
    {
        var ui = new UiFixture();
        var img = ui.Box("Panel", new Vector2(0.5f, 0.5f), new Vector2(400, 400)).GameObject.AddComponent<Image>();
        ui.Tick();
        var es = ui.Runtime.EventSystem;
        Assert.True(es.IsPointerOverInterface(new Vector2(540, 960)));
        img.Enabled = false;
        ui.Tick();
        Assert.False(es.IsPointerOverInterface(new Vector2(540, 960)));
        // Enabled again first, so that the inactive object is the only thing left that can stop
        // the image from catching the pointer.
        img.Enabled = true;
        img.GameObject.SetActive(false);
        ui.Tick();
        Assert.False(es.IsPointerOverInterface(new Vector2(540, 960)));
    }

    private static (UiFixture ui, CutoutCover cover, Button hint, Button other) HintMask(CutoutShape shape)
    {
        var ui = new UiFixture();
        // The hint button lies under the cover; only the hole lets it be seen and pressed.
        var hint = ui.Button("BtnHint", new Vector2(1, 1), new Vector2(200, 200), new Vector2(-150, -150));
        var other = ui.Button("BtnSkip", new Vector2(0, 1), new Vector2(200, 200), new Vector2(150, -150));
        // Created after both buttons, so the cover lies above them and gets the first say on a
        // press.
        var coverBox = ui.Box("MaskHint", Vector2.Zero, Vector2.Zero);
        coverBox.Stretch();
        var cover = coverBox.GameObject.AddComponent<CutoutCover>();
        cover.target = hint.GameObject;
        cover.shape = shape;
        // Without padding the hole's box is exactly the button's rectangle, which the area sum in
        // the drawing test relies on.
        cover.padding = 0;
        ui.Tick();
        return (ui, cover, hint, other);
    }

    [Theory]
    [InlineData(CutoutShape.Rect)]
    [InlineData(CutoutShape.Rounded)]
    [InlineData(CutoutShape.Ellipse)]
    public void The_cover_stops_presses_except_through_its_hole(CutoutShape shape)
    {
        var (ui, _, hint, other) = HintMask(shape);
        int hints = 0, skips = 0;
        hint.Clicked += () => hints++;
        other.Clicked += () => skips++;
        var hintCentre = hint.GetComponent<RectLayout>()!.ScreenRect.Center;
        var otherCentre = other.GetComponent<RectLayout>()!.ScreenRect.Center;

        // The middle of the hint button is inside the hole for all three shapes, so the same two
        // taps serve each case.
        ui.Tap(otherCentre);
        ui.Tap(hintCentre);
        Assert.Equal(0, skips);
        Assert.Equal(1, hints);
        // Anywhere on the dimmed screen is over the interface.
        Assert.True(ui.Runtime.EventSystem.IsPointerOverInterface(new Vector2(540, 1500)));
    }

    [Fact]
    public void Through_an_empty_part_of_the_hole_the_pointer_is_not_over_the_interface()
    {
        var ui = new UiFixture();
        // The spot has a layout but nothing that catches the pointer, so whatever the hole lets
        // through meets empty screen.
        var spot = ui.Box("Spot", new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        var coverBox = ui.Box("Cover", Vector2.Zero, Vector2.Zero);
        coverBox.Stretch();
        var cover = coverBox.GameObject.AddComponent<CutoutCover>();
        cover.target = spot.GameObject;
        cover.shape = CutoutShape.Ellipse;
        ui.Tick();
        var es = ui.Runtime.EventSystem;

        Assert.False(es.IsPointerOverInterface(new Vector2(540, 960)));
        Assert.True(cover.IsInHole(new Vector2(540, 960)));
        // The corner of the hole's box is outside the ellipse, so the cover catches it.
        Assert.True(es.IsPointerOverInterface(new Vector2(540 - 155, 960 - 155)));
        Assert.True(es.IsPointerOverInterface(new Vector2(100, 100)));
    }

    [Fact]
    public void The_cover_leaves_the_hole_undrawn()
    {
        var (ui, cover, hint, _) = HintMask(CutoutShape.Rect);
        var g = new RecordingGraphics(1080, 1920);
        var hole = hint.GetComponent<RectLayout>()!.ScreenRect;
        cover.Draw(g);
        Assert.NotEmpty(g.Rects);
        // Pieces that only share a border with the hole are fine; the small tolerance leaves room
        // for rounding.
        foreach (var r in g.Rects)
        {
            var overlap = UiElement_Intersect(r, hole);
            Assert.True(overlap.Width * overlap.Height < 1e-3f, $"cover piece {r} overlaps the hole {hole}");
        }
        float area = g.Rects.Sum(r => r.Width * r.Height);
        // The overlap check alone would also pass if the cover left gaps. The pieces must
        // therefore add up to the screen less the hole: 2073600 - 40000 = 2033600.
        Assert.Equal(1080f * 1920 - hole.Width * hole.Height, area, 0);
        _ = ui;
    }

    /// <summary>
    /// The common part runs from the larger of the left and top edges to the smaller of the right
    /// and bottom ones. Clamping at 0 matters for rectangles that are apart on both axes: widths of
    /// -10 and -20 would otherwise multiply to an area of 200.
    /// </summary>
    private static RectF UiElement_Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>A headless screen that keeps the rectangles drawn.</summary>
internal sealed class RecordingGraphics(int width, int height) : IGraphics
{
    /// <summary>
    /// Filled by DrawRect alone and not emptied by BeginFrame, so rectangles from several frames
    /// would pile up. Corner radius and clipping are not recorded.
    /// </summary>
    public List<RectF> Rects { get; } = new();
    public List<string> Texts { get; } = new();
    public int Width => width;
    public int Height => height;
    /// <summary>
    /// Keeps the size but drops the pixels.
    /// </summary>
    public Texture CreateTexture(int w, int h, ReadOnlySpan<byte> rgba) => new(w, h);
    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba) { }
    public void DeleteTexture(Texture texture) { }
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void DrawQuad(Texture? texture, in Quad quad, Color tint) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float w, Color color) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) => Rects.Add(rect);
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) => Texts.Add(text.Text);
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
