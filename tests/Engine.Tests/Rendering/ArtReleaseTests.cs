/*
 * Checks when loaded assets are let go, by counting live textures and by comparing object identity
 * after a second load. The first test goes through the runtime: ReleaseUnusedArt records a
 * request, the next Tick carries it out, and NativeHeap.GiveBack then frees the drawing's native
 * memory. The second works on the AssetDatabase: ForgetTemplates takes template names and a test
 * for what to keep, and a later load returns the same object if it was kept and a new one if it
 * was forgotten.
 */
namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>
/// Once asked, at the end of the frame every loaded picture no object of the open scenes can show (hidden
/// ones count as able to) gives back its texture and frees its drawing, and is made again if drawn later.
/// </summary>
public sealed class ArtReleaseTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("lf-release-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Pictures_no_object_can_show_give_back_their_textures_at_the_end_of_the_frame()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Art"));
        foreach (var name in new[] { "gone", "shown", "hidden" })
            File.WriteAllText(Path.Combine(_root, "Art", name + ".svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="4" fill="#F00"/></svg>""");
        var graphics = new NullGraphics();
        var runtime = new Runtime(new AssetDatabase(_root), graphics, new RecordingLog());
        var sprites = new Dictionary<string, Sprite>();
        foreach (var name in new[] { "gone", "shown", "hidden" })
        {
            var go = runtime.CreateObject(name);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprites[name] = runtime.Assets.Load<Sprite>("Art/" + name)!;
            sprites[name].GetTexture(graphics, 100);
            sprites[name].Rasterize(100, out _, out _);
            // An inactive object can be shown again, so its picture has to keep its texture.
            if (name == "hidden") go.SetActive(false);
        }
        // The drawing is taken now because the sprite lets go of it on release, and its handle is
        // checked later.
        var drawing = sprites["gone"].Drawing!;
        runtime.Destroy(runtime.Find("gone")!);
        // Destroying the object frees no texture by itself: a whole tick later all three are still
        // alive.
        runtime.Tick(1 / 60f);
        Assert.Equal(3, graphics.LiveTextures);

        runtime.ReleaseUnusedArt();
        // The call itself leaves the count alone; the drop to two comes with the tick that
        // follows.
        Assert.Equal(3, graphics.LiveTextures);
        runtime.Tick(1 / 60f);
        Assert.Equal(2, graphics.LiveTextures);
        Assert.Equal(1, runtime.ArtReleased);
        Assert.False(sprites["gone"].HoldsTexture);
        // Its drawing's native memory goes with the next hand-back to the system, not when the collector gets round to it.
        NativeHeap.GiveBack();
        Assert.Equal(IntPtr.Zero, drawing.Picture.Handle);
        Assert.Null(sprites["gone"].Drawing);
        Assert.NotNull(sprites["shown"].Drawing);
        Assert.True(sprites["shown"].HoldsTexture && sprites["hidden"].HoldsTexture);

        Assert.NotNull(sprites["gone"].GetTexture(graphics, 100));
        Assert.Equal(3, graphics.LiveTextures);
    }
    [Fact]
    public void A_forgotten_template_takes_what_only_it_names_and_leaves_what_others_name_or_are_kept()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Art"));
        Directory.CreateDirectory(Path.Combine(_root, "Audio"));
        File.WriteAllText(Path.Combine(_root, "Art", "pic.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><circle cx="5" cy="5" r="4"/></svg>""");
        foreach (var clip in new[] { "own", "shared" })
            File.WriteAllText(Path.Combine(_root, "Audio", clip + ".json"), """{ "instruments": { "a": { "wave": "sine" } }, "notes": [ { "instrument": "a", "pitch": "A4", "hold": 0.1 } ] }""");
        // Builds a template whose root plays the given clip and whose child uses Audio/shared. The
        // extra component goes first, so its text must end with a comma to keep the JSON valid.
        string Level(string clip, string more = "") => $$"""{ "name": "L", "components": [ {{more}}{ "type": "AudioSource", "Clip": "Audio/{{clip}}" } ], "children": [ { "name": "C", "components": [ { "type": "AudioSource", "Clip": "Audio/shared" } ] } ] }""";
        File.WriteAllText(Path.Combine(_root, "Gone.json"), Level("own", """{ "type": "SpriteRenderer", "Sprite": "Art/pic" }, """));
        File.WriteAllText(Path.Combine(_root, "Other.json"), Level("shared"));
        File.WriteAllText(Path.Combine(_root, "Kept.json"), Level("shared"));
        var assets = new AssetDatabase(_root);
        _ = new Runtime(assets, new NullGraphics(), new RecordingLog());
        var (gone, other, kept) = (assets.LoadTemplate("Gone")!, assets.LoadTemplate("Other")!, assets.LoadTemplate("Kept")!);
        var (own, shared, pic) = (assets.Load<AudioClip>("Audio/own"), assets.Load<AudioClip>("Audio/shared"), assets.Load<Sprite>("Art/pic"));

        // Gone and Kept are both asked to go. The clip own is named by Gone alone and goes with
        // it; shared survives through Other; pic is named by Gone alone but stays because the test
        // keeps sprites; Kept stays because the test picks it out.
        assets.ForgetTemplates(new[] { "Gone", "Kept" }, a => a is Sprite || ReferenceEquals(a, kept));

        Assert.NotSame(gone, assets.LoadTemplate("Gone"));
        Assert.NotSame(own, assets.Load<AudioClip>("Audio/own"));
        Assert.Same(shared, assets.Load<AudioClip>("Audio/shared"));
        Assert.Same(pic, assets.Load<Sprite>("Art/pic"));
        Assert.Same(other, assets.LoadTemplate("Other"));
        Assert.Same(kept, assets.LoadTemplate("Kept"));
    }
}
