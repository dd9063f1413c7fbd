/*
 * Checks how rubbing with an eraser uncovers a mask and how its progress is reported. MaskWorld
 * builds a gameplay scene, clones one mask from a JSON template and offers Rub, Stroke and Lift to
 * move the eraser and the pointer frame by frame. The manager sets up the card, the card stamps
 * its brush into a CoverageImage, and the progress component reports the erased share. Tests
 * compare that share with single texels. The scene must be ready before the mask is cloned,
 * because the mask can take its brush from the game.
 */
using System.Numerics;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Level;

/// <summary>
/// A gameplay scene with the eraser (its tip a child) and one mask cloned from a template file: a
/// 2 x 1 unit opaque cover at the origin (200 x 100 picture pixels) and a 0.4-unit square brush.
/// </summary>
internal sealed class MaskWorld : IDisposable
{
    /// <summary>
    /// The manager and card texts are spliced in after existing JSON properties, so each must be
    /// empty or begin with a comma. A key that is already there may be given again, and the later
    /// value wins: that is how tests swap or remove the cover picture. The surfaceComponent value
    /// affects the Mesh child alone.
    /// </summary>
    public MaskWorld(string manager = "", string card = "", string surfaceComponent = "ErasableCoverRenderer")
    {
        World = new GameWorld();
        World.Write("Art/cover.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect width="200" height="100" fill="#8ED16F"/></svg>""");
        World.Write("Art/round.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="50" fill="#8ED16F"/></svg>""");
        World.Write("Art/brush.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="40"><rect width="40" height="40" fill="#FFFFFF"/></svg>""");
        World.Write("Art/sceneBrush.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#FFFFFF"/></svg>""");
        World.Write("Level/mask.json", $$"""
            {
              "name": "Mask",
              "components": [{
                "type": "VelmoraManager",
                "Card": { "ref": "Mask/Card" },
                "Progress": { "ref": "Mask/Card" },
                "MeshCard": { "ref": "Mask/Mesh" },
                "SpriteCard": { "ref": "Mask/Sprite" },
                "ImageCard": { "ref": "Mask/Image" },
                "ScratchSurfaceSprite": "Art/cover",
                "EraseTexture": "Art/brush"
                {{manager}}
              }],
              "children": [
                { "name": "Card", "components": [{ "type": "Velmora" {{card}} }, { "type": "EraseProgress" }] },
                { "name": "Mesh", "components": [{ "type": "{{surfaceComponent}}" }] },
                { "name": "Sprite", "components": [{ "type": "ErasableCoverRenderer" }] },
                { "name": "Image" }
              ]
            }
            """);
        Game = World.AddGameplay();
        // The tip has to be the first child, as it is fetched by index. Its offset starts at zero,
        // so the eraser's position is also the tip's until a test moves it.
        Eraser = World.Make("Eraser", e => World.Make("Tip", parent: e.Transform), active: false);
        Tip = Eraser.Transform.GetChild(0);
        Game.Eraser = Eraser;
        // Set before the mask exists, since a mask with RenderType SpriteRenderer takes this
        // sprite in place of its own brush.
        Game.sprErase = World.Runtime.Assets.Load<Sprite>("Art/sceneBrush");
        World.Tick();
        Root = World.Runtime.Instantiate(World.Runtime.Assets.LoadTemplate("Level/mask")!);
        Manager = Root.GetComponent<VelmoraManager>()!;
        // Gives the cloned mask a first frame before any test rubs it.
        World.Tick();
    }

    public GameWorld World { get; }
    public GameController Game { get; }
    public GameObject Eraser { get; }
    public Transform Tip { get; }
    public GameObject Root { get; }
    public VelmoraManager Manager { get; }
    /// <summary>
    /// Can be null when a test's template clears the Card property. Such a test has to read
    /// Manager.CurrentProgress instead, because Progress and Coverage depend on the parts being
    /// there.
    /// </summary>
    public Velmora Card => Manager.Card!;
    public EraseProgress Progress => Manager.Progress!;
    public CoverageImage Coverage => Card.Coverage!;

    /// <summary>One frame with the pointer held and the eraser shown with its tip at a world point.</summary>
    public void Rub(Vector2 tip, Vector2? pointer = null)
    {
        Eraser.SetActive(true);
        // Moves the eraser's root, so a tip with a local offset ends up beside the given point,
        // not on it.
        Eraser.Transform.Position = new Vector3(tip, 0);
        World.Runtime.Input.FeedPointer(World.ScreenOf(pointer ?? tip), true);
        World.Tick();
    }

    /// <summary>Rubs from one world point to another over some frames, pressing first.</summary>
    public void Stroke(Vector2 from, Vector2 to, int frames = 10)
    {
        // Both ends are included, so ten frames make eleven rubs: from -0.8 to 0.8 they lie 0.16
        // apart. The pointer is still down afterwards; Lift ends the stroke.
        for (int i = 0; i <= frames; i++) Rub(Vector2.Lerp(from, to, i / (float)frames));
    }

    /// <summary>
    /// Releases at the last pointer position, so letting go adds no movement. The eraser stays
    /// shown.
    /// </summary>
    public void Lift()
    {
        World.Runtime.Input.FeedPointer(World.Runtime.Input.PointerPosition, false);
        World.Tick();
    }

    public void Dispose() => World.Dispose();
}

[Collection("launcher")]
public class VelmoraTests
{
    [Theory]
    [InlineData("High", 200, 100)]
    [InlineData("Medium", 100, 50)]
    [InlineData("Low", 50, 25)]
    public void A_rub_across_the_cover_erases_the_same_band_at_every_quality(string quality, int w, int h)
    {
        using var m = new MaskWorld(card: $", \"RenderTextureQuality\": \"{quality}\"");
        // Quality changes the texel grid to full, half or quarter size, while the picture size and
        // world size checked next stay the same. That is why the erased share can be held to one
        // range for all three.
        Assert.Equal((w, h), (m.Coverage.Width, m.Coverage.Height));
        Assert.Equal(new Vector2(200, 100), m.Card.imageSize);
        Assert.Equal(new Vector2(2, 1), m.Card.boundsSize);

        m.Stroke(new Vector2(-0.8f, 0), new Vector2(0.8f, 0));
        m.Lift();

        // A 0.4-unit brush from x -0.8 to 0.8 sweeps 2.0 x 0.4 units less the unstamped end: about 38 % of 2 x 1.
        Assert.InRange(m.Progress.currentProgress, 0.35f, 0.41f);
        // Compares the reported progress with a fresh measurement of the coverage, so a drifting
        // count would show up here.
        Assert.Equal(m.Coverage.MeasureErasedFraction(), m.Progress.currentProgress, 5);
        Assert.Equal(CoverageImage.Erased, m.Coverage[w / 2, h / 2]);
        // Row 1 lies at the edge of the cover. Even at 50 x 25 the band runs from about row 7 to
        // row 17, well clear of it.
        Assert.Equal(CoverageImage.Covered, m.Coverage[w / 2, 1]);
    }

    [Fact]
    public void The_mask_rubs_at_the_eraser_tip_not_at_the_pointer()
    {
        using var m = new MaskWorld();
        // The offset separates three places: the eraser's root at x = -0.5, its tip at x = 0 and
        // the pointer at (3, 3), off the cover.
        m.Tip.LocalPosition = new Vector3(0.5f, 0, 0);

        m.Rub(new Vector2(-0.5f, 0.2f), pointer: new Vector2(3, 3));

        // The tip sits at (0, 0.2): picture pixel (100, 30).
        Assert.Equal(CoverageImage.Erased, m.Coverage[100, 30]);
        // Pixel 50 is where the eraser's root lies. The 40-pixel stamp around the tip spans 80 to
        // 120, so it is untouched unless the root was used.
        Assert.Equal(CoverageImage.Covered, m.Coverage[50, 30]);
    }

    [Fact]
    public void Holding_still_stamps_each_frame_without_changing_the_coverage_after_the_first()
    {
        using var m = new MaskWorld();
        m.Rub(Vector2.Zero);
        float first = m.Progress.currentProgress;
        // Copied to an array so that the later comparison has the state before the extra rubs.
        var texels = m.Coverage.Texels.ToArray();

        for (int i = 0; i < 5; i++) m.Rub(Vector2.Zero);

        Assert.Equal(0.08f, first, 3); // one 40 x 40 stamp of 200 x 100
        // Compared without a tolerance: stamping texels that are already erased must add nothing
        // at all to the count.
        Assert.Equal(first, m.Progress.currentProgress);
        Assert.Equal(texels, m.Coverage.Texels.ToArray());
        Assert.True(m.Card.IsScratched);
    }

    [Fact]
    public void With_a_step_current_nothing_is_rubbed_while_the_eraser_is_hidden()
    {
        using var m = new MaskWorld();
        // Adding an erase step gives the game a current object, which the next assertion confirms;
        // without one this test would not cover the case it is about.
        m.World.Make("Step", go => go.AddComponent<ObjectController>().TypePlay = typePlay.Erase);
        Assert.NotNull(m.Game.CurrentObj);

        m.World.Runtime.Input.FeedPointer(m.World.ScreenOf(Vector2.Zero), true);
        // The pointer is held on the cover for three frames, so the inactive eraser is the sole
        // reason for nothing happening. The rub at the same point then does erase.
        m.World.Tick(3);
        Assert.Equal(0f, m.Coverage.ErasedFraction);

        m.Rub(Vector2.Zero);
        Assert.True(m.Coverage.ErasedFraction > 0);
    }

    [Fact]
    public void Under_the_hint_mask_nothing_is_rubbed_and_the_stroke_then_carries_on_from_its_last_place()
    {
        using var m = new MaskWorld();
        m.Rub(new Vector2(-0.8f, 0));
        float before = m.Coverage.ErasedFraction;

        m.World.MaskHint.SetActive(true);
        m.Rub(new Vector2(0, 0));
        m.Rub(new Vector2(0.8f, 0));
        // The two rubs under the hint moved across the whole cover, yet the erased share is
        // exactly what it was.
        Assert.Equal(before, m.Coverage.ErasedFraction);

        m.World.MaskHint.SetActive(false);
        // A lone stamp at x = 0.8 would reach pixels 160 to 200, so an erased pixel 100 proves
        // that a segment was drawn from x = -0.8.
        m.Rub(new Vector2(0.8f, 0));

        // One segment from where the stroke was last seen to the tip now: the middle is rubbed too.
        Assert.Equal(CoverageImage.Erased, m.Coverage[100, 50]);
    }

    [Fact]
    public void A_release_the_mask_never_saw_ends_the_stroke_so_a_cleared_mask_stays_clear()
    {
        using var m = new MaskWorld();
        m.World.Make("Step", go => go.AddComponent<ObjectController>().TypePlay = typePlay.Erase);
        m.Stroke(new Vector2(-0.5f, 0), new Vector2(0.5f, 0), 4);

        // The step's release hides the eraser and clears a decoy before the mask looks at the pointer.
        m.Eraser.SetActive(false);
        // Clearing comes while the pointer still counts as down, and the release follows. A stroke
        // left open across that point would put a new segment on the clean mask in the frames
        // after it.
        m.Card.ClearInstantly();
        m.Lift();
        m.World.Tick(3);

        Assert.Equal(0f, m.Coverage.ErasedFraction);
        // Looks at each texel as well as the share, so a stray mark cannot hide behind a count of
        // zero.
        Assert.All(m.Coverage.Texels.ToArray(), t => Assert.Equal(CoverageImage.Covered, t));
    }

    [Fact]
    public void A_cleared_mask_keeps_its_last_progress_until_it_is_rubbed_again()
    {
        using var m = new MaskWorld(card: ", \"action\": \"FalseErase\"");
        Assert.Equal(Velmora.Action.FalseErase, m.Manager.Role);
        m.Stroke(new Vector2(-0.8f, 0), new Vector2(0.8f, 0));
        m.Lift();
        float rubbed = m.Manager.CurrentProgress;

        // Clearing resets the coverage but not the reported progress, so the two disagree until
        // the next rub. Code that reads CurrentProgress straight after a clear gets the old value.
        m.Manager.ClearInstantly();
        m.World.Tick(2);
        Assert.Equal(0f, m.Coverage.ErasedFraction);
        Assert.Equal(rubbed, m.Manager.CurrentProgress);

        m.Rub(Vector2.Zero);
        // One stamp on the empty mask gives 1600 of 20000 texels, 0.08. The progress is replaced,
        // not added to the share kept from before.
        Assert.Equal(0.08f, m.Manager.CurrentProgress, 3);
    }

    [Fact]
    public void Restore_mode_puts_the_cover_back_and_completion_is_said_once_at_each_end()
    {
        using var m = new MaskWorld();
        var completed = new List<float>();
        m.Progress.OnCompleted += completed.Add;

        m.Card.FillInstantly();
        // Filling alone reports nothing here; this rub makes the progress look at the full
        // coverage and say it is complete.
        m.Rub(Vector2.Zero);
        Assert.Equal(1f, m.Progress.currentProgress);
        Assert.True(m.Progress.isCompleted);
        // Progress is still 1 after this second rub, so completion must not be announced again.
        m.Rub(new Vector2(0.3f, 0));
        Assert.Equal(new[] { 1f }, completed);
        Assert.Equal(1, m.World.Log.CountInfo("complete"));

        m.Lift();
        m.Card.Mode = ScratchMode.Restore;
        // Covers at most 1.4 x 0.4 units again, about 28 % of the 2 x 1 cover, so the progress
        // falls to roughly 0.72 and the completed state is dropped.
        m.Stroke(new Vector2(-0.5f, 0), new Vector2(0.5f, 0), 4);
        Assert.False(m.Progress.isCompleted);
        Assert.InRange(m.Progress.currentProgress, 0.5f, 0.9f);

        // Leaves nothing erased, and the restoring rub keeps it so. Progress reaches 0, the other
        // end, which is announced with that value.
        m.Card.ClearInstantly();
        m.Rub(new Vector2(0.5f, 0));
        Assert.Equal(new[] { 1f, 0f }, completed);
    }

    [Theory]
    [InlineData(-0.8f, 0f, 30f, 0f)]     // out through the right edge and far beyond
    [InlineData(0f, 0f, 0f, -1e6f)]     // flung off the bottom of the world
    [InlineData(-9f, 5f, 9f, 5f)]       // wholly above the cover
    public void A_stroke_leaving_the_cover_rubs_only_what_lies_on_it(float x0, float y0, float x1, float y1)
    {
        using var m = new MaskWorld();
        // Just three steps make each segment jump far past the edges. The first row can erase at
        // most the 2 x 0.4 band, 40 %, and the second about 14 %, so 0.5 is a ceiling for both.
        m.Stroke(new Vector2(x0, y0), new Vector2(x1, y1), 3);
        m.Rub(new Vector2(x1, y1));
        m.Lift();

        Assert.Equal(m.Coverage.MeasureErasedFraction(), m.Coverage.ErasedFraction, 6);
        Assert.InRange(m.Coverage.ErasedFraction, 0f, 0.5f);
        if (y0 == 0) Assert.Equal(CoverageImage.Erased, m.Coverage[100, 50]);
        else Assert.Equal(0f, m.Coverage.ErasedFraction);
    }

    [Fact]
    public void The_template_picks_its_surface_and_a_sprite_mask_rubs_with_the_scene_brush()
    {
        // The manager's own brush is 40 pixels wide. At scale 2 it would erase 80 x 80 pixels,
        // 0.32 of the cover, against 0.02 for the scene's brush, so the share tells which was
        // used.
        using var m = new MaskWorld(manager: ", \"RenderType\": \"SpriteRenderer\", \"EraseTextureScale\": [2, 2], \"ScratchSurfaceSpriteHasAlpha\": true");
        Assert.False(m.Root.Transform.Find("Mesh")!.GameObject.ActiveSelf);
        Assert.True(m.Root.Transform.Find("Sprite")!.GameObject.ActiveSelf);
        Assert.False(m.Root.Transform.Find("Image")!.GameObject.ActiveSelf);
        Assert.Same(m.Game.sprErase, m.Manager.EraseTexture);
        Assert.Equal(new Vector2(2, 2), m.Card.BrushScale);

        m.Rub(Vector2.Zero);

        // The scene's 10-pixel brush at twice its size: a 20 x 20 stamp.
        Assert.Equal(400f / 20000f, m.Coverage.ErasedFraction, 4);
        // The stamp holds the brush at its scaled width: 10 pixels times 2.
        Assert.Equal(20, m.Card.StampWriter!.Brush.Width);
    }

    [Fact]
    public void A_round_cover_with_its_clear_corners_left_out_reaches_one()
    {
        // Repeats the ScratchSurfaceSprite key to replace the default rectangular cover with the
        // disc.
        using var m = new MaskWorld(manager: ", \"ScratchSurfaceSprite\": \"Art/round\", \"ScratchSurfaceSpriteHasAlpha\": true, \"EraseTextureScale\": [3, 3]");
        // 100 x 100 pixels, a 120-pixel brush: one stamp in the middle takes the whole disc but not the corners.
        m.Rub(Vector2.Zero);
        Assert.Equal(1f, m.Progress.currentProgress);
    }

    [Theory]
    [InlineData("", "\"Card\": null", "Velmora is null!")]
    [InlineData("", "", "Can't find Renderer component on Mesh GameObject!")]
    [InlineData("\"RenderType\": \"CanvasRenderer\"", "", "Can't find Image component on Image GameObject!")]
    public void A_mask_missing_its_parts_says_which_and_rubs_nothing(string renderType, string card, string line)
    {
        // Each part that is present brings its own leading comma, because the text follows
        // straight after the last property of the manager in the template.
        string manager = (renderType.Length > 0 ? ", " + renderType : "") + (card.Length > 0 ? ", " + card : "");
        // The message decides the Mesh child's component. Just the second row contains "Renderer",
        // so there Mesh gets a plain SpriteRenderer that cannot serve as the surface. The other
        // rows keep the right component and fail for their own reason: a null card, or an Image
        // child without components.
        using var m = new MaskWorld(manager: manager, surfaceComponent: line.Contains("Renderer") ? "SpriteRenderer" : "ErasableCoverRenderer");

        m.Rub(Vector2.Zero);

        Assert.Contains(line, m.World.Log.Errors);
        // Read through the manager, which answers with zero even when its card is missing.
        Assert.Equal(0f, m.Manager.CurrentProgress);
    }

    [Fact]
    public void A_mask_without_a_cover_picture_names_itself_and_the_field()
    {
        using var m = new MaskWorld(manager: ", \"ScratchSurfaceSprite\": null");
        m.Rub(Vector2.Zero);
        // Both texts must be in the same line, so the message leads to the object in the scene and
        // to the field to fill in.
        Assert.Contains(m.World.Log.Errors, e => e.Contains("Mask(Clone)/Card") && e.Contains("ScratchSurfaceSprite"));
        // No cover means no coverage image, and the rub above has to get through a frame without
        // one.
        Assert.Null(m.Card.Coverage);
    }
}
