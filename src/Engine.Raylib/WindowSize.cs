namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The sizes a desktop window may take: never smaller than the game's layout needs, never larger than
/// the room the monitor leaves. raylib reports the whole monitor, not the part the desktop's panels and
/// the window's title bar leave free, so that room is the monitor less <see cref="DecorationWidth"/> by
/// <see cref="DecorationHeight"/> pixels.
/// </summary>
public static class WindowSize
{
    /// <summary>The smallest window: below it the landscape layout's panels and the phone layout's rows no longer fit.</summary>
    public const int MinWidth = 360, MinHeight = 360;

    /// <summary>What a desktop usually takes from the monitor around a window: a panel and a title bar (the sides are free).</summary>
    public const int DecorationWidth = 0, DecorationHeight = 96;

    /// <summary>
    /// The size to open at for an asked size on a monitor of the given size (0 when unknown), both in the
    /// same pixels: shrunk, keeping its shape, until it fits the monitor's free room, and never below the
    /// minimum. <paramref name="clamped"/> says it had to shrink.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, out bool clamped)
    {
        clamped = false;
        width = System.Math.Max(1, width);
        height = System.Math.Max(1, height);
        int roomW = monitorWidth - DecorationWidth, roomH = monitorHeight - DecorationHeight;
        if (monitorWidth > 0 && monitorHeight > 0 && roomW > 0 && roomH > 0 && (width > roomW || height > roomH))
        {
            // The side that meets the room takes all of it; the other keeps the shape, rounded down.
            if ((long)roomW * height <= (long)roomH * width)
            {
                height = (int)System.Math.Max(1, (long)height * roomW / width);
                width = roomW;
            }
            else
            {
                width = (int)System.Math.Max(1, (long)width * roomH / height);
                height = roomH;
            }
            clamped = true;
        }
        return (System.Math.Max(MinWidth, width), System.Math.Max(MinHeight, height));
    }
}
