namespace LittleFixes.Engine.Platform;

/// <summary>
/// The backend without a window: a virtual screen that draws nothing, fixed frames of 1/60 of a virtual
/// second returned at once (no sleeping), and no real input. Tests and scripted runs that need no pixels
/// use it; a frame rate the game asks for changes nothing here, so a scripted second is always 60 frames.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    public const int FramesPerSecond = 60;
    public const float FrameSeconds = 1f / FramesPerSecond;
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    private readonly NullGraphics _graphics;

    public HeadlessPlatform(int width = DefaultWidth, int height = DefaultHeight)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a screen of {width}x{height} has no pixels");
        _graphics = new NullGraphics(width, height);
    }

    public IGraphics Graphics => _graphics;
    public bool IsHeadless => true;
    public bool CloseRequested => false;

    /// <summary>Frames shown so far, so a test can see the loop ran.</summary>
    public int PresentedFrames { get; private set; }

    public float NextFrame() => FrameSeconds;

    public void PollEvents(Runtime runtime, bool feedRealInput) { }

    public void Present() => PresentedFrames++;

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "screenshot needs a window (run without --headless)";
        return false;
    }

    public void SetTargetFrameRate(int fps) { }

    public void Dispose() { }
}
