/*
 * Takes SVG pictures from file to texture and checks the pixels and the number of textures made. A
 * test writes small pictures with Write, loads them through NewRuntime, and calls GetTexture with
 * the pixels wanted per world unit; 100 gives a picture its own size, so a 20-pixel dot asked for
 * at 200 is 40 wide. RecordingGraphics keeps the bytes in Native and lists textures in Created.
 * Runtimes have separate asset databases, so pixels pass between them through a shared DiskCache.
 * Start-up pictures need an order: draw, Remember, then ReadAhead on the next runtime before it
 * draws.
 */
using System.Numerics;
using LittleFixes.Engine.Skeletal;

namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>
/// SVG art in a window: one plain fill is a stretched pixel, see-through shapes look the same drawn
/// straight as through layers, rasterised pixels come back from the disk cache (never a bad or stale
/// entry), art is rasterised ahead at load, and a skeleton part that grows is rasterised once.
/// </summary>
public sealed class ArtPreparationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lf-art-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The folder is taken from the full file path, so a name with a slash works too: Test/dot
    /// lands in Art/Test/dot.svg. The path is returned for tests that parse or edit the file.
    /// </summary>
    private string Write(string name, string svg)
    {
        var file = Path.Combine(_root, "Art", name + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, svg);
        return file;
    }

    /// <summary>
    /// A new AssetDatabase on each call means a sprite loaded here starts without pixels from an
    /// earlier runtime, unless they come from the cache passed in.
    /// </summary>
    private Runtime NewRuntime(IGraphics graphics, DiskCache? cache = null) =>
        new(new AssetDatabase(_root), graphics, new RecordingLog()) { Cache = cache };

    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10">""";

    /// <summary>
    /// A null colour means the picture must not count as flat. The refused rows break one condition
    /// each: a stroke, rounded corners, an offset, a short side, a gradient fill, a transform, a
    /// second shape or a wrapping group.
    /// </summary>
    [Theory]
    [InlineData("""<rect x="0" y="0" width="10" height="10" rx="0" fill="#FFFFFF" stroke="none"/>""", "#FFFFFF")]
    [InlineData("""<rect width="100%" height="100%" fill="#3B2A20"/>""", "#3B2A20")]
    [InlineData("""<rect width="10" height="10" fill="#F00" opacity="0.5"/>""", "#FF000080")]
    [InlineData("""<rect width="10" height="10" fill="#FFFFFF" stroke="#000000"/>""", null)]
    [InlineData("""<rect width="10" height="10" rx="2" fill="#FFFFFF"/>""", null)]
    [InlineData("""<rect x="1" width="9" height="10" fill="#FFFFFF"/>""", null)]
    [InlineData("""<rect width="10" height="9" fill="#FFFFFF"/>""", null)]
    [InlineData("""<rect width="10" height="10" fill="url(#g)"/>""", null)]
    [InlineData("""<rect width="10" height="10" fill="#FFFFFF" transform="scale(0.5)"/>""", null)]
    [InlineData("""<rect width="10" height="10" fill="#FFFFFF"/><circle cx="5" cy="5" r="1"/>""", null)]
    [InlineData("""<g><rect width="10" height="10" fill="#FFFFFF"/></g>""", null)]
    public void Only_one_plain_rectangle_over_the_whole_picture_is_a_flat_colour(string body, string? colour)
    {
        Write("flat", Svg + body + "</svg>");
        var sprite = NewRuntime(new NullGraphics()).Assets.Load<Sprite>("Art/flat")!;
        if (colour == null) Assert.Null(sprite.FlatColor);
        else
        {
            var c = sprite.FlatColor!.Value;
            var want = Color.FromHex(colour);
            // The tolerance lets opacity 0.5 match the hex alpha 80, which is 128/255, or about
            // 0.502.
            Assert.Equal(want.R, c.R, 0.01f);
            Assert.Equal(want.A, c.A, 0.01f);
        }
    }

    [Fact]
    public void A_flat_colour_becomes_one_pixel_stretched_over_the_quad_whatever_the_size()
    {
        Write("flat", Svg + """<rect width="10" height="10" fill="#3B2A20"/></svg>""");
        var screen = new RecordingGraphics();
        var sprite = NewRuntime(screen).Assets.Load<Sprite>("Art/flat")!;
        var tex = sprite.GetTexture(screen, 956)!;
        Assert.Equal((1, 1), (tex.Width, tex.Height));
        Assert.Equal(new byte[] { 0x3B, 0x2A, 0x20, 255 }, (byte[])tex.Native!);
        Assert.Same(tex, sprite.GetTexture(screen, 4000));
    }

    [Fact]
    public void See_through_shapes_drawn_straight_match_the_same_shapes_drawn_through_layers()
    {
        // Single faded shapes (folded), and a faded group of two overlapping ones (kept as a layer: the
        // overlap must not show darker).
        var file = Write("faded", """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100" viewBox="0 0 100 100">
              <rect width="100" height="100" fill="#CFEFFF"/>
              <circle cx="30" cy="30" r="20" fill="#FF0000" opacity="0.55"/>
              <path d="M10,90 L50,50 L90,90 Z" fill="#00AA00" stroke="#3B2A20" stroke-width="4" opacity="0.7"/>
              <ellipse cx="70" cy="30" rx="15" ry="10" fill="#0000FF" fill-opacity="0.5" opacity="0.5"/>
              <g opacity="0.5"><rect x="2" y="60" width="20" height="20" fill="#000000"/><rect x="12" y="70" width="20" height="20" fill="#000000"/></g>
            </svg>
            """);
        // Both calls rasterise the same file at its own size; turning foldOpacity off keeps the
        // layers and gives the reference picture.
        var layered = SvgRasterizer.Rasterize(SvgRasterizer.Parse(file, foldOpacity: false), 100, 100);
        var straight = SvgRasterizer.Rasterize(SvgRasterizer.Parse(file), 100, 100);
        int worst = 0;
        for (int i = 0; i < layered.Length; i++) worst = System.Math.Max(worst, System.Math.Abs(layered[i] - straight[i]));
        Assert.InRange(worst, 0, 3);
        // The group's overlap (15, 75) is as light as either square alone (5, 63).
        Assert.Equal(straight[(63 * 100 + 5) * 4], straight[(75 * 100 + 15) * 4]);
    }

    [Fact]
    public void Rasterised_pixels_come_back_from_the_disk_cache_and_a_bad_or_stale_entry_is_made_again()
    {
        using var folder = new TestSupport.TestFolder();
        var cache = new DiskCache(folder.Path, new RecordingLog());
        var file = Write("dot", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle cx="10" cy="10" r="8" fill="#FF9F43"/></svg>""");
        // Acts as a fresh start: a new runtime and screen share just the cache and the picture
        // file with the previous call, so the result was either read from disk or rasterised.
        byte[] Drawn()
        {
            var screen = new RecordingGraphics();
            return (byte[])NewRuntime(screen, cache).Assets.Load<Sprite>("Art/dot")!.GetTexture(screen, 100)!.Native!;
        }

        var first = Drawn();
        var entry = Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "art")));
        // What the cache holds is what is drawn: an entry of other pixels under the same key shows.
        var other = new byte[first.Length];
        Array.Fill(other, (byte)7);
        // Going through cache.Write gives the false pixels a well-formed entry of the right
        // length, so the next draw has no reason to refuse them.
        cache.Write("art", Path.GetFileName(entry), other);
        Assert.Equal(other, Drawn());
        // A garbled entry is rasterised again and rewritten.
        File.WriteAllBytes(entry, new byte[] { 1, 2, 3 });
        // Three bytes do not give the 1600 bytes of a 20 x 20 picture, so this draw must
        // rasterise; the second must get the same pixels with whatever entry the first left
        // behind.
        Assert.Equal(first, Drawn());
        Assert.Equal(first, Drawn());
        // A changed picture is a new entry, never the old pixels.
        File.WriteAllText(file, File.ReadAllText(file).Replace("#FF9F43", "#4D9DE0"));
        Assert.NotEqual(first, Drawn());
        // The entry for the old picture stays on disk beside the new one, so the key depends on
        // the state of the file and not just its name.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder.Path, "art")).Length);
    }

    [Fact]
    public void A_prepared_sprite_is_rasterised_ahead_and_its_first_draw_only_makes_the_texture()
    {
        Write("dot", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle cx="10" cy="10" r="8" fill="#FF9F43"/></svg>""");
        var screen = new RecordingGraphics();
        var sprite = NewRuntime(screen).Assets.Load<Sprite>("Art/dot")!;
        // Prepare rasterises without creating a texture, and IsPrepared stays true until
        // GetTexture takes the waiting pixels.
        sprite.Prepare(screen, 200);
        Assert.True(sprite.IsPrepared);
        // Drawn a little smaller first: the prepared size serves, and growing back to it makes nothing new.
        var tex = sprite.GetTexture(screen, 180)!;
        Assert.Equal((40, 40), (tex.Width, tex.Height));
        Assert.Same(tex, sprite.GetTexture(screen, 200));
        // One texture serves both draws: the 40 x 40 pixels made for 200 are used at 180, where an
        // exact fit would be 36.
        Assert.Single(screen.Created);
        Assert.False(sprite.IsPrepared);

        var headless = NewRuntime(new NullGraphics()).Assets.Load<Sprite>("Art/dot")!;
        headless.Prepare(new NullGraphics(), 200);
        Assert.False(headless.IsPrepared);
    }

    [Fact]
    public async Task The_pictures_a_start_drew_first_are_read_ahead_by_the_next_start_at_that_size_and_serve_only_a_draw_at_it()
    {
        using var folder = new TestSupport.TestFolder();
        var cache = new DiskCache(folder.Path, new RecordingLog());
        Write("dot", """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="20"><circle cx="10" cy="10" r="8" fill="#FF9F43"/></svg>""");
        Write("flat", Svg + """<rect width="10" height="10" fill="#3B2A20"/></svg>""");
        (Runtime, RecordingGraphics, Sprite, Sprite) Start()
        {
            var screen = new RecordingGraphics();
            var runtime = NewRuntime(screen, cache);
            return (runtime, screen, runtime.Assets.Load<Sprite>("Art/dot")!, runtime.Assets.Load<Sprite>("Art/flat")!);
        }

        var (first, screen, dot, flat) = Start();
        var drawn = (byte[])dot.GetTexture(screen, 100)!.Native!;
        flat.GetTexture(screen, 100);
        // Remember is awaited so that its record is complete before the next start looks for it.
        // The window size is part of what identifies the record.
        await new StartUpPictures("Scenes/Start", 540, 960).Remember(first);

        var (next, nextScreen, nextDot, nextFlat) = Start();
        new StartUpPictures("Scenes/Start", 540, 960).ReadAhead(next);
        // The dot was drawn at 100, its own size, so 20 x 20 is being read. The flat picture was
        // drawn as well but needs one pixel, so nothing is read ahead for it.
        Assert.Equal((20, 20), nextDot.ReadingAheadAt);
        Assert.Null(nextFlat.ReadingAheadAt);
        Assert.Equal(drawn, (byte[])nextDot.GetTexture(nextScreen, 100)!.Native!);
        Assert.Null(nextDot.ReadingAheadAt);

        // Another window size is another start: nothing is read ahead for it.
        var (other, _, otherDot, _) = Start();
        new StartUpPictures("Scenes/Start", 960, 540).ReadAhead(other);
        Assert.Null(otherDot.ReadingAheadAt);

        // A first draw at another size than the one read ahead makes its own pixels at its own size.
        var (resized, resizedScreen, resizedDot, _) = Start();
        new StartUpPictures("Scenes/Start", 540, 960).ReadAhead(resized);
        // At 150 the dot needs 20 * 150 / 100 = 30 pixels a side, so the 20 x 20 pixels read ahead
        // must not serve it. The runtime without ReadAhead below gives the pixels to compare with.
        var bigger = resizedDot.GetTexture(resizedScreen, 150)!;
        var (_, freshScreen, freshDot, _) = Start();
        Assert.Equal((30, 30), (bigger.Width, bigger.Height));
        Assert.Equal((byte[])freshDot.GetTexture(freshScreen, 150)!.Native!, (byte[])bigger.Native!);
    }

    /// <summary>
    /// The part grows from a hundredth of its size to full size at one second and double at two, so
    /// its largest scale lies at the end of the animation and not in the set-up pose.
    /// </summary>
    private const string Popper = """
        {
          "bones": [ { "name": "root" }, { "name": "pop", "parent": "root" } ],
          "slots": [ { "name": "pop", "bone": "pop", "attachment": "dot" } ],
          "attachments": { "pop": { "dot": { "image": "Test/dot" } } },
          "animations": {
            "Grow": { "bones": { "pop": { "scale": [ { "time": 0, "x": 0.01, "y": 0.01 }, { "time": 1, "x": 1, "y": 1 }, { "time": 2, "x": 2, "y": 2 } ] } } }
          }
        }
        """;

    [Fact]
    public void A_skeleton_part_growing_from_nothing_is_rasterised_ahead_at_its_largest_and_never_again()
    {
        Write("Test/dot", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="#FF9F43"/></svg>""");
        Directory.CreateDirectory(Path.Combine(_root, "Skeletons"));
        File.WriteAllText(Path.Combine(_root, "Skeletons", "popper.json"), Popper);
        File.WriteAllText(Path.Combine(_root, "popper.json"), """
            { "name": "Popper", "components": [ { "type": "SkeletonAnimation", "skeletonDataAsset": "Skeletons/popper", "initialAnimation": "Grow", "loop": false } ] }
            """);
        var screen = new RecordingGraphics(1080, 1920);
        var rt = NewRuntime(screen);
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 9.6f; // 100 pixels a world unit

        var popper = rt.Instantiate(rt.Assets.LoadTemplate("popper")!);
        var sprite = popper.GetComponent<SkeletonAnimation>()!.Skeleton.Slots[0].Attachment!.Sprite;
        Assert.True(sprite.IsPrepared);
        // 150 frames of 1/60 second make 2.5 seconds, half a second past the last key; loop is
        // false, so the part ends at its largest.
        for (int f = 0; f < 150; f++)
        {
            rt.Tick(1f / 60);
            rt.Render();
        }
        // Twice the set-up size at the end of the growth: 2 world units at 100 pixels a unit.
        var tex = Assert.Single(screen.Created);
        Assert.Equal((200, 200), (tex.Width, tex.Height));
    }
}
