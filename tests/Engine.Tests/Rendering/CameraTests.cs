/*
 * Checks a camera's mapping between screen pixels and world units, and how the runtime picks its
 * main camera. A fresh TestRuntime is built for each case, since xUnit makes a new instance per
 * test, and Dispose tears it down. The mapping test sets the screen size before adding the camera,
 * then compares known points and round trips.
 */
using System.Numerics;

namespace LittleFixes.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(768, 1024)]
    public void ScreenAndWorldRoundTripAtEveryScreenSize(int width, int height)
    {
        _t.Graphics.Width = width;
        _t.Graphics.Height = height;
        var cam = _t.AddCamera(new Vector2(2, -1), size: 5);

        // The centre of the screen is the camera; the top edge is size units above it, whatever the shape.
        Assert.Equal(new Vector2(2, -1), cam.ScreenToWorld(new Vector2(width / 2f, height / 2f)));
        var topLeft = cam.ScreenToWorld(Vector2.Zero);
        Assert.Equal(4f, topLeft.Y, 4);
        // At 1080 by 1920 the half width is 5 * 1080 / 1920 = 2.8125, so the left edge is x =
        // -0.8125.
        Assert.Equal(2 - 5f * width / height, topLeft.X, 4);
        Assert.Equal(5f * width / height, cam.HalfWidth, 4);
        Assert.Equal(height / 10f, cam.PixelsPerUnit, 4);

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(3.25f, -4.5f), new Vector2(-7, 2.5f) })
        {
            var back = cam.ScreenToWorld(cam.WorldToScreen(p));
            Assert.True(Vector2.Distance(p, back) < 1e-4f, $"{p} came back as {back}");
        }
        var pixel = new Vector2(width * 0.2f, height * 0.9f);
        // This tolerance is in pixels, looser because a unit spans 96 to 192 of them here.
        Assert.True(Vector2.Distance(pixel, cam.WorldToScreen(cam.ScreenToWorld(pixel))) < 1e-2f);

        // Screen y grows downward while world y grows upward.
        Assert.True(cam.WorldToScreen(new Vector2(2, 0)).Y < cam.WorldToScreen(new Vector2(2, -2)).Y);
    }

    [Fact]
    public void MainCameraIsTheOneTaggedSoElseTheFirstLiveOne()
    {
        Assert.Null(_t.Runtime.MainCamera);
        var plain = _t.Create("Plain").AddComponent<Camera>();
        Assert.Same(plain, _t.Runtime.MainCamera);
        var main = _t.AddCamera(Vector2.Zero);
        Assert.Same(main, _t.Runtime.MainCamera);
        // Deactivating the object is enough to lose the role, with no removal needed.
        main.GameObject.SetActive(false);
        Assert.Same(plain, _t.Runtime.MainCamera);
    }
}
