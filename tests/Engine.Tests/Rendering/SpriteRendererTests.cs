/*
 * Checks what a sprite renderer sends to the screen: corner positions, texture coordinates, tint
 * and texture reuse. Each test builds its own RenderStage, adds sprites, runs Frame and reads the
 * quads its graphics recorded. Frame clears the recorder before it ticks and renders, so the lists
 * hold the latest frame alone. Expected pixels follow from 150 px a unit, the origin at (540, 960)
 * and y growing down the screen.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

public class SpriteRendererTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // A 1 x 0.5 unit sprite with its object at (1, 2); the screen is 1080x1920 at 150 px a unit.
    [Theory]
    [InlineData(0f, 0f, 690f, 585f, 840f, 660f)]
    [InlineData(0.5f, 0.5f, 615f, 622.5f, 765f, 697.5f)]
    [InlineData(1f, 1f, 540f, 660f, 690f, 735f)]
    public void QuadCornersLandOnTheScreenAroundThePivot(float pivotX, float pivotY, float topLeftX, float topLeftY, float bottomRightX, float bottomRightY)
    {
        var stage = new RenderStage();
        stage.AddSprite("block", new Vector3(1, 2, 0), sprite: RenderStage.Block(1, 0.5f, new Vector2(pivotX, pivotY)));

        stage.Frame();

        var q = Assert.Single(stage.Graphics.Quads).Quad;
        // The object at (1, 2) lands on pixel (540 + 150, 960 - 300) = (690, 660), and the quad is
        // 150 x 75 px. With pivot (0, 0) that point is the bottom left corner, so y runs from 585
        // to 660.
        Near(new(topLeftX, topLeftY), q.P0);
        Near(new(bottomRightX, topLeftY), q.P1);
        Near(new(bottomRightX, bottomRightY), q.P2);
        Near(new(topLeftX, bottomRightY), q.P3);
        Near(Vector2.Zero, q.Uv0);
        Near(Vector2.One, q.Uv1);
    }

    [Fact]
    public void ARotatedParentTurnsTheQuadAboutThePivot()
    {
        var stage = new RenderStage();
        var parent = stage.Runtime.CreateObject("arm");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        parent.Transform.LocalRotation = 90;
        stage.AddSprite("hand", new Vector3(1, 0, 0), parent.Transform, RenderStage.Block(1, 0.5f, Vector2.Zero));

        stage.Frame();

        // The child sits at world (1, 1); its x axis now points up the screen.
        var q = Assert.Single(stage.Graphics.Quads).Quad;
        // The sprite's top left, (0, 0.5) from the pivot, turns to (-0.5, 0): world (0.5, 1),
        // pixel (615, 810). Corners keep their order in the sprite, so P0 is now at the bottom
        // left on screen.
        Near(new(615, 810), q.P0);
        Near(new(615, 660), q.P1);
        Near(new(690, 660), q.P2);
        Near(new(690, 810), q.P3);
    }

    [Fact]
    public void FlipsSwapTextureCoordinatesAndTintPassesThrough()
    {
        var stage = new RenderStage();
        var r = stage.AddSprite("sign", Vector3.Zero);
        r.FlipX = true;
        r.Color = new Color(1, 0.5f, 0.25f, 0.5f);

        stage.Frame();

        var call = Assert.Single(stage.Graphics.Quads);
        Near(new(1, 0), call.Quad.Uv0);
        Near(new(0, 1), call.Quad.Uv1);
        Assert.Equal(r.Color, call.Tint);
    }

    [Fact]
    public void ASpriteTextureIsMadeOnceAndReused()
    {
        var stage = new RenderStage();
        var sprite = RenderStage.Block();
        stage.AddSprite("a", Vector3.Zero, sprite: sprite);
        stage.AddSprite("b", Vector3.One, sprite: sprite);

        stage.Frame();
        // Read the count now, because the next Frame clears the list.
        int created = stage.Graphics.Created.Count;
        stage.Frame();

        Assert.Equal(1, created);
        Assert.Empty(stage.Graphics.Created);
        Assert.Same(stage.Graphics.Quads[0].Texture, stage.Graphics.Quads[1].Texture);
    }
}
