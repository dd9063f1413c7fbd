using System.Numerics;

namespace LittleFixes.Engine.Tests.UI;

public sealed class ImageCoverTests
{
    // A 2:1 picture covering boxes of every shape: the box is filled, the picture keeps its proportions
    // (as many screen pixels per texel across as down) and what is cut off is cut evenly from both sides.
    [Theory]
    [InlineData(400, 400)]
    [InlineData(1600, 300)]
    [InlineData(300, 1600)]
    [InlineData(800, 400)]
    public void A_covering_picture_fills_its_box_at_its_own_proportions_cut_evenly(float width, float height)
    {
        var ui = new UiFixture(1080, 1920, match: 0.5f);
        var box = ui.Box("Background", new Vector2(0.5f, 0.5f), new Vector2(width, height));
        var image = box.GameObject.AddComponent<Image>();
        image.sprite = Sprite.FromPixels("wide", 200, 100, new byte[200 * 100 * 4], 100, new Vector2(0.5f, 0.5f));
        image.cover = true;
        ui.Tick();
        var g = new Rendering.RecordingGraphics(1080, 1920);

        image.Draw(g);

        var call = Assert.Single(g.Quads);
        var q = call.Quad;
        var r = box.ScreenRect;
        Assert.Equal(r.X, q.P0.X, 3);
        Assert.Equal(r.Y, q.P0.Y, 3);
        Assert.Equal(r.XMax, q.P2.X, 3);
        Assert.Equal(r.YMax, q.P2.Y, 3);
        float across = r.Width / ((q.Uv1.X - q.Uv0.X) * 2f), down = r.Height / ((q.Uv1.Y - q.Uv0.Y) * 1f);
        Assert.Equal(1f, across / down, 3);
        Assert.Equal(1f, q.Uv0.X + q.Uv1.X, 4);
        Assert.Equal(1f, q.Uv0.Y + q.Uv1.Y, 4);
        Assert.True(q.Uv0.X >= 0 && q.Uv0.Y >= 0 && q.Uv1.X <= 1 && q.Uv1.Y <= 1);
    }
}
