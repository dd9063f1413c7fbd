namespace LittleFixes.Engine.Platform;

/// <summary>
/// What a host loop needs of a backend: a screen to draw on, real input, frame pacing and screenshots.
/// The window backend and the headless one both implement it.
/// </summary>
public interface IPlatform : IDisposable
{
    IGraphics Graphics { get; }
    bool IsHeadless { get; }
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Waits for the next frame as the platform paces it and returns its length in real seconds.</summary>
    float NextFrame();

    /// <summary>Reads window events; feeds the real pointer and keys to the runtime's input unless a script drives it.</summary>
    void PollEvents(Runtime runtime, bool feedRealInput);

    /// <summary>Shows what the runtime drew this frame.</summary>
    void Present();

    /// <summary>Writes the last presented frame as a PNG; false with a reason when the platform has no pixels.</summary>
    bool TrySaveScreenshot(string path, out string error);

    /// <summary>The frame rate the game asks for (<see cref="GameTime.TargetFrameRate"/>); a window holds it to the display's refresh.</summary>
    void SetTargetFrameRate(int fps);

    /// <summary>
    /// Set by the host before each <see cref="Present"/>: a screenshot may be asked for before the next frame,
    /// so this one must be drawn and kept. Nothing is copied for screenshots otherwise.
    /// </summary>
    bool KeepFrame { set { } }

    /// <summary>Set by the host before each <see cref="Present"/>: the app has lost focus, so a window may draw only a few frames a second.</summary>
    bool InBackground { set { } }
}
