using LittleFixes.Engine.Rendering;

// svg-png FILE.svg OUT-FOLDER SIZE...: FILE drawn at each SIZE (a square of pixels) as OUT-FOLDER/SIZExSIZE.png.
if (args.Length < 3)
{
    Console.Error.WriteLine("usage: svg-png FILE.svg OUT-FOLDER SIZE...");
    return 2;
}
var picture = SvgRasterizer.Parse(args[0]);
Directory.CreateDirectory(args[1]);
foreach (var text in args[2..])
{
    if (!int.TryParse(text, out int size) || size is < 1 or > 4096)
    {
        Console.Error.WriteLine($"svg-png: \"{text}\" is no size in pixels (1 to 4096)");
        return 2;
    }
    var path = Path.Combine(args[1], $"{size}x{size}.png");
    File.WriteAllBytes(path, SvgRasterizer.EncodePng(SvgRasterizer.Rasterize(picture, size, size), size, size));
    Console.WriteLine(path);
}
return 0;
