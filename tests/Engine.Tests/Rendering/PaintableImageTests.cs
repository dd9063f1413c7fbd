/*
 * Checks PaintableImage, a picture that can be rubbed out and repainted, and the renderer that
 * shows it in the world. Edits change pixels in memory and grow a dirty rectangle; Apply then
 * sends that region to the graphics and empties it. Filling the image also counts as a change, so
 * tests call Apply once before measuring a later edit. The image's kept opaque count is compared
 * with a full recount.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.

public class PaintableImageTests
{
    private static PaintableImage Cover(int w = 100, int h = 80)
    {
        var img = new PaintableImage(w, h);
        img.Fill(Color.FromHex("#8ED16F"));
        return img;
    }

    // The smallest rectangle holding every pixel that differs between two copies.
    private static RectInt Changed(byte[] before, PaintableImage img)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        var after = img.Pixels;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // Four bytes to a pixel, and a difference in any of them counts as a change.
                int i = (y * img.Width + x) * 4;
                if (before.AsSpan(i, 4).SequenceEqual(after.Slice(i, 4))) continue;
                // x1 and y1 are the last changed column and row, not one past them, which is why
                // the size below adds one.
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? default : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    [Theory]
    [InlineData(50f, 40f, 10f)]  // inside
    [InlineData(3f, 77f, 12f)]   // over a corner: clipped to the image
    [InlineData(50.5f, 40.5f, 0.7f)]
    public void TheDirtyRectangleIsExactlyThePixelsRubbedOut(float x, float y, float radius)
    {
        var img = Cover();
        var g = new RecordingGraphics();
        // Clears the rectangle left by the fill; otherwise it would still span the whole image
        // after the circle.
        img.Apply(g);
        var before = img.Pixels.ToArray();

        img.ClearCircle(new Vector2(x, y), radius);

        var changed = Changed(before, img);
        Assert.False(changed.IsEmpty);
        Assert.Equal(changed, img.DirtyRect);
    }

    [Fact]
    public void ApplyUploadsOnlyTheDirtyRowsAndNothingWhenNothingChanged()
    {
        var img = Cover();
        var g = new RecordingGraphics();

        Assert.True(img.Apply(g));
        Assert.Single(g.Created);
        // Creating the texture already carries the pixels, so the first Apply needs no separate
        // upload.
        Assert.Empty(g.Uploads);

        img.ClearLine(new Vector2(20, 30), new Vector2(40, 34), 4);
        // Kept now because Apply empties it.
        var dirty = img.DirtyRect;
        Assert.True(img.Apply(g));

        var up = Assert.Single(g.Uploads);
        Assert.Same(img.Texture, up.Texture);
        Assert.Equal(dirty, up.Region);
        Assert.Equal(dirty.Width * dirty.Height * 4, up.Rgba.Length);
        // The upload is packed to the dirty width while the image has its full row width, so the
        // rows are compared one by one with different strides.
        for (int row = 0; row < dirty.Height; row++)
        {
            var expected = img.Pixels.Slice(((dirty.Y + row) * img.Width + dirty.X) * 4, dirty.Width * 4);
            Assert.True(expected.SequenceEqual(up.Rgba.AsSpan(row * dirty.Width * 4, dirty.Width * 4)), $"row {row} differs");
        }

        // Forgets the earlier creation and upload, so the empty checks below cover only what
        // follows.
        g.Reset();
        Assert.False(img.Apply(g));
        Assert.True(img.DirtyRect.IsEmpty);
        // (30, 32) is the midpoint of the cleared line, and a radius of 2 fits within its 4.
        img.ClearCircle(new Vector2(30, 32), 2); // already rubbed out: no pixel changes
        Assert.False(img.Apply(g));
        Assert.Empty(g.Uploads);
        Assert.Empty(g.Created);
    }

    [Fact]
    public void TheOpaqueCountFollowsEveryChange()
    {
        var img = Cover(64, 64);
        Assert.Equal(64 * 64, img.OpaqueCount);

        img.ClearCircle(new Vector2(10, 10), 6);
        img.ClearLine(new Vector2(0, 40), new Vector2(64, 44), 3);
        // Lies wholly inside the first cleared circle (2.83 + 3 is less than 6), so these pixels
        // turn opaque again and the count has to rise as well as fall.
        img.FillCircle(new Vector2(12, 12), 3, Color.White);
        img.SetPixel(63, 0, Color.Clear);

        Assert.Equal(img.CountOpaque(new RectInt(0, 0, 64, 64)), img.OpaqueCount);
        Assert.InRange(img.OpaqueFraction, 0.5f, 0.99f);
    }

    [Fact]
    public void ClearingOutsideTheImageChangesNothing()
    {
        var img = Cover();
        img.Apply(new RecordingGraphics());
        img.ClearCircle(new Vector2(-50, -50), 10);
        // A radius of zero is accepted and clears nothing, even in the middle of the image.
        img.ClearCircle(new Vector2(20, 20), 0);
        Assert.True(img.DirtyRect.IsEmpty);
        Assert.Equal(100 * 80, img.OpaqueCount);
    }

    [Fact]
    public void ARendererMapsWorldPointsToPixelsAndShowsTheImage()
    {
        var stage = new RenderStage();
        var go = stage.Runtime.CreateObject("cover");
        go.Transform.LocalPosition = new Vector3(1, 1, 0);
        var r = go.AddComponent<PaintableImageRenderer>();
        r.SetImage(Cover(100, 80)); // 1 x 0.8 units at 100 px a unit, pivot in the middle

        Assert.True(Vector2.Distance(new Vector2(50, 40), r.WorldToPixel(new Vector2(1, 1))) < 1e-3f);
        // The cover spans x 0.5..1.5 and y 0.6..1.4 around (1, 1), so its top-left corner is pixel
        // (0, 0).
        Assert.True(Vector2.Distance(new Vector2(0, 0), r.WorldToPixel(new Vector2(0.5f, 1.4f))) < 1e-3f);

        stage.Frame();
        var shown = Assert.Single(stage.Graphics.Quads);
        Assert.Same(r.Image!.Texture, shown.Texture);
        // The first corner is the top left one: at 150 pixels a unit, (0.5, 1.4) is 75 right of
        // and 210 above the screen's centre.
        Assert.Equal(new Vector2(540 + 75, 960 - 210), shown.Quad.P0);

        r.ClearCircleWorld(new Vector2(1, 1), 0.1f);
        Assert.Equal(0, r.Image.GetAlpha(50, 40));
        // 0.1 units is 10 picture pixels, so the circle around (50, 40) touches columns 40..59 and
        // rows 30..49.
        Assert.Equal(new RectInt(40, 30, 20, 20), r.Image.DirtyRect);
        stage.Frame();
        // The first frame created the texture, so this second one uploads only the circle's
        // rectangle.
        Assert.Equal(new RectInt(40, 30, 20, 20), Assert.Single(stage.Graphics.Uploads).Region);
    }
}
