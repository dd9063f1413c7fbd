using LittleFixes.Engine.Platform;

namespace LittleFixes.Engine.Core;

public sealed partial class Runtime
{
    private Haptics? _haptics;
    private LinkOpener? _linkOpener;

    /// <summary>Vibration; on the desktop a log line.</summary>
    public Haptics Haptics => _haptics ??= new Haptics(this);

    /// <summary>Opens web pages in the player's browser.</summary>
    public LinkOpener LinkOpener => _linkOpener ??= new LinkOpener(this);
}
