/*
 * Tests the rubbing away of a cover picture at two levels. CoverageImage holds one byte a texel,
 * from Covered to Erased; Stamp, StampLine and Fill change it while it keeps an erased fraction
 * and a dirty rectangle, which TakeDirty returns and clears. ErasableCover puts such a grid over a
 * picture, one texel for each divisor x divisor block of pixels, and Apply turns the changes since
 * the last call into alpha in Display and an upload to the graphics. Several tests compare a value
 * kept up to date step by step with one counted afresh.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

// Inside the engine's namespaces the bare name Math means the namespace; this names System's.

public class CoverageImageTests
{
    // A hard square brush: every texel it touches goes fully erased, so areas can be counted exactly.
    private static CoverageBrush Square(int size) => new(size, size, Enumerable.Repeat((byte)255, size * size).ToArray());

    // The smallest rectangle holding every texel that differs between two copies.
    private static RectInt Changed(byte[] before, CoverageImage img)
    {
        // x1 starts at -1 and stays there if no texel differs, which gives the empty default
        // rectangle. Otherwise both ends are inclusive, hence the + 1: changes from x 40 to 59
        // make a width of 20.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                if (before[y * img.Width + x] == img[x, y]) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? default : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    [Theory]
    [InlineData(50f, 40f, 20)]    // inside
    [InlineData(2f, 78f, 24)]     // over a corner: clipped to the image
    [InlineData(-9.5f, 40f, 20)]  // hanging over the left edge by a texel
    [InlineData(99.5f, 0.2f, 7)]  // an odd brush at the far corner
    [InlineData(50f, 40f, 70)]    // rows wider than a vector of texels
    [InlineData(61.3f, 75f, 45)]  // a wide brush cut by the bottom edge
    public void The_dirty_rectangle_is_exactly_the_texels_a_stamp_changed(float x, float y, int diameter)
    {
        var img = new CoverageImage(100, 80);
        img.Stamp(CoverageBrush.Disc(9), new Vector2(50, 40), BrushMode.Erase); // something already erased under it
        img.TakeDirty();
        var before = img.Texels.ToArray();

        Assert.True(img.Stamp(CoverageBrush.Disc(diameter), new Vector2(x, y), BrushMode.Erase));

        var changed = Changed(before, img);
        Assert.False(changed.IsEmpty);
        Assert.Equal(changed, img.DirtyRect);
        Assert.Equal(changed, img.TakeDirty());
        Assert.True(img.DirtyRect.IsEmpty);
    }

    [Theory]
    [InlineData(-40f, 40f)]
    [InlineData(140f, 40f)]
    [InlineData(50f, -1e9f)]
    [InlineData(float.NaN, 0f)]
    public void A_stamp_off_the_image_writes_nothing_and_says_so(float x, float y)
    {
        var img = new CoverageImage(100, 80);

        // A disc of 20 reaches 10 texels from its centre: at x = -40 it ends at -30, and at 140 it
        // starts at 130, past the width of 100. The huge and NaN positions check that no texel
        // index is made from them.
        Assert.False(img.Stamp(CoverageBrush.Disc(20), new Vector2(x, y), BrushMode.Erase));

        Assert.Equal(0f, img.ErasedFraction);
        Assert.True(img.DirtyRect.IsEmpty);
    }

    [Fact]
    public void A_stamp_repeated_in_place_changes_nothing_the_second_time()
    {
        var img = new CoverageImage(64, 64);
        var brush = CoverageBrush.Disc(21); // soft edge: a blend that adds up would keep growing it
        img.Stamp(brush, new Vector2(30.3f, 29.8f), BrushMode.Erase);
        float once = img.ErasedFraction;
        var texels = img.Texels.ToArray();
        img.TakeDirty();

        // The same fractional position gives the same brush alphas, so the texels are already at
        // least as erased as the brush asks, and the comparisons below need no tolerance.
        img.Stamp(brush, new Vector2(30.3f, 29.8f), BrushMode.Erase);

        Assert.Equal(once, img.ErasedFraction);
        Assert.Equal(texels, img.Texels.ToArray());
        Assert.True(img.DirtyRect.IsEmpty);
    }

    [Fact]
    public void Restore_covers_again_what_its_brush_passes_over_and_leaves_a_covered_image_alone()
    {
        var img = new CoverageImage(40, 40);
        var small = CoverageBrush.Disc(12);

        img.Stamp(small, new Vector2(20, 20), BrushMode.Restore);
        Assert.True(img.DirtyRect.IsEmpty);

        img.Stamp(small, new Vector2(20, 20), BrushMode.Erase);
        img.Stamp(small, new Vector2(26, 20), BrushMode.Erase);
        float rubbed = img.ErasedFraction;
        img.Stamp(small, new Vector2(20, 20), BrushMode.Restore);
        // The restored disc spans x 14 to 26 and the second erased one 20 to 32, so a crescent on
        // the right stays rubbed: more than nothing, but well below the earlier total.
        Assert.InRange(img.ErasedFraction, 0.0001f, rubbed * 0.7f); // the other stamp's part is left
        // Radius 15 around x = 23 reaches from 8 to 38, which holds both erased discs; its soft
        // rim lies outside them, so the fraction can return to exactly zero.
        img.Stamp(CoverageBrush.Disc(30), new Vector2(23, 20), BrushMode.Restore);

        Assert.Equal(0f, img.ErasedFraction);
        Assert.All(img.Texels.ToArray(), t => Assert.Equal(CoverageImage.Covered, t));
    }

    [Fact]
    public void Fills_give_exactly_zero_and_one_and_an_exact_count_in_between()
    {
        var img = new CoverageImage(30, 20);
        Assert.True(img.Fill(CoverageImage.Erased));
        Assert.Equal(1f, img.ErasedFraction);
        Assert.Equal(new RectInt(0, 0, 30, 20), img.TakeDirty());
        Assert.False(img.Fill(CoverageImage.Erased));
        Assert.True(img.DirtyRect.IsEmpty);

        img.Fill(CoverageImage.Covered);
        img.Stamp(Square(10), new Vector2(5, 5), BrushMode.Erase);
        Assert.Equal(100f / 600f, img.ErasedFraction, 6);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void The_kept_fraction_equals_a_full_count_after_random_strokes(int seed, bool cutOff)
    {
        var rng = new Random(seed);
        var img = new CoverageImage(97, 61);
        if (cutOff)
        {
            // A cover with see-through holes: only its opaque texels count.
            var weights = new byte[97 * 61];
            for (int i = 0; i < weights.Length; i++) weights[i] = (byte)(i % 7 == 0 ? 0 : 255);
            img.SetCounted(weights, 128);
        }
        var brushes = new[] { CoverageBrush.Disc(1), CoverageBrush.Disc(6), CoverageBrush.Disc(33), Square(8) };
        for (int stroke = 0; stroke < 60; stroke++)
        {
            var mode = rng.Next(4) == 0 ? BrushMode.Restore : BrushMode.Erase;
            var brush = brushes[rng.Next(brushes.Length)];
            // Points range from -20 to 120 across and -20 to 80 down on a 97 x 61 image, so stamps
            // can be clipped by an edge or miss altogether.
            var p = new Vector2(rng.NextSingle() * 140 - 20, rng.NextSingle() * 100 - 20);
            for (int s = 0; s < 12; s++)
            {
                img.Stamp(brush, p, mode);
                p += new Vector2(rng.NextSingle() * 16 - 8, rng.NextSingle() * 16 - 8);
            }
            if (stroke == 30) img.Fill(CoverageImage.Covered);
            // The kept value is updated stamp by stamp, while MeasureErasedFraction counts the
            // texels again. Comparing after every stroke shows a drift close to the stroke that
            // caused it.
            Assert.Equal(img.MeasureErasedFraction(), img.ErasedFraction, 6);
        }
        Assert.InRange(img.ErasedFraction, 0.01f, 0.99f);
    }

    [Fact]
    public void With_the_see_through_parts_left_out_a_cover_reaches_one_when_its_opaque_part_is_gone()
    {
        var img = new CoverageImage(10, 10);
        var weights = new byte[100];
        for (int y = 0; y < 10; y++) for (int x = 0; x < 5; x++) weights[y * 10 + x] = 255; // left half opaque
        img.SetCounted(weights, 128);

        img.Stamp(Square(10), new Vector2(2, 5), BrushMode.Erase); // covers x -3..6: the left half and two columns more

        // All 50 counted texels are erased; the 20 erased ones in columns 5 and 6 are see-through
        // and do not push the fraction past one.
        Assert.Equal(1f, img.ErasedFraction);
        Assert.Equal(50, img.CountedTexels);
        // Counting every texel again takes in what was erased before the switch: 7 columns of 10
        // out of 100 give 0.7.
        img.CountEveryTexel();
        Assert.Equal(0.7f, img.ErasedFraction, 6);
    }

    [Fact]
    public void A_brush_from_art_is_resampled_to_its_stamp_size()
    {
        // 4x2 pixels: the left half opaque, the right half clear.
        var rgba = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++) for (int x = 0; x < 2; x++) rgba[(y * 4 + x) * 4 + 3] = 255;

        var brush = CoverageBrush.FromRgba(rgba, 4, 2, 2, 1);

        Assert.Equal(new byte[] { 255, 0 }, brush.Alpha.ToArray());
    }
}

public class ErasableCoverTests
{
    private static byte[] Opaque(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[i * 4] = 200; px[i * 4 + 1] = 80; px[i * 4 + 2] = 40; px[i * 4 + 3] = 255; }
        return px;
    }

    [Theory]
    [InlineData(1, 200, 120)]
    [InlineData(2, 100, 60)]
    [InlineData(4, 50, 30)]
    public void The_coverage_grid_is_the_picture_divided_and_a_stamp_covers_the_same_share_at_every_divisor(int divisor, int w, int h)
    {
        var cover = new ErasableCover(Opaque(200, 120), 200, 120, divisor, 100f, new Vector2(0.5f, 0.5f), cutOff: false);
        Assert.Equal((w, h), (cover.Coverage.Width, cover.Coverage.Height));
        Assert.Equal(new Vector2(2f, 1.2f), cover.LocalBounds.Size);

        // A 40x40-pixel square at picture pixel (60, 60), written in texels.
        int side = 40 / divisor;
        var brush = new CoverageBrush(side, side, Enumerable.Repeat((byte)255, side * side).ToArray());
        cover.Coverage.Stamp(brush, cover.ImageToCoverage(new Vector2(60, 60)), BrushMode.Erase);

        Assert.Equal(1600f / 24000f, cover.Coverage.ErasedFraction, 5);
    }

    [Fact]
    public void Applying_uploads_only_the_rubbed_rectangle_with_the_erased_texels_see_through()
    {
        var cover = new ErasableCover(Opaque(100, 80), 100, 80, 1, 100f, new Vector2(0.5f, 0.5f), cutOff: false);
        var g = new RecordingGraphics();
        // The first Apply creates the texture whole and does not count as an upload; the second
        // finds nothing changed and returns false.
        Assert.True(cover.Apply(g));
        Assert.Single(g.Created);
        Assert.False(cover.Apply(g));

        cover.Coverage.Stamp(CoverageBrush.Disc(10), new Vector2(30, 20), BrushMode.Erase);
        cover.Coverage.Stamp(CoverageBrush.Disc(10), new Vector2(36, 22), BrushMode.Erase);
        // Read before Apply, which uses the rectangle up. It spans both stamps, so they go up in a
        // single upload.
        var dirty = cover.Coverage.DirtyRect;
        Assert.True(cover.Apply(g));

        var up = Assert.Single(g.Uploads);
        Assert.Equal(dirty, up.Region);
        Assert.Equal(dirty.Width * dirty.Height * 4, up.Rgba.Length);
        Assert.Equal(0, cover.Display.GetAlpha(30, 20));
        Assert.Equal(255, cover.Display.GetAlpha(60, 60));
        Assert.Equal(cover.Display.CountOpaque(new RectInt(0, 0, 100, 80)), cover.Display.OpaqueCount);
        Assert.False(cover.Apply(g));
    }

    [Fact]
    public void A_world_cover_maps_world_points_to_picture_pixels_through_its_object()
    {
        var stage = new RenderStage();
        var go = stage.Runtime.CreateObject("cover");
        go.Transform.LocalPosition = new Vector3(1, 2, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var r = go.AddComponent<ErasableCoverRenderer>();
        r.Cover = new ErasableCover(Opaque(100, 80), 100, 80, 2, 100f, new Vector2(0.5f, 0.5f), cutOff: false);

        // The cover is 1 x 0.8 units, shown at twice that around (1, 2): its top-left corner is at (0, 2.8).
        Assert.Equal(new Vector2(0, 0), r.WorldToImage(new Vector2(0, 2.8f)), new Vector2Comparer());
        // WorldToImage answers in picture pixels, not grid texels: the middle is (50, 40) although
        // divisor 2 makes the whole grid 50 x 40. World y points up and picture y down, so 2.8
        // maps to row 0 and 1.2 to row 80.
        Assert.Equal(new Vector2(50, 40), r.WorldToImage(new Vector2(1, 2)), new Vector2Comparer());
        Assert.Equal(new Vector2(100, 80), r.WorldToImage(new Vector2(2, 1.2f)), new Vector2Comparer());

        stage.Frame();
        var q = Assert.Single(stage.Graphics.Quads);
        Assert.Same(r.Cover.Display.Texture, q.Texture);
    }

    // A picture of every alpha and colour: pixel values from a seeded sequence, a clear ring round the edge.
    private static byte[] Mottled(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var px = new byte[w * h * 4];
        // All four channels are random first; the loop then zeroes the alpha of a ring 3 pixels
        // wide and leaves its colours, which must not show through the averaging.
        rng.NextBytes(px);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x < 3 || y < 3 || x >= w - 3 || y >= h - 3) px[(y * w + x) * 4 + 3] = 0;
        return px;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_drawn_cover_is_the_picture_averaged_onto_the_grid_with_each_texels_alpha_taken_down_by_its_coverage(int divisor)
    {
        const int w = 48, h = 36;
        var picture = Mottled(w, h, divisor);
        var cover = new ErasableCover(picture, w, h, divisor, 100f, new Vector2(0.5f, 0.5f), cutOff: false);
        int cw = w / divisor, ch = h / divisor, n = divisor * divisor;
        var alpha = new byte[cw * ch];
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                int sum = 0, red = 0;
                for (int j = 0; j < divisor; j++)
                    for (int i = 0; i < divisor; i++)
                    {
                        int k = ((y * divisor + j) * w + x * divisor + i) * 4;
                        sum += picture[k + 3];
                        red += picture[k] * picture[k + 3];
                    }
                // Adding n / 2 rounds the mean to the nearest whole: at divisor 2, alphas 255, 0,
                // 0, 0 give (255 + 2) / 4 = 64. If the visible pixel's red is 200, the weighted
                // red is (200 * 255 + 127) / 255 = 200, not 50.
                alpha[y * cw + x] = (byte)((sum + n / 2) / n);
                Assert.Equal(alpha[y * cw + x], cover.Display.GetAlpha(x, y));
                // Colours are weighted by their alpha, so a clear pixel lends its neighbours no colour.
                if (sum > 0) Assert.Equal((red + sum / 2) / sum, cover.Display.Pixels[(y * cw + x) * 4]);
            }

        var rng = new Random(7);
        for (int k = 0; k < 20; k++)
        {
            var at = new Vector2(rng.NextSingle() * cw, rng.NextSingle() * ch);
            cover.Coverage.StampLine(CoverageBrush.Disc(1 + rng.Next(16 / divisor + 1)), at, at + new Vector2(rng.Next(-9, 9), rng.Next(-9, 9)), k % 4 == 3 ? BrushMode.Restore : BrushMode.Erase);
            // Applying on some rounds lets several strokes gather in one dirty rectangle; the call
            // after the loop brings in the last ones.
            if (k % 3 == 0) cover.Apply(new RecordingGraphics());
        }
        cover.Apply(new RecordingGraphics());

        // The expected alpha starts from the picture's own alpha, not from the last drawn one, so
        // repeated Apply calls must not fade a texel twice. Coverage 0 keeps the alpha and 255
        // gives 127 / 255 = 0.
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
                Assert.Equal((alpha[y * cw + x] * (255 - cover.Coverage[x, y]) + 127) / 255, cover.Display.GetAlpha(x, y));
        Assert.Equal(cover.Display.CountOpaque(new RectInt(0, 0, cw, ch)), cover.Display.OpaqueCount);
        Assert.InRange(cover.Coverage.ErasedFraction, 0.02f, 0.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_cut_off_only_the_opaque_texels_of_the_drawn_cover_are_measured(bool cutOff)
    {
        var cover = new ErasableCover(Mottled(40, 40, 3), 40, 40, 2, 100f, new Vector2(0.5f, 0.5f), cutOff);
        int opaque = cover.Display.CountOpaque(new RectInt(0, 0, 20, 20));
        Assert.InRange(opaque, 50, 350);

        Assert.Equal(cutOff ? opaque : 400, cover.Coverage.CountedTexels);
        // Rubbing away the texels drawn opaque rubs away the whole measured cover.
        var brush = CoverageBrush.Disc(1);
        // A disc of 1 at a texel's centre touches that texel alone. Apply is not called in the
        // loop, so GetAlpha goes on giving the alphas from before the rubbing.
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
                if (cover.Display.GetAlpha(x, y) >= PaintableImage.OpaqueAlpha) cover.Coverage.Stamp(brush, new Vector2(x + 0.5f, y + 0.5f), BrushMode.Erase);
        Assert.Equal(cutOff ? 1f : opaque / 400f, cover.Coverage.ErasedFraction, 5);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Float arithmetic through the transform can be off by a hair, so points closer than 0.001
        /// count as equal; the constant hash keeps equal points from hashing apart.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector2 v) => 0;
    }
}
