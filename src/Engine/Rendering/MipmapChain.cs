namespace LittleFixes.Engine.Rendering;

/// <summary>
/// Mipmap levels made on the CPU: each level half the one above (a side never below 1 pixel), every
/// texel the mean of the 2x2 texels above it (of the one or two there are at an odd or 1-pixel edge),
/// rounded. The levels lie one after the other in one buffer, level 0 first, as a texture upload takes them.
/// </summary>
public static class MipmapChain
{
    /// <summary>The bytes of a whole chain of <paramref name="levels"/> levels from a level 0 of width by height.</summary>
    public static int Bytes(int width, int height, int levels, int channels)
    {
        int total = 0;
        for (int l = 0; l < levels; l++, width = System.Math.Max(1, width / 2), height = System.Math.Max(1, height / 2))
            total += width * height * channels;
        return total;
    }

    /// <summary>The levels from a level 0 of width by height down to 1x1.</summary>
    public static int FullLevels(int width, int height)
    {
        int levels = 1;
        for (; width > 1 || height > 1; levels++) { width = System.Math.Max(1, width / 2); height = System.Math.Max(1, height / 2); }
        return levels;
    }

    /// <summary>Fills levels 1 and on of <paramref name="chain"/>, which holds level 0 at its start.</summary>
    public static void Fill(Span<byte> chain, int width, int height, int levels, int channels)
    {
        if (chain.Length < Bytes(width, height, levels, channels)) throw new ArgumentException("the buffer is too small for the chain");
        int at = 0;
        for (int l = 1; l < levels; l++)
        {
            int w = System.Math.Max(1, width / 2), h = System.Math.Max(1, height / 2);
            var above = chain.Slice(at, width * height * channels);
            int next = at + width * height * channels;
            var below = chain.Slice(next, w * h * channels);
            for (int y = 0; y < h; y++)
            {
                int y0 = System.Math.Min(2 * y, height - 1), y1 = System.Math.Min(2 * y + 1, height - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = System.Math.Min(2 * x, width - 1), x1 = System.Math.Min(2 * x + 1, width - 1);
                    int n = (x0 == x1 ? 1 : 2) * (y0 == y1 ? 1 : 2);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = above[(y0 * width + x0) * channels + c];
                        if (x1 != x0) sum += above[(y0 * width + x1) * channels + c];
                        if (y1 != y0)
                        {
                            sum += above[(y1 * width + x0) * channels + c];
                            if (x1 != x0) sum += above[(y1 * width + x1) * channels + c];
                        }
                        below[(y * w + x) * channels + c] = (byte)((sum + n / 2) / n);
                    }
                }
            }
            at = next;
            width = w;
            height = h;
        }
    }
}
