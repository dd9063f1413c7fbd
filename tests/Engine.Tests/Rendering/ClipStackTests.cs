/*
 * Checks how nested clip rectangles combine, first on ClipStack alone and then through a whole
 * rendered canvas. The stack tests push float rectangles and compare the whole-pixel result that
 * Push returns. The canvas test nests two scroll areas and reads, from the recording graphics, the
 * clip in force at each draw call.
 */
using System.Numerics;
using LittleFixes.Engine.UI;

namespace LittleFixes.Engine.Tests.Rendering;

/// <summary>Nested clips in whole pixels: a child clip never reaches outside its parent's.</summary>
public class ClipStackTests
{
    [Fact]
    public void A_nested_clip_is_cut_to_its_parent_and_popping_gives_the_parent_back()
    {
        var clips = new ClipStack();
        Assert.Equal(new RectInt(10, 20, 100, 50), clips.Push(new RectF(10, 20, 100, 50)));
        // Spans x 60..260 and y 0..50; cut to the parent's 10..110 and 20..70 this leaves 60..110
        // by 20..50.
        Assert.Equal(new RectInt(60, 20, 50, 30), clips.Push(new RectF(60, 0, 200, 50)));
        Assert.Equal(2, clips.Count);

        Assert.True(clips.Pop());
        Assert.Equal(new RectInt(10, 20, 100, 50), clips.Current);
        Assert.True(clips.Pop());
        Assert.Equal(0, clips.Count);
        Assert.False(clips.Pop()); // an unmatched pop changes nothing
    }

    [Theory]
    [InlineData(10.5f, 20.25f, 9.75f, 4.5f, 10, 20, 11, 5)] // edges widen to every pixel they touch
    [InlineData(300f, 300f, 10f, 10f, 300, 300, 0, 0)]      // outside its parent: nothing draws
    [InlineData(-50f, -50f, 100f, 100f, 0, 0, 50, 50)]
    public void A_clip_covers_the_pixels_it_touches_within_its_parent(float x, float y, float w, float h, int cx, int cy, int cw, int ch)
    {
        var clips = new ClipStack();
        clips.Push(new RectF(0, 0, 200, 200));
        // In the first row x runs from 10.5 to 20.25, which widens to 10..21, hence a width of 11.
        // The row outside the parent keeps its position and gets zero size.
        var clip = clips.Push(new RectF(x, y, w, h));
        Assert.Equal(new RectInt(cx, cy, cw, ch), clip);
    }

    [Fact]
    public void A_scroll_area_inside_another_draws_its_content_under_both_clips()
    {
        var g = new RecordingGraphics(1080, 1920);
        var rt = new Runtime(new AssetDatabase(Path.GetTempPath()), g, new Log { Enabled = false });
        var canvasObject = rt.CreateObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        // Anchors each box at its parent's centre, so position is the offset from that centre.
        RectLayout Box(string name, GameObject parent, Vector2 size, Vector2 position)
        {
            var rl = rt.CreateObject(name, parent.Transform).AddComponent<RectLayout>();
            rl.Place(new Vector2(0.5f, 0.5f), size, position);
            return rl;
        }
        // The outer area spans x 340..740, the inner one 640..840: they share 640..740.
        var outer = Box("Outer", canvasObject, new Vector2(400, 400), Vector2.Zero);
        outer.GameObject.AddComponent<ScrollArea>();
        var inner = Box("Inner", outer.GameObject, new Vector2(200, 200), new Vector2(200, 0));
        inner.GameObject.AddComponent<ScrollArea>();
        Box("Tile", inner.GameObject, new Vector2(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();
        Box("After", canvasObject, new Vector2(100, 100), Vector2.Zero).GameObject.AddComponent<Image>();

        rt.Tick(1f / 60);
        rt.Render();

        Assert.Equal(2, g.Calls.Count);
        // Vertically the inner area spans 860..1060 around the screen's middle at 960, wholly
        // inside the outer 760..1160, so only the width is cut.
        Assert.Equal(new RectInt(640, 860, 100, 200), g.ClipAtCall[0]);
        Assert.Null(g.ClipAtCall[1]); // both clips are gone once the areas are drawn
    }
}
