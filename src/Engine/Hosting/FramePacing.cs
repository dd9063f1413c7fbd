namespace LittleFixes.Engine.Hosting;

/// <summary>
/// How fast a window draws. Never faster than the display shows frames (60 a second when it does not say),
/// however many the game asks for, since a frame nobody sees only burns a core, and a driver or virtual
/// screen that ignores vsync would otherwise run the loop flat out. In the background (focus lost, or
/// minimised), or while nothing on screen changes, only a few frames a second are drawn.
/// </summary>
public static class FramePacing
{
    /// <summary>The refresh assumed when the display does not report one.</summary>
    public const int DefaultRefreshRate = 60;

    /// <summary>Frames a second drawn in the background while something moves.</summary>
    public const double BackgroundFramesPerSecond = 4;

    /// <summary>Frames a second drawn while the frame stays the same: the screen is repainted now and then all the same.</summary>
    public const double StillFramesPerSecond = 1;

    /// <summary>
    /// Seconds from one frame to the next: the game's wish (<see cref="GameTime.TargetFrameRate"/>, 0 or less
    /// for "as fast as the display"), held to the display's refresh.
    /// </summary>
    public static double FrameSeconds(int targetFrameRate, int refreshRate)
    {
        // A reading outside what displays do is no reading.
        int display = refreshRate is >= 20 and <= 1000 ? refreshRate : DefaultRefreshRate;
        int fps = targetFrameRate > 0 ? System.Math.Min(targetFrameRate, display) : display;
        return 1.0 / fps;
    }
}

/// <summary>
/// Frame starts on a fixed grid of <c>interval</c> seconds, so frames come at an even rate even though a
/// sleep wakes a little early or late. A loop that falls more than a frame behind (a long load) starts the
/// grid again from now instead of hurrying to catch up.
/// </summary>
public sealed class FrameDeadline
{
    private double _next = double.NaN;

    /// <summary>Seconds to wait from <paramref name="now"/> until this frame may start; the next one is due an interval after it.</summary>
    public double Delay(double now, double interval)
    {
        if (double.IsNaN(_next) || now - _next > interval) _next = now;
        double wait = System.Math.Max(0, _next - now);
        _next += interval;
        return wait;
    }
}

/// <summary>
/// Which presented frames are drawn. A frame that differs from the one on screen is drawn at once while the
/// app is in front; in the background at most <see cref="FramePacing.BackgroundFramesPerSecond"/>; a frame
/// the same as the one on screen only as a repaint now and then. A forced frame (a screenshot wants it) is always drawn.
/// </summary>
public sealed class DrawGate
{
    private double _lastDraw = double.NegativeInfinity;

    public bool ShouldDraw(double now, bool changed, bool background, bool forced)
    {
        double since = now - _lastDraw;
        bool draw = forced
            || (changed && (!background || since >= 1 / FramePacing.BackgroundFramesPerSecond))
            || since >= 1 / FramePacing.StillFramesPerSecond;
        if (draw) _lastDraw = now;
        return draw;
    }
}
