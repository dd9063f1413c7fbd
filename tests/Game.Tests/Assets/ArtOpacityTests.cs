using LittleFixes.Engine.Rendering;

namespace LittleFixes.Game.Tests.Assets;

/// <summary>
/// Faded shapes are drawn straight at their faded colour where that gives the pixels a layer of their own
/// would give; every picture the game ships is drawn both ways here and must come out the same.
/// </summary>
public sealed class ArtOpacityTests
{
    private static readonly string ArtDir = Path.Combine(AppContext.BaseDirectory, "Assets", "Art");

    [Fact]
    public void Every_picture_drawn_straight_matches_it_drawn_through_layers()
    {
        var faults = new List<string>();
        foreach (var file in Directory.GetFiles(ArtDir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var layered = SvgRasterizer.Parse(file, foldOpacity: false);
            var straight = SvgRasterizer.Parse(file);
            // Half size: every shape still covers whole pixels, and the whole game's art is drawn twice in seconds.
            int w = Math.Max(1, (int)(layered.Width / 2)), h = Math.Max(1, (int)(layered.Height / 2));
            var a = SvgRasterizer.Rasterize(layered, w, h);
            var b = SvgRasterizer.Rasterize(straight, w, h);
            int off = 0, at = -1;
            for (int i = 0; i < a.Length; i += 4)
            {
                // Compared as drawn over a backdrop: colour weighted by coverage, and the coverage itself.
                int worst = 0;
                for (int c = 0; c < 4; c++)
                {
                    int pa = c == 3 ? a[i + 3] : a[i + c] * a[i + 3] / 255, pb = c == 3 ? b[i + 3] : b[i + c] * b[i + 3] / 255;
                    worst = Math.Max(worst, Math.Abs(pa - pb));
                }
                if (worst <= 32) continue;
                off++;
                if (at < 0) at = i / 4;
            }
            // A few pixels of a soft edge may round apart (the two ways build their paths apart); an outline
            // seen through a faded fill, or a fill faded twice, is a whole shape's edge of them.
            if (off > 12) faults.Add($"{Path.GetRelativePath(ArtDir, file)}: {off} pixels apart, the first at ({at % w}, {at / w})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
