using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine;

namespace LittleFixes.Benchmarks;

/// <summary>
/// Rasterising one heavy SVG, the room of level 2 (190 faint stars on the wallpaper, under an even-odd
/// clip), at the window's density: read and drawn each time with a layer per see-through shape (the
/// baseline, as art was first rasterised), from the kept picture with those layers folded away, and
/// read back from the disk cache.
/// </summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    // A 540x960 window shows 12.8 world units of height: 75 pixels a unit.
    private const float WindowDensity = 960f / 12.8f;
    private string _file = "";
    private SvgPicture _kept = null!;
    private int _width, _height;
    private DiskCache _cache = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _file = Path.Combine(AppContext.BaseDirectory, "Assets", "Art", "Level2", "room.svg");
        _kept = SvgRasterizer.Parse(_file);
        var size = new Vector2(1040, 1560) / Sprite.SvgUnitsPerWorldUnit * WindowDensity;
        (_width, _height) = ((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        _dir = Directory.CreateTempSubdirectory("lf-art-bench-").FullName;
        _cache = new DiskCache(_dir, new Log { Enabled = false });
        _cache.Write("art", "room", SvgRasterizer.Rasterize(_kept, _width, _height));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark(Baseline = true)]
    public byte[] ReadAndDrawWithLayers() => SvgRasterizer.Rasterize(SvgRasterizer.Parse(_file, foldOpacity: false), _width, _height);

    [Benchmark]
    public byte[] KeptPictureLayersFolded() => SvgRasterizer.Rasterize(_kept, _width, _height);

    [Benchmark]
    public byte[]? FromDiskCache() => _cache.Read("art", "room");
}
