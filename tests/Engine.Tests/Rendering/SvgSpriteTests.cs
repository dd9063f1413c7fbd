/*
 * Checks how SVG files under the asset root become sprites, raw pixels and paintable images. Each
 * test writes its art into a temporary folder with Write, then loads it by a path such as
 * "Art/piece", without the extension, or hands the file straight to the rasteriser. xUnit makes a
 * new instance of the class for each test, so the folder and runtime are not shared, and Dispose
 * removes the folder afterwards.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

public sealed class SvgSpriteTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lf-svg-").FullName;
    private readonly Runtime _runtime;

    public SvgSpriteTests() => _runtime = new Runtime(new AssetDatabase(_root), new NullGraphics(), new Log { Enabled = false });

    public void Dispose() => Directory.Delete(_root, true);

    private string Write(string name, string svg)
    {
        var file = Path.Combine(_root, "Art", name + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, svg);
        return file;
    }

    // Left half red, right half clear, 200 x 100 SVG units: 2 x 1 world units.
    private const string HalfRed =
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 100" data-pivot="0.25 0"><rect x="0" y="0" width="100" height="100" fill="#FF0000"/></svg>""";

    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 200 100" data-pivot="0.25 0"/>""", 2f, 1f, 0.25f, 0f)]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="150px" height="300" viewBox="0 0 15 30"/>""", 1.5f, 3f, 0.5f, 0.5f)]
    public void SizeComesFromTheSvgAt100UnitsAWorldUnitAndThePivotFromDataPivot(string svg, float w, float h, float px, float py)
    {
        Write("piece", svg);
        var sprite = _runtime.Assets.Load<Sprite>("Art/piece")!;
        Assert.Equal(new Vector2(w, h), sprite.Size);
        Assert.Equal(new Vector2(px, py), sprite.Pivot);
        // The bounds are measured from the pivot: the first case gives x = -0.25 * 2 = -0.5 and y
        // = 0. In the second, width and height (150 x 300) set the size over the 15 x 30 viewBox,
        // and the missing data-pivot gives the centre.
        Assert.Equal(new RectF(-px * w, -py * h, w, h), sprite.LocalBounds);
    }

    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg"/>""")]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10" data-pivot="0.5"/>""")]
    [InlineData("not xml at all")]
    public void ABrokenSvgIsRefusedWithAMessageNamingTheFile(string svg)
    {
        // The shared runtime's log is switched off, so this test needs a runtime with a log it can
        // read.
        var log = new RecordingLog();
        var runtime = new Runtime(new AssetDatabase(_root), new NullGraphics(), log);
        Write("broken", svg);

        Assert.Null(runtime.Assets.Load<Sprite>("Art/broken"));
        Assert.Contains(log.Errors, e => e.Contains("broken"));
    }

    [Fact]
    public void RasterisingDrawsTheArtAtTheAskedSize()
    {
        var file = Write("half", HalfRed);

        var px = SvgRasterizer.Rasterize(file, 40, 20);

        Assert.Equal(40 * 20 * 4, px.Length);
        // Pixels are RGBA, row by row, at (row * 40 + column) * 4. One pixel covers 5 SVG units,
        // so red fills columns 0 to 19: column 5 is opaque red, column 35 is clear.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, px.AsSpan((10 * 40 + 5) * 4, 4).ToArray());
        Assert.Equal(0, px[(10 * 40 + 35) * 4 + 3]);
        // The clear pixel next to the edge carries the red, so filtering leaves no dark fringe.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, px.AsSpan((10 * 40 + 20) * 4, 4).ToArray());
    }

    [Fact]
    public void APaintableImageFromAnSvgSpriteKeepsItsSizeAndPivot()
    {
        Write("half", HalfRed);
        var sprite = _runtime.Assets.Load<Sprite>("Art/half")!;

        var img = PaintableImage.FromSprite(sprite, 50);

        Assert.Equal((100, 50), (img.Width, img.Height));
        Assert.Equal(sprite.Size, img.Size);
        Assert.Equal(sprite.Pivot, img.Pivot);
        // At 50 px a unit the 2 x 1 sprite is 100 x 50, and its red left half is 50 x 50.
        Assert.Equal(50 * 50, img.OpaqueCount);
    }
}
