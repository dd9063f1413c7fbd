namespace LittleFixes.Engine.Raylib;

/// <summary>
/// Whether a window can be asked for at all. NOTE: raylib's InitWindow does not return when its window system
/// cannot start (no X display: a game started over a plain terminal session): it goes on to set up GL and
/// crashes the process, so the game asks first and says why in one line instead. The window library speaks
/// X11 only; a Wayland desktop gives its programs an X display (DISPLAY) through XWayland.
/// </summary>
internal static class DisplayCheck
{
    public static void EnsureDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        throw new InvalidOperationException("there is no display to open a window on (DISPLAY is not set); --headless runs without one");
    }
}
