/*
 * Checks the order in which renderers reach the graphics, and which of them are skipped. Each test
 * builds a scene on a RenderStage, runs one frame and reads the recorded quads or calls. Quads
 * carry no names, so Add gives each sprite its own tint and DrawnNames uses it to find the
 * renderer again.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

public class DrawOrderTests
{
    private sealed class Overlay : OverlayRenderer
    {
        public override void Render(RenderContext context) => context.Graphics.DrawRect(new RectF(0, 0, 10, 10), Color.White);
    }

    /// <summary>
    /// Returns the first renderer whose colour equals the quad's tint, so colours within the list
    /// must differ. A quad matching none of them throws on the null result.
    /// </summary>
    private static List<string> DrawnNames(RenderStage stage, List<SpriteRenderer> renderers)
    {
        stage.Frame();
        var names = new List<string>();
        foreach (var q in stage.Graphics.Quads)
            names.Add(renderers.Find(r => r.Color == q.Tint)!.Name);
        return names;
    }

    private static SpriteRenderer Add(RenderStage stage, List<SpriteRenderer> all, string name, int order, float z, Transform? parent = null)
    {
        var r = stage.AddSprite(name, new Vector3(0, 0, z), parent);
        r.SortingOrder = order;
        // Alpha falls by 0.05 per sprite and reaches zero at the twenty-first, and a fully clear
        // sprite is not drawn, so a list can hold at most twenty.
        r.Color = new Color(1, 1, 1, 1f - all.Count * 0.05f); // tells the quads apart
        all.Add(r);
        return r;
    }

    [Fact]
    public void WorldDrawsBySortingOrderThenFartherDepthFirstThenHierarchy()
    {
        var stage = new RenderStage();
        var all = new List<SpriteRenderer>();
        Add(stage, all, "front", 2, 9);
        var parent = Add(stage, all, "near parent", 0, 1);
        // Local depth 0 under a parent at 1 gives depth 1, a three-way tie with parent and sibling
        // that only the hierarchy settles.
        Add(stage, all, "near child", 0, 0, parent.Transform);
        Add(stage, all, "far", 0, 5);
        Add(stage, all, "back", -1, -3);
        Add(stage, all, "near sibling", 0, 1);

        // "front" has the greatest depth yet comes last, because sorting order outranks depth.
        Assert.Equal(new[] { "back", "far", "near parent", "near child", "near sibling", "front" }, DrawnNames(stage, all));
    }

    [Fact]
    public void RenderersOnOneObjectDrawInTheOrderTheyWereAdded()
    {
        var stage = new RenderStage();
        var under = new Color(1, 0, 0);
        var over = new Color(0, 0, 1);
        // All 120 renderers tie on order and depth. .NET's built-in sort is unstable but keeps
        // ties in short lists of up to 16 items, so a small scene could pass by luck.
        for (int i = 0; i < 60; i++)
        {
            var go = stage.Runtime.CreateObject("piece " + i);
            var first = go.AddComponent<SpriteRenderer>();
            first.Sprite = RenderStage.Block();
            first.Color = under;
            var second = go.AddComponent<SpriteRenderer>();
            second.Sprite = first.Sprite;
            second.Color = over;
        }

        stage.Frame();

        var quads = stage.Graphics.Quads;
        Assert.Equal(120, quads.Count);
        for (int i = 0; i < quads.Count; i += 2)
            Assert.Equal((under, over), (quads[i].Tint, quads[i + 1].Tint));
    }

    [Fact]
    public void DepthAddsDownTheHierarchy()
    {
        var stage = new RenderStage();
        var all = new List<SpriteRenderer>();
        var holder = stage.Runtime.CreateObject("holder");
        holder.Transform.LocalPosition = new Vector3(0, 0, 4);
        Add(stage, all, "in far holder", 0, 0, holder.Transform);
        Add(stage, all, "at 3", 0, 3);

        // The holder's 4 plus the child's 0 beats 3; by local depth alone the order would be
        // reversed.
        Assert.Equal(new[] { "in far holder", "at 3" }, DrawnNames(stage, all));
    }

    [Fact]
    public void OverlaysDrawAfterTheWorldWhateverTheirSortingOrder()
    {
        var stage = new RenderStage();
        var ui = stage.Runtime.CreateObject("canvas").AddComponent<Overlay>();
        // The two orders are set against the expected result, so a shared sort would draw the
        // overlay first.
        ui.SortingOrder = -100;
        stage.AddSprite("scenery", Vector3.Zero).SortingOrder = 100;

        stage.Frame();

        Assert.Equal(new[] { "quad", "rect" }, stage.Graphics.Calls);
    }

    [Fact]
    public void HiddenAndEmptyRenderersDrawNothing()
    {
        var stage = new RenderStage();
        // Four separate reasons to skip a sprite: component off, object inactive, fully
        // transparent colour, and no sprite to show.
        stage.AddSprite("disabled", Vector3.Zero).Enabled = false;
        stage.AddSprite("inactive", Vector3.Zero).GameObject.SetActive(false);
        stage.AddSprite("faded", Vector3.Zero).Color = Color.Clear;
        stage.AddSprite("no sprite", Vector3.Zero).Sprite = null;

        stage.Frame();

        Assert.Empty(stage.Graphics.Calls);
    }
}
