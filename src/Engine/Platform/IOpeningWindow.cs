namespace LittleFixes.Engine.Platform;

/// <summary>
/// A window made before it opens. Opening holds the main thread a while (a fifth of a second under a
/// virtual screen), so the host and its first scene can be built meanwhile on a worker; nothing draws,
/// reads input or asks the screen's size until <see cref="OpenWindow"/> has returned.
/// </summary>
public interface IOpeningWindow
{
    bool IsOpen { get; }

    /// <summary>Opens the window, on the main thread; throws when no window can be opened (no display).</summary>
    void OpenWindow();
}
