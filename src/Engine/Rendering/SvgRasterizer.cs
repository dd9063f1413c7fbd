using SkiaSharp;
using Svg.Skia;
using Shim = ShimSkiaSharp;

namespace LittleFixes.Engine.Rendering;

/// <summary>
/// One SVG file read once and kept: its drawing commands, ready to be rasterised at any size, on any
/// thread (a picture is never changed once made, so several threads may draw it at once).
/// </summary>
public sealed class SvgPicture : IDisposable
{
    internal SvgPicture(SKSvg owner, SKPicture picture, SKRect bounds)
    {
        _owner = owner;
        Picture = picture;
        Bounds = bounds;
    }

    // NOTE: the reader owns the picture it made (disposing it disposes the picture), so it lives as long as this.
    private readonly SKSvg _owner;

    internal SKPicture Picture { get; }
    internal SKRect Bounds { get; }
    /// <summary>The picture's size in SVG units (its view box).</summary>
    public float Width => Bounds.Width;
    public float Height => Bounds.Height;

    /// <summary>Frees the drawing's native memory at once, rather than when the collector finds it; nothing may draw it after.</summary>
    public void Dispose()
    {
        // A picture rebuilt with its opacities folded is not the reader's own.
        if (!ReferenceEquals(Picture, _owner.Picture)) Picture.Dispose();
        _owner.Dispose();
    }
}

/// <summary>Turns an SVG file into straight-alpha RGBA pixels of a given size.</summary>
public static class SvgRasterizer
{
    /// <summary>Reads an SVG file; throws <see cref="FormatException"/> when it is not a drawable SVG.</summary>
    /// <param name="foldOpacity">Draws each see-through shape straight at its opacity rather than through a layer of its own (see <see cref="FoldOpacity"/>).</param>
    public static SvgPicture Parse(string file, bool foldOpacity = true)
    {
        var svg = new SKSvg();
        SKPicture picture;
        try { picture = svg.Load(file) ?? throw new FormatException($"{file}: not a drawable SVG"); }
        catch
        {
            svg.Dispose();
            throw;
        }
        var model = svg.Model;
        if (model?.Commands == null) return new SvgPicture(svg, picture, picture.CullRect);
        if (foldOpacity)
        {
            var folded = FoldOpacity(model);
            if (!ReferenceEquals(folded, model))
            {
                var rebuilt = svg.SkiaModel.ToSKPicture(folded);
                if (rebuilt != null) picture = rebuilt;
            }
        }
        return new SvgPicture(svg, picture, picture.CullRect);
    }

    public static byte[] Rasterize(string file, int width, int height) => Rasterize(Parse(file), width, height);

    public static byte[] Rasterize(SvgPicture svg, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var px = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = px)
            {
                // NOTE: Skia draws straight into the array: no bitmap to copy the pixels out of.
                using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes) ?? throw new InvalidOperationException($"cannot rasterise at {width}x{height}");
                var canvas = surface.Canvas;
                var viewBox = svg.Bounds;
                float sx = width / System.Math.Max(1e-3f, viewBox.Width), sy = height / System.Math.Max(1e-3f, viewBox.Height);
                canvas.Scale(sx, sy);
                canvas.Translate(-viewBox.Left, -viewBox.Top);
                canvas.DrawPicture(svg.Picture);
                canvas.Flush();
            }
        }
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

    /// <summary>Straight-alpha RGBA pixels (as <see cref="Rasterize(SvgPicture, int, int)"/> gives them) as a PNG file's bytes.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromPixelCopy(info, rgba) ?? throw new InvalidOperationException($"no picture of {width}x{height} in {rgba.Length} bytes");
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// A shape with its own opacity is drawn by the SVG reader into a layer of its own, the size of the
    /// picture, then laid over what is below: a room's wallpaper of 190 faint stars is 190 layers, most of
    /// its rasterising time. A layer that only fades and holds one plain shape gives the same pixels as the
    /// shape drawn straight at the faded alpha, so such layers are folded away.
    /// </summary>
    internal static Shim.SKPicture FoldOpacity(Shim.SKPicture model)
    {
        var commands = model.Commands!;
        List<Shim.CanvasCommand>? folded = null;
        for (int i = 0; i < commands.Count; i++)
        {
            if (i + 2 < commands.Count
                && commands[i] is Shim.SaveLayerCanvasCommand { Paint: { } layer } && IsPlainFade(layer)
                && commands[i + 1] is Shim.DrawPathCanvasCommand { Paint: { } paint } draw && IsPlainShape(paint)
                && commands[i + 2] is Shim.RestoreCanvasCommand)
            {
                folded ??= new List<Shim.CanvasCommand>(commands.Take(i));
                var faded = paint.Clone();
                var c = paint.Color!.Value;
                faded.Color = new Shim.SKColor(c.Red, c.Green, c.Blue, (byte)((c.Alpha * layer.Color!.Value.Alpha + 127) / 255));
                folded.Add(new Shim.DrawPathCanvasCommand(draw.Path, faded));
                i += 2;
                continue;
            }
            folded?.Add(commands[i]);
        }
        return folded == null ? model : new Shim.SKPicture(model.CullRect, folded);
    }

    private static bool IsPlainFade(Shim.SKPaint p) =>
        p.Color is { Red: 255, Green: 255, Blue: 255 } && p.Shader == null && p.ColorFilter == null && p.ImageFilter == null
        && p.PathEffect == null && p.BlendMode == Shim.SKBlendMode.SrcOver;

    private static bool IsPlainShape(Shim.SKPaint p) =>
        p.Color != null && p.ColorFilter == null && p.ImageFilter == null && p.BlendMode == Shim.SKBlendMode.SrcOver;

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
