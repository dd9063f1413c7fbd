using LittleFixes.Engine.Raylib;

namespace LittleFixes.Game.Tests.App;

/// <summary>The size a desktop window opens at, for the size asked (the last window, or --screen) and the monitor it is on.</summary>
public sealed class WindowSizeTests
{
    [Theory]
    // asked, monitor (0: unknown), opens at, shrunk
    [InlineData(540, 960, 1920, 1080, 540, 960, false)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720, false)]
    [InlineData(1280, 720, 1280, 1024, 1280, 720, false)]
    // Larger than the room the monitor leaves (less its panels and the title bar): shrunk, keeping its shape.
    [InlineData(1080, 1920, 1920, 1080, 553, 984, true)]
    [InlineData(3840, 2160, 1920, 1080, 1749, 984, true)]
    [InlineData(1920, 1080, 1920, 1080, 1749, 984, true)]
    // A whole monitor's width of a narrow strip: held to the smallest window the layout takes.
    [InlineData(4000, 300, 1920, 1080, 1920, 360, true)]
    // Too small for the layout: grown to the smallest window.
    [InlineData(200, 300, 1920, 1080, 360, 360, false)]
    // Nothing known of the monitor: as asked.
    [InlineData(5000, 3000, 0, 0, 5000, 3000, false)]
    public void A_window_fits_the_screen_and_the_layout(int w, int h, int monitorW, int monitorH, int openW, int openH, bool shrunk)
    {
        var (width, height) = WindowSize.Fit(w, h, monitorW, monitorH, out bool clamped);
        Assert.Equal((openW, openH), (width, height));
        Assert.Equal(shrunk, clamped);
    }
}
