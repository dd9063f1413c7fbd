using SkiaSharp;
using Svg.Skia;

namespace LittleFixes.Engine.Rendering;

/// <summary>Turns an SVG file into straight-alpha RGBA pixels of a given size.</summary>
public static class SvgRasterizer
{
    public static byte[] Rasterize(string file, int width, int height)
    {
        using var svg = new SKSvg();
        using var picture = svg.Load(file) ?? throw new FormatException($"{file}: not a drawable SVG");
        var bounds = picture.CullRect;
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            var viewBox = bounds;
            float sx = width / System.Math.Max(1e-3f, viewBox.Width), sy = height / System.Math.Max(1e-3f, viewBox.Height);
            canvas.Scale(sx, sy);
            canvas.Translate(-viewBox.Left, -viewBox.Top);
            canvas.DrawPicture(picture);
        }
        var px = bitmap.Bytes;
        // Skia draws premultiplied; the backends blend straight alpha.
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            px[i] = (byte)System.Math.Min(255, px[i] * 255 / a);
            px[i + 1] = (byte)System.Math.Min(255, px[i + 1] * 255 / a);
            px[i + 2] = (byte)System.Math.Min(255, px[i + 2] * 255 / a);
        }
        BleedIntoClear(px, width, height);
        return px;
    }

    // Bilinear filtering mixes a clear pixel's colour into its visible neighbour; giving clear pixels
    // at an edge the colour next to them keeps black fringes off every outline.
    private static void BleedIntoClear(byte[] px, int width, int height)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                if (px[i + 3] != 0) continue;
                int from = -1;
                if (x > 0 && px[i - 1] != 0) from = i - 4;
                else if (x + 1 < width && px[i + 7] != 0) from = i + 4;
                else if (y > 0 && px[i - width * 4 + 3] != 0) from = i - width * 4;
                else if (y + 1 < height && px[i + width * 4 + 3] != 0) from = i + width * 4;
                if (from < 0) continue;
                px[i] = px[from];
                px[i + 1] = px[from + 1];
                px[i + 2] = px[from + 2];
            }
        }
    }
}
