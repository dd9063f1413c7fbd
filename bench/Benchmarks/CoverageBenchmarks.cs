using System.Numerics;
using BenchmarkDotNet.Attributes;
using LittleFixes.Engine.Core;
using LittleFixes.Engine.Numerics;
using LittleFixes.Engine.Rendering;
using LittleFixes.Engine.UI;

namespace LittleFixes.Benchmarks;

/// <summary>
/// One 64x64 brush stamp on a 1024x1024 coverage image, with the erased fraction read after it: kept
/// up to date by the stamp, against counting the whole image again. Stamps alternate erase and
/// restore on one spot, so every stamp really writes its texels.
/// </summary>
[MemoryDiagnoser]
public class CoverageStampBenchmarks
{
    private CoverageImage _image = null!;
    private CoverageBrush _brush = null!;
    private int _n;
    public float Fraction;

    [GlobalSetup]
    public void Setup()
    {
        _image = new CoverageImage(1024, 1024);
        _brush = CoverageBrush.Disc(64);
    }

    private BrushMode NextMode() => (_n++ & 1) == 0 ? BrushMode.Erase : BrushMode.Restore;

    [Benchmark(Baseline = true, Description = "stamp, then count the whole image")]
    public float StampThenCount()
    {
        _image.Stamp(_brush, new Vector2(500, 500), NextMode());
        _image.TakeDirty();
        return Fraction = _image.MeasureErasedFraction();
    }

    [Benchmark(Description = "stamp with the kept fraction")]
    public float StampKeptFraction()
    {
        _image.Stamp(_brush, new Vector2(500, 500), NextMode());
        _image.TakeDirty();
        return Fraction = _image.ErasedFraction;
    }
}

/// <summary>
/// One frame of rubbing a 1024x1024 cover: the tip moves 40 texels along a circle, stamps are laid
/// along the segment, the fraction is read and the frame's change is uploaded through a recording
/// screen. The plain way counts the whole image and uploads the whole texture each frame. Laps
/// alternate erase and restore, so every frame changes texels.
/// </summary>
[MemoryDiagnoser]
public class RubbingFrameBenchmarks
{
    private const int Size = 1024, LapFrames = 48;
    private ErasableCover _cover = null!;
    private CoverageBrush _brush = null!;
    private UploadCounter _screen = null!;
    private int _frame;
    public float Fraction;

    [GlobalSetup]
    public void Setup()
    {
        var px = new byte[Size * Size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 142; px[i + 1] = 209; px[i + 2] = 111; px[i + 3] = 255; }
        _cover = new ErasableCover(px, Size, Size, 1, 100f, new Vector2(0.5f, 0.5f), cutOff: false);
        _brush = CoverageBrush.Disc(64);
        _screen = new UploadCounter();
        _cover.Apply(_screen);
        for (int i = 0; i < 3 * LapFrames; i++) RubbingFrame();
    }

    // The tip on a circle of radius 300 around the middle: 48 frames a lap, about 40 texels a frame.
    private static Vector2 Tip(int frame)
    {
        float a = frame * (MathF.Tau / LapFrames);
        return new Vector2(512 + 300 * MathF.Cos(a), 512 + 300 * MathF.Sin(a));
    }

    private void Stamps()
    {
        var mode = (_frame / LapFrames & 1) == 0 ? BrushMode.Erase : BrushMode.Restore;
        _cover.Coverage.StampLine(_brush, Tip(_frame), Tip(_frame + 1), mode);
        _frame++;
    }

    [Benchmark(Baseline = true, Description = "stamps, count the whole image, upload the whole texture")]
    public float PlainFrame()
    {
        Stamps();
        Fraction = _cover.Coverage.MeasureErasedFraction();
        _cover.Display.MarkDirty(new RectInt(0, 0, Size, Size), 0);
        _cover.Apply(_screen);
        return Fraction;
    }

    [Benchmark(Description = "stamps, kept fraction, dirty-rectangle upload")]
    public float RubbingFrame()
    {
        Stamps();
        Fraction = _cover.Coverage.ErasedFraction;
        _cover.Apply(_screen);
        return Fraction;
    }
}

/// <summary>A headless screen that keeps count of what was uploaded, without keeping the bytes.</summary>
internal sealed class UploadCounter : IGraphics
{
    public int Width => 1080;
    public int Height => 1920;
    public long UploadedBytes;
    public RectInt LastRegion;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new(width, height);

    public void UpdateTexture(Texture texture, RectInt region, ReadOnlySpan<byte> rgba)
    {
        LastRegion = region;
        UploadedBytes += rgba.Length;
        // A real backend copies what it is given toward the graphics card; so does this one.
        rgba.CopyTo(_staging);
    }

    private readonly byte[] _staging = new byte[1024 * 1024 * 4];

    public void DeleteTexture(Texture texture) { }
    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    public void DrawQuad(Texture? texture, in Quad quad, Color tint) { }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color) { }
    public void DrawRect(RectF rect, Color color, float cornerRadius = 0) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }
    public void DrawText(FontFace font, TextRun text, Vector2 topLeft, float pixelSize, Color color) { }
    public void PushClip(RectF rect) { }
    public void PopClip() { }
}
