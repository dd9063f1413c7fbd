using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace LittleFixes.Engine.Rendering;

/// <summary>What a brush stamp does to a coverage image.</summary>
public enum BrushMode
{
    /// <summary>Moves the texels under the brush toward erased.</summary>
    Erase = 0,
    /// <summary>Moves the texels under the brush toward covered.</summary>
    Restore = 1,
}

/// <summary>
/// How much of a cover has been rubbed away, one byte a texel: 0 covered, 255 erased; rows from the
/// top. The erased fraction is kept up to date by every stamp and fill, so reading it costs nothing
/// however large the image; a stamp reads and writes only the rows under its brush. Every change grows
/// a dirty rectangle of exactly the texels that changed, which the drawing side takes once a frame.
/// </summary>
public sealed class CoverageImage
{
    public const byte Covered = 0;
    public const byte Erased = 255;

    private readonly byte[] _texels;
    // Texels that count toward the fraction (0xFF) or not (0), a mask to AND with; null when all count.
    private byte[]? _counted;
    private int _countedTexels;
    private long _erasedSum; // sum of the counted texels' values
    private DirtyRegion _dirty;

    public CoverageImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a coverage image needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        _texels = new byte[checked(width * height)];
        _countedTexels = width * height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The raw texels, read-only: writing must go through the stamps and fills, which keep the count.</summary>
    public ReadOnlySpan<byte> Texels => _texels;

    public byte this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
                throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) is outside the {Width}x{Height} coverage");
            return _texels[y * Width + x];
        }
    }

    /// <summary>How many texels the fraction is measured over.</summary>
    public int CountedTexels => _countedTexels;

    /// <summary>
    /// The erased share of the counted texels, 0 untouched to 1 all erased, exactly 0 and exactly 1 at the
    /// ends. An image whose texels are all left out of the count reads 0.
    /// </summary>
    public float ErasedFraction => _countedTexels == 0 ? 0f : (float)(_erasedSum / (_countedTexels * 255.0));

    /// <summary>The same fraction counted texel by texel, for checking the kept one.</summary>
    public float MeasureErasedFraction()
    {
        if (_countedTexels == 0) return 0f;
        long sum = 0;
        var t = _texels;
        if (_counted == null) for (int i = 0; i < t.Length; i++) sum += t[i];
        else for (int i = 0; i < t.Length; i++) sum += t[i] & _counted[i];
        return (float)(sum / (_countedTexels * 255.0));
    }

    /// <summary>
    /// Leaves out of the fraction every texel whose weight is below <paramref name="cutoff"/> (a cover's
    /// alpha, one byte a texel): the see-through parts of a cover hide nothing, so a round cover still
    /// reaches 1. Null counts every texel again.
    /// </summary>
    public void SetCounted(ReadOnlySpan<byte> weights, byte cutoff)
    {
        if (weights.Length != _texels.Length) throw new ArgumentException($"{Width}x{Height} texels need {_texels.Length} weights, got {weights.Length}");
        _counted ??= new byte[_texels.Length];
        int n = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            bool c = weights[i] >= cutoff;
            _counted[i] = c ? (byte)0xFF : (byte)0;
            if (c) n++;
        }
        _countedTexels = n;
        Recount();
    }

    public void CountEveryTexel()
    {
        _counted = null;
        _countedTexels = _texels.Length;
        Recount();
    }

    /// <summary>The texels changed since the last <see cref="TakeDirty"/>.</summary>
    public RectInt DirtyRect => _dirty.Rect;

    /// <summary>Returns the dirty rectangle and starts a new one.</summary>
    public RectInt TakeDirty()
    {
        var d = DirtyRect;
        _dirty.Clear();
        return d;
    }

    /// <summary>Sets every texel to one value (0 all covered, 255 all erased); returns whether any changed.</summary>
    public bool Fill(byte value)
    {
        var t = _texels.AsSpan();
        if (t.IndexOfAnyExcept(value) < 0) return false;
        t.Fill(value);
        _erasedSum = (long)value * _countedTexels;
        _dirty.Grow(0, 0, Width, Height);
        return true;
    }

    /// <summary>
    /// Writes one brush stamp centred on a point in texels (snapped to the nearest texel corner). Erase
    /// keeps the larger of texel and brush, Restore the smaller of texel and the brush's complement, so
    /// a stamp repeated in place changes nothing. Returns whether the stamp overlapped the image; parts
    /// outside it are dropped.
    /// </summary>
    public bool Stamp(CoverageBrush brush, Vector2 center, BrushMode mode)
    {
        int bw = brush.Width, bh = brush.Height;
        float fx = MathF.Floor(center.X - bw * 0.5f + 0.5f), fy = MathF.Floor(center.Y - bh * 0.5f + 0.5f);
        // Far off the image (a pointer flung off screen): nothing to do, and no overflow in the casts.
        if (fx >= Width || fy >= Height || fx + bw <= 0 || fy + bh <= 0 || float.IsNaN(fx) || float.IsNaN(fy)) return false;
        int bx = (int)fx, by = (int)fy;
        int x0 = System.Math.Max(0, bx), y0 = System.Math.Max(0, by);
        int x1 = System.Math.Min(Width, bx + bw), y1 = System.Math.Min(Height, by + bh);
        int n = x1 - x0;

        long delta = 0;
        int cx0 = int.MaxValue, cx1 = -1, cy0 = -1, cy1 = -1;
        var alpha = brush.Alpha;
        bool erase = mode == BrushMode.Erase;
        for (int y = y0; y < y1; y++)
        {
            var row = _texels.AsSpan(y * Width + x0, n);
            var brow = alpha.Slice((y - by) * bw + (x0 - bx), n);
            var counted = _counted == null ? default : _counted.AsSpan(y * Width + x0, n);
            delta += erase ? StampRow<EraseRule>(row, brow, counted, out int first, out int last) : -StampRow<RestoreRule>(row, brow, counted, out first, out last);
            if (first < 0) continue;
            if (cy0 < 0) cy0 = y;
            cy1 = y;
            if (first < cx0) cx0 = first;
            if (last > cx1) cx1 = last;
        }
        if (cy0 >= 0)
        {
            _erasedSum += delta;
            _dirty.Grow(x0 + cx0, cy0, x0 + cx1 + 1, cy1 + 1);
        }
        return true;
    }

    /// <summary>
    /// Stamps along a segment in texels, as a brush dragged from <paramref name="from"/> toward
    /// <paramref name="to"/> in one frame; the end itself is left for the next segment, which starts
    /// there. Stamps are spaced an eighth of the brush apart (at least a texel): the band they leave is
    /// solid however fast the stroke, at a few stamps a frame rather than one a texel. Only the part of
    /// the segment within a brush of the image is walked, so a flick far off screen costs no more than
    /// one across it. Returns whether any stamp overlapped the image.
    /// </summary>
    public bool StampLine(CoverageBrush brush, Vector2 from, Vector2 to, BrushMode mode)
    {
        var d = to - from;
        if (!ClipSegment(from, d, -brush.Width, -brush.Height, Width + brush.Width, Height + brush.Height, out float t0, out float t1)) return false;
        float spacing = MathF.Max(1f, System.Math.Min(brush.Width, brush.Height) / 8f);
        int count = System.Math.Max(1, (int)MathF.Ceiling(d.Length() * (t1 - t0) / spacing));
        var start = from + d * t0;
        var step = d * ((t1 - t0) / count);
        bool any = false;
        for (int i = 0; i < count; i++) any |= Stamp(brush, start + step * i, mode);
        return any;
    }

    // The part [t0, t1] of the segment a + t d, t in 0..1, inside a rectangle; false when none is.
    internal static bool ClipSegment(Vector2 a, Vector2 d, float x0, float y0, float x1, float y1, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(d.X) || !float.IsFinite(d.Y)) return false;
        return Clip(-d.X, a.X - x0, ref t0, ref t1) && Clip(d.X, x1 - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - y0, ref t0, ref t1) && Clip(d.Y, y1 - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0f) return q >= 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    // One row of a stamp, the texel rule given by TRule. Returns how much the counted texels changed
    // (risen for an erase, fallen for a restore), and the first and last texel changed (-1 when none).
    // Whole vectors of texels at a time where the machine has them; a vector that changes nothing is not
    // written back. TRule is a struct, so each rule gets its own compiled loop with the rule inlined.
    private static long StampRow<TRule>(Span<byte> row, ReadOnlySpan<byte> brush, ReadOnlySpan<byte> counted, out int first, out int last)
        where TRule : struct, IStampRule
    {
        first = last = -1;
        long delta = 0;
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref byte r = ref MemoryMarshal.GetReference(row);
            ref byte b = ref MemoryMarshal.GetReference(brush);
            ref byte c = ref MemoryMarshal.GetReference(counted);
            bool all = counted.IsEmpty;
            for (; i <= row.Length - Vector256<byte>.Count; i += Vector256<byte>.Count)
            {
                var v = Vector256.LoadUnsafe(ref r, (nuint)i);
                var m = TRule.Apply(v, Vector256.LoadUnsafe(ref b, (nuint)i));
                uint changed = ~Vector256.ExtractMostSignificantBits(Vector256.Equals(m, v));
                if (changed == 0) continue;
                m.StoreUnsafe(ref r, (nuint)i);
                var change = TRule.Change(v, m);
                if (!all) change &= Vector256.LoadUnsafe(ref c, (nuint)i);
                delta += SumBytes(change);
                if (first < 0) first = i + BitOperations.TrailingZeroCount(changed);
                last = i + 31 - BitOperations.LeadingZeroCount(changed);
            }
        }
        for (; i < row.Length; i++)
        {
            int v = row[i], m = TRule.Apply(v, brush[i]);
            if (m == v) continue;
            row[i] = (byte)m;
            int change = TRule.Change(v, m);
            delta += counted.IsEmpty ? change : change & counted[i];
            if (first < 0) first = i;
            last = i;
        }
        return delta;
    }

    // What a stamp does to one texel v under brush alpha b, and by how much that changed the texel.
    private interface IStampRule
    {
        static abstract Vector256<byte> Apply(Vector256<byte> v, Vector256<byte> b);
        static abstract Vector256<byte> Change(Vector256<byte> v, Vector256<byte> m);
        static abstract int Apply(int v, int b);
        static abstract int Change(int v, int m);
    }

    // Erase: each texel keeps the larger of itself and the brush.
    private struct EraseRule : IStampRule
    {
        public static Vector256<byte> Apply(Vector256<byte> v, Vector256<byte> b) => Vector256.Max(v, b);
        public static Vector256<byte> Change(Vector256<byte> v, Vector256<byte> m) => m - v;
        public static int Apply(int v, int b) => System.Math.Max(v, b);
        public static int Change(int v, int m) => m - v;
    }

    // Restore: each texel keeps the smaller of itself and the brush's complement.
    private struct RestoreRule : IStampRule
    {
        public static Vector256<byte> Apply(Vector256<byte> v, Vector256<byte> b) => Vector256.Min(v, ~b);
        public static Vector256<byte> Change(Vector256<byte> v, Vector256<byte> m) => v - m;
        public static int Apply(int v, int b) => System.Math.Min(v, 255 - b);
        public static int Change(int v, int m) => v - m;
    }

    private static int SumBytes(Vector256<byte> v)
    {
        var (lo, hi) = Vector256.Widen(v);
        return Vector256.Sum(lo + hi);
    }

    private void Recount()
    {
        long sum = 0;
        var t = _texels;
        if (_counted == null) for (int i = 0; i < t.Length; i++) sum += t[i];
        else for (int i = 0; i < t.Length; i++) sum += t[i] & _counted[i];
        _erasedSum = sum;
    }
}

/// <summary>
/// A brush for coverage stamps: one alpha byte a texel, 255 where it rubs fully, rows from the top.
/// Made once at the size it stamps at, so a stamp is a plain copy of rows with no resampling.
/// </summary>
public sealed class CoverageBrush
{
    private readonly byte[] _alpha;

    public CoverageBrush(int width, int height, byte[] alpha)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"a brush needs a positive size, not {width}x{height}");
        if (alpha.Length != width * height) throw new ArgumentException($"a {width}x{height} brush needs {width * height} alpha bytes, got {alpha.Length}");
        Width = width;
        Height = height;
        _alpha = alpha;
    }

    public int Width { get; }
    public int Height { get; }
    public ReadOnlySpan<byte> Alpha => _alpha;

    /// <summary>A round brush of the given diameter in texels with a one-texel soft edge.</summary>
    public static CoverageBrush Disc(int diameter)
    {
        diameter = System.Math.Max(1, diameter);
        var a = new byte[diameter * diameter];
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
            for (int x = 0; x < diameter; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float cover = System.Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                a[y * diameter + x] = (byte)(cover * 255f + 0.5f);
            }
        return new CoverageBrush(diameter, diameter, a);
    }

    /// <summary>
    /// A brush from the alpha channel of straight-alpha RGBA rows, resampled to the size it stamps at
    /// (each brush texel the average of the source pixels it covers).
    /// </summary>
    public static CoverageBrush FromRgba(ReadOnlySpan<byte> rgba, int width, int height, int stampWidth, int stampHeight)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, got {rgba.Length}");
        stampWidth = System.Math.Max(1, stampWidth);
        stampHeight = System.Math.Max(1, stampHeight);
        var src = new byte[width * height];
        for (int i = 0; i < src.Length; i++) src[i] = rgba[i * 4 + 3];
        return new CoverageBrush(stampWidth, stampHeight, PixelResample.Channel(src, width, height, stampWidth, stampHeight));
    }
}

/// <summary>Area-averaging resampling of pixel rows, for fitting art to a coverage grid once at set-up.</summary>
internal static class PixelResample
{
    /// <summary>One byte a pixel, resampled to a new size; each output pixel averages the source area it covers.</summary>
    public static byte[] Channel(ReadOnlySpan<byte> src, int width, int height, int toWidth, int toHeight)
    {
        var dst = new byte[toWidth * toHeight];
        if (toWidth == width && toHeight == height) { src.CopyTo(dst); return dst; }
        float sx = width / (float)toWidth, sy = height / (float)toHeight;
        for (int y = 0; y < toHeight; y++)
        {
            Span(y, sy, height, out int ya, out int yb);
            for (int x = 0; x < toWidth; x++)
            {
                Span(x, sx, width, out int xa, out int xb);
                int sum = 0;
                for (int j = ya; j < yb; j++)
                    for (int i = xa; i < xb; i++) sum += src[j * width + i];
                int n = (yb - ya) * (xb - xa);
                dst[y * toWidth + x] = (byte)((sum + n / 2) / n);
            }
        }
        return dst;
    }

    /// <summary>Straight-alpha RGBA rows resampled to a new size, colours weighted by alpha so edges keep no dark fringe.</summary>
    public static byte[] Rgba(ReadOnlySpan<byte> src, int width, int height, int toWidth, int toHeight)
    {
        var dst = new byte[toWidth * toHeight * 4];
        if (toWidth == width && toHeight == height) { src.CopyTo(dst); return dst; }
        float sx = width / (float)toWidth, sy = height / (float)toHeight;
        for (int y = 0; y < toHeight; y++)
        {
            Span(y, sy, height, out int ya, out int yb);
            for (int x = 0; x < toWidth; x++)
            {
                Span(x, sx, width, out int xa, out int xb);
                long r = 0, g = 0, b = 0, a = 0;
                for (int j = ya; j < yb; j++)
                    for (int i = xa; i < xb; i++)
                    {
                        int k = (j * width + i) * 4, al = src[k + 3];
                        r += src[k] * al; g += src[k + 1] * al; b += src[k + 2] * al; a += al;
                    }
                int n = (yb - ya) * (xb - xa), o = (y * toWidth + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return dst;
    }

    // The source pixels [a, b) under output pixel i, never empty.
    private static void Span(int i, float scale, int size, out int a, out int b)
    {
        a = System.Math.Min(size - 1, (int)(i * scale));
        b = System.Math.Clamp((int)MathF.Ceiling((i + 1) * scale), a + 1, size);
    }
}
