/*
 * Plays generated scenes through CoverageImage and through a plain scalar array side by side,
 * comparing the two after every stamp. Scenes draws the sizes, brushes, weights and stamp
 * positions; Check carries the array from stamp to stamp, so each stamp is judged on the state the
 * earlier ones left. Fraction recounts the erased share from the array alone, to hold against the
 * image's own figure. The remaining tests use fixed cases for refused sizes, reads outside the
 * image and the shape of a round brush.
 */
using System.Numerics;
using CsCheck;

namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>
/// Coverage stamps against a plain texel-by-texel model of the rule (erase keeps the larger of texel and
/// brush, restore the smaller of texel and the brush's complement) on random images, brushes and
/// strokes: rows wide enough for the machine's vectors and the odd texels past them, clipped at every
/// edge, with and without see-through texels left out of the count.
/// </summary>
public class CoverageStampModelTests
{
    private sealed record StampCase(int BrushIndex, int Left, int Top, BrushMode Mode);

    private sealed record Scene(int Width, int Height, byte[][] Brushes, int[] BrushWidths, byte[]? Weights, StampCase[] Stamps);

    // Alpha bytes a real brush has plenty of: none, full, and anything between.
    private static readonly Gen<byte> Alpha = Gen.Frequency((2, Gen.Const((byte)0)), (2, Gen.Const((byte)255)), (3, Gen.Byte));

    // Widths around the 32-texel vector and its multiples, and any other.
    private static readonly Gen<int> Width = Gen.OneOf(Gen.Int[1, 80], Gen.Int[0, 5].Select(i => new[] { 31, 32, 33, 63, 64, 65 }[i]));

    /// <summary>
    /// Positions run past the image on each side, so some stamps are clipped and some miss: a brush
    /// 80 wide at Left -90 ends at -10, and Left 110 lies beyond the widest image of 100. Weights
    /// are drawn for each scene but kept only when cut is true; null means each texel counts.
    /// </summary>
    private static readonly Gen<Scene> Scenes =
        from w in Gen.Int[1, 100]
        from h in Gen.Int[1, 40]
        from brushSizes in Gen.Select(Width, Gen.Int[1, 12]).Array[1, 3]
        from brushes in Gen.Int[0, 1 << 20].Select(seed =>
        {
            // The bytes come from the generated seed, so the same seed and sizes give the same
            // brushes again. About a quarter are 0, a quarter 255 and the rest random.
            var rng = new Random(seed);
            return brushSizes.Select(s => Enumerable.Range(0, s.Item1 * s.Item2).Select(_ => (byte)(rng.Next(4) switch { 0 => 0, 1 => 255, _ => rng.Next(256) })).ToArray()).ToArray();
        })
        from cut in Gen.Bool
        from counted in Alpha.Array[w * h]
        from stamps in Gen.Select(Gen.Int[0, brushSizes.Length - 1], Gen.Int[-90, 110], Gen.Int[-20, 50], Gen.Frequency((3, Gen.Const(BrushMode.Erase)), (1, Gen.Const(BrushMode.Restore))))
            .Select((b, x, y, m) => new StampCase(b, x, y, m)).Array[1, 14]
        select new Scene(w, h, brushes, brushSizes.Select(s => s.Item1).ToArray(), cut ? counted : null, stamps);

    /// <summary>
    /// A weight of 128 is counted and 127 is not. SetCounted and Fraction must share this value, or
    /// the two fractions would cover different texels.
    /// </summary>
    private const byte CutOff = 128;

    [Fact]
    public void Every_stamp_changes_exactly_the_texels_the_rule_says_and_keeps_the_count_and_the_dirty_rectangle_exact()
    {
        Scenes.Sample(Check, iter: 400, threads: 1);
    }

    private static void Check(Scene s)
    {
        var img = new CoverageImage(s.Width, s.Height);
        if (s.Weights != null) img.SetCounted(s.Weights, CutOff);
        var model = new byte[s.Width * s.Height];
        foreach (var st in s.Stamps)
        {
            int bw = s.BrushWidths[st.BrushIndex];
            var alpha = s.Brushes[st.BrushIndex];
            // Exact, because each brush array was built as width times height bytes.
            int bh = alpha.Length / bw;
            var brush = new CoverageBrush(bw, bh, alpha);
            // A centre half a brush from a whole-texel corner puts the brush's top-left texel exactly there.
            var centre = new Vector2(st.Left + bw * 0.5f, st.Top + bh * 0.5f);

            // Edges that only touch do not overlap: a brush 33 wide at Left -33 ends at 0 and
            // misses. Stamp is expected to return this even when the overlap changes no texel.
            bool overlaps = st.Left < s.Width && st.Top < s.Height && st.Left + bw > 0 && st.Top + bh > 0;
            // Inclusive bounds of the changed texels; x1 stays -1 when none changed. Hence the + 1
            // in the expected size: columns 3 to 5 make a width of 3.
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = Math.Max(0, st.Top); y < Math.Min(s.Height, st.Top + bh); y++)
                for (int x = Math.Max(0, st.Left); x < Math.Min(s.Width, st.Left + bw); x++)
                {
                    int b = alpha[(y - st.Top) * bw + (x - st.Left)], i = y * s.Width + x, v = model[i];
                    // With a texel of 100 and a brush byte of 200, erase gives 200 and restore
                    // gives min(100, 55) = 55. A brush byte of 0 changes nothing in either mode.
                    int m = st.Mode == BrushMode.Erase ? Math.Max(v, b) : Math.Min(v, 255 - b);
                    // Unchanged texels must not widen the rectangle, which covers real changes and
                    // not the brush's footprint.
                    if (m == v) continue;
                    model[i] = (byte)m;
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                }

            Assert.Equal(overlaps, img.Stamp(brush, centre, st.Mode));
            Assert.Equal(model, img.Texels.ToArray());
            // Taken after each stamp, so the rectangle must hold this stamp's changes alone and
            // nothing left from the one before.
            var dirty = img.TakeDirty();
            if (x1 < 0) Assert.True(dirty.IsEmpty, $"nothing changed, yet {dirty} is dirty");
            else Assert.Equal(new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1), dirty);
            Assert.Equal(Fraction(model, s.Weights), img.ErasedFraction, 5);
        }
    }

    private static float Fraction(byte[] texels, byte[]? weights)
    {
        long sum = 0;
        int n = 0;
        for (int i = 0; i < texels.Length; i++)
        {
            if (weights != null && weights[i] < CutOff) continue;
            sum += texels[i];
            n++;
        }
        // With no texel counted the fraction is 0; dividing would give NaN. The 255.0 also keeps
        // the division out of integers.
        return n == 0 ? 0f : (float)(sum / (n * 255.0));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(-1, 5)]
    [InlineData(5, -3)]
    public void A_coverage_or_a_brush_of_no_size_is_refused(int width, int height)
    {
        Assert.Throws<ArgumentException>(() => new CoverageImage(width, height));
        // For 0 by 5 an empty array has just the right length, so the size itself has to be
        // refused.
        Assert.Throws<ArgumentException>(() => new CoverageBrush(width, height, Array.Empty<byte>()));
    }

    /// <summary>
    /// Each axis needs its own check: in a 10 by 4 image, (10, 0) would be flat index 10, a valid
    /// texel of the next row.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(0, 4)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(9, 4)]
    public void A_texel_outside_the_image_cannot_be_read(int x, int y)
    {
        var img = new CoverageImage(10, 4);
        img.Fill(CoverageImage.Erased);
        Assert.Throws<ArgumentOutOfRangeException>(() => img[x, y]);
        Assert.Equal(CoverageImage.Erased, img[9, 3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(41)]
    public void A_round_brush_is_a_disc_full_inside_clear_outside_and_as_large_as_its_diameter_says(int diameter)
    {
        var brush = CoverageBrush.Disc(diameter);
        var a = brush.Alpha;
        float r = diameter * 0.5f;

        Assert.Equal((diameter, diameter), (brush.Width, brush.Height));
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                // Distance from the texel's centre to the disc's centre. Within half a texel of
                // the rim any value is accepted, since the edge may be partly covered.
                float d = new Vector2(x + 0.5f - r, y + 0.5f - r).Length();
                byte v = a[y * diameter + x];
                if (d <= r - 0.5f) Assert.Equal(255, v);
                else if (d >= r + 0.5f) Assert.Equal(0, v);
                Assert.Equal(v, a[x * diameter + y]);                      // the same across the diagonal
                Assert.Equal(v, a[y * diameter + diameter - 1 - x]);       // and mirrored
            }
        float area = a.ToArray().Sum(v => v / 255f);
        // The extra texel of slack matters for tiny discs: diameter 1 fills an area of 1 against a
        // true 0.785, outside ten percent.
        Assert.InRange(area, MathF.PI * r * r * 0.9f - 1, MathF.PI * r * r * 1.1f + 1);
    }
}
