namespace LittleFixes.Engine.Platform;

/// <summary>
/// The desktop window's own manners: full screen and the size it has when it is not full screen. A
/// headless run has a <see cref="VirtualWindow"/> that keeps the same state without a screen, so the
/// game's keys for it can be tested.
/// </summary>
public interface IDesktopWindow
{
    bool IsFullScreen { get; }

    /// <summary>Full screen on, or back to the window as it was.</summary>
    void ToggleFullScreen();

    /// <summary>The window's size when it is not full screen, in the units it was opened with.</summary>
    (int Width, int Height) WindowedSize { get; }
}

/// <summary>A window without a screen: full screen is a flag, the size the virtual screen's.</summary>
internal sealed class VirtualWindow : IDesktopWindow
{
    private readonly Func<(int, int)> _size;

    public VirtualWindow(Func<(int, int)> size) => _size = size;

    public bool IsFullScreen { get; private set; }

    public void ToggleFullScreen() => IsFullScreen = !IsFullScreen;

    public (int Width, int Height) WindowedSize => _size();
}
