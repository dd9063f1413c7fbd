using LittleFixes.Engine.Platform;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private Haptics? _haptics;
    private LinkOpener? _linkOpener;
    private IDesktopWindow? _window;

    /// <summary>Vibration; on the desktop a log line.</summary>
    public Haptics Haptics => _haptics ??= new Haptics(this);

    /// <summary>Opens web pages in the player's browser.</summary>
    public LinkOpener LinkOpener => _linkOpener ??= new LinkOpener(this);

    /// <summary>The desktop window (full screen, its size); a virtual one of the screen's size until the host gives the real one.</summary>
    public IDesktopWindow Window
    {
        get => _window ??= new VirtualWindow(() => (Graphics.Width, Graphics.Height));
        set => _window = value;
    }
}
