using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace LittleFixes.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable window of the size and title the game asks for, vsync, 4x multisampling
/// when asked for, the mouse as the player's finger, keys and typed text, focus changes, and PNG screenshots
/// of the last presented frame. Escape is left to the game (raylib would close the window on it).
/// A frame goes: <see cref="NextFrame"/>, <see cref="PollEvents"/>, the runtime's tick and render,
/// <see cref="Present"/>.
///
/// The window paces its own frames (see <see cref="FramePacing"/>): it sleeps to each frame's start, on a
/// grid of the game's frame rate held to the display's refresh, since vsync is not honoured everywhere (a
/// virtual screen, some drivers and compositors). Every frame ticks; a frame is drawn only when it shows
/// something new, and in the background only a few times a second.
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDesktopWindow, IOpeningWindow
{
    private readonly RaylibGraphics _graphics;
    private readonly Log? _log;
    private readonly System.Text.StringBuilder _typed = new();
    private RenderTexture2D _lastFrame;
    private bool _hasLastFrame;
    private bool? _focused;
    private bool _closeRequested;
    private bool _disposed;
    private bool _fullScreen;
    private int _windowedWidth, _windowedHeight;

    private readonly FrameDeadline _deadline = new();
    private readonly DrawGate _gate = new();
    private long _lastFrameStart;
    private int _targetFrameRate = 60;
    private int _refreshRate;

    private readonly string _title;
    private readonly int _askedWidth, _askedHeight;
    private readonly bool _multisampling;

    /// <summary>Opens the window (unless <paramref name="openNow"/> is false: then <see cref="OpenWindow"/> does); throws when no window can be opened (no display).</summary>
    /// <param name="glyphs">The code points the fonts hold from the start; any other is added the first time a frame draws it.</param>
    /// <param name="multisampling">4x multisampling: smoother edges of strokes and shapes, at a cost on every frame.</param>
    /// <param name="fontFiles">Font files, worked out on a worker, whose first atlases (of <paramref name="glyphs"/>) are packed on workers while the window opens.</param>
    public RaylibPlatform(string title, int width, int height, IReadOnlyList<GlyphRange> glyphs, Log? log = null, bool multisampling = false,
        Task<IReadOnlyList<string>>? fontFiles = null, bool openNow = true)
    {
        _log = log;
        _title = title;
        (_askedWidth, _askedHeight) = (width, height);
        _multisampling = multisampling;
        _graphics = new RaylibGraphics(new RaylibFonts(glyphs, log, fontFiles));
        // Before anything of raylib runs (the sound device may open on a worker while the window opens): its lines go to the log.
        NativeLogRouting.RouteRaylib(log);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (openNow) OpenWindow();
    }

    public bool IsOpen { get; private set; }

    public void OpenWindow()
    {
        if (IsOpen) return;
        // Opened hidden, so a window asked larger than the screen is made to fit before anyone sees it.
        // High DPI: on a scaled monitor the window is as big as the desktop scales windows, and the game
        // draws into every pixel of it (see RaylibGraphics), so text and art stay sharp.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.HighDpiWindow;
        if (_multisampling) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        DisplayCheck.EnsureDisplay();
        RL.InitWindow(System.Math.Max(1, _askedWidth), System.Math.Max(1, _askedHeight), _title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display?)");
        IsOpen = true;
        FitToMonitor(_askedWidth, _askedHeight);
        float units = DesktopUnitPixels();
        RL.SetWindowMinSize((int)(WindowSize.MinWidth * units), (int)(WindowSize.MinHeight * units));
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        RL.SetExitKey(KeyboardKey.Null);
        // raylib's own pacing would wait inside the swap, partly busy; the window waits in NextFrame instead.
        RL.SetTargetFPS(0);
        _refreshRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        _graphics.WindowOpened();
        _windowedWidth = RL.GetScreenWidth();
        _windowedHeight = RL.GetScreenHeight();
    }

    // The asked size (the player's last window, or --screen) in the desktop's units, shrunk to the monitor
    // it opened on: a window larger than the screen would run off it, and its size would be kept.
    private void FitToMonitor(int width, int height)
    {
        int monitor = RL.GetCurrentMonitor();
        var dpi = RL.GetWindowScaleDPI();
        float scale = dpi.X > 0 ? dpi.X : 1f;
        int monitorW = (int)(RL.GetMonitorWidth(monitor) / scale), monitorH = (int)(RL.GetMonitorHeight(monitor) / scale);
        var (w, h) = WindowSize.Fit(width, height, monitorW, monitorH, out bool clamped);
        if (w == RL.GetScreenWidth() && h == RL.GetScreenHeight()) return;
        if (clamped) _log?.Info($"window: {width}x{height} does not fit the screen ({monitorW}x{monitorH}); opening at {w}x{h}");
        float units = DesktopUnitPixels();
        RL.SetWindowSize((int)(w * units), (int)(h * units));
        var origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + System.Math.Max(0, (monitorW - w) / 2), (int)origin.Y + System.Math.Max(0, (monitorH - h) / 2));
    }

    /// <summary>The window's icon (title bar, task bar), from straight-alpha RGBA pixels.</summary>
    public unsafe void SetIcon(byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) return;
        fixed (byte* p = rgba)
            RL.SetWindowIcon(new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>The window's icon once <paramref name="icon"/> has drawn it (null: the system's icon stays); checked each frame.</summary>
    public void SetIconWhenDrawn(Task<byte[]?> icon, int width, int height) => _icon = (icon, width, height);

    private (Task<byte[]?> Pixels, int Width, int Height)? _icon;

    private void SetIconOnceDrawn()
    {
        if (_icon is not { } icon || !icon.Pixels.IsCompleted) return;
        _icon = null;
        // A fault was logged by whoever drew it; the window keeps the system's icon.
        if (icon.Pixels.IsCompletedSuccessfully && icon.Pixels.Result is { } rgba) SetIcon(rgba, icon.Width, icon.Height);
    }

    /// <summary>
    /// Once <paramref name="letters"/> is worked out (on a worker), after the first frame is shown, each font
    /// file's atlas takes them, one file a frame: the letters of the language on screen are then in place
    /// before a screen first shows them, and the first frame never waits for them.
    /// </summary>
    public void HoldLettersWhenReady(Task<(IReadOnlyList<string> FontFiles, IReadOnlyList<GlyphRange> Letters)> letters) => _letters = letters;

    private Task<(IReadOnlyList<string> FontFiles, IReadOnlyList<GlyphRange> Letters)>? _letters;
    private Queue<string>? _lettersFiles;

    private void HoldLettersOnceReady()
    {
        if (_letters is not { IsCompleted: true } pending) return;
        if (!pending.IsCompletedSuccessfully) { _letters = null; return; }
        _lettersFiles ??= new Queue<string>(pending.Result.FontFiles);
        if (_lettersFiles.Count == 0) { _letters = null; return; }
        _graphics.HoldLetters(_lettersFiles.Dequeue(), pending.Result.Letters);
    }

    public bool KeepFrame { private get; set; }
    public bool InBackground { private get; set; }

    public bool IsFullScreen => _fullScreen;

    public (int Width, int Height) WindowedSize
    {
        get
        {
            if (!_fullScreen)
            {
                _windowedWidth = RL.GetScreenWidth();
                _windowedHeight = RL.GetScreenHeight();
            }
            return (_windowedWidth, _windowedHeight);
        }
    }

    // NOTE: borderless full screen over the whole monitor, not a change of video mode: switching back is
    // instant and the other windows of the desktop stay as they were. raylib restores the window's size.
    public void ToggleFullScreen()
    {
        if (!_fullScreen)
        {
            _windowedWidth = RL.GetScreenWidth();
            _windowedHeight = RL.GetScreenHeight();
        }
        RL.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        _refreshRate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        _log?.Info(_fullScreen ? "window: full screen" : $"window: back to {_windowedWidth}x{_windowedHeight}");
    }

    public IGraphics Graphics => _graphics;
    public bool IsHeadless => false;
    public bool CloseRequested => _closeRequested;

    /// <summary>Sleeps until this frame's start is due and returns the real seconds since the last one started.</summary>
    public float NextFrame()
    {
        double interval = FramePacing.FrameSeconds(_targetFrameRate, _refreshRate);
        double wait = _deadline.Delay(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency, interval);
        // NOTE: a sleep wakes up to a millisecond late; the grid keeps the rate even, and the frame's length
        // below is what really passed, so game time follows real time.
        if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
        long now = Stopwatch.GetTimestamp();
        float dt = _lastFrameStart == 0 ? 1f / FramePacing.DefaultRefreshRate : (float)Stopwatch.GetElapsedTime(_lastFrameStart, now).TotalSeconds;
        _lastFrameStart = now;
        return dt > 0f ? dt : 1f / FramePacing.DefaultRefreshRate;
    }

    public void PollEvents(Runtime runtime, bool feedRealInput)
    {
        // The host ends the run on the next frame, and ending is a loss of focus: that is when the game saves.
        if (!_closeRequested && RL.WindowShouldClose()) _closeRequested = true;
        if (!feedRealInput) { DrainTyped(); return; }

        bool focused = RL.IsWindowFocused();
        // The first reading only sets the baseline: a window that opens behind another is no news.
        if (_focused != null && focused != _focused && !_closeRequested) runtime.SetFocus(focused);
        _focused = focused;

        var input = runtime.Input;
        input.FeedPointer(MouseInWindowPixels(), RL.IsMouseButtonDown(MouseButton.Left));
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f) input.FeedScroll(wheel);

        var keys = RaylibKeys.Map;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            if (RL.IsKeyPressed(rk) || RL.IsKeyPressedRepeat(rk)) input.FeedKey(key);
            input.FeedKeyHeld(key, RL.IsKeyDown(rk));
        }

        _typed.Clear();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) input.FeedText(_typed.ToString());
    }

    // What raylib's window sizes are counted in: the desktop's scaled units on macOS, pixels elsewhere
    // (where a high-DPI window is only made bigger when it opens).
    private static float DesktopUnitPixels()
    {
        if (OperatingSystem.IsMacOS()) return 1f;
        var dpi = RL.GetWindowScaleDPI();
        return dpi.X > 0 ? dpi.X : 1f;
    }

    // The pointer in the pixels the game draws in (raylib gives it in the desktop's units).
    private static Vector2 MouseInWindowPixels()
    {
        var p = RL.GetMousePosition();
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        if (sw <= 0 || sh <= 0) return p;
        return new Vector2(p.X * RL.GetRenderWidth() / sw, p.Y * RL.GetRenderHeight() / sh);
    }

    public void Present()
    {
        SetIconOnceDrawn();
        bool background = InBackground || RL.IsWindowMinimized();
        // A window made larger shows garbage where nothing was drawn yet; it is drawn at once.
        bool forced = KeepFrame || RL.IsWindowResized();
        double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        if (!_graphics.InFrame || !_gate.ShouldDraw(now, _graphics.FrameChanged, background, forced))
        {
            _graphics.SkipFrame();
            return;
        }
        _graphics.DrawRecorded();
        if (KeepFrame) KeepLastFrame();
        _graphics.EndDrawing();
        // After the frame is on screen: the first one never waits for the letters.
        HoldLettersOnceReady();
    }

    public bool TrySaveScreenshot(string path, out string error)
    {
        error = "";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = $"screenshot {path}: the file must end in .png"; return false; }
        if (!_hasLastFrame) { error = $"screenshot {path}: no frame has been shown yet"; return false; }
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"screenshot {path}: {e.Message}";
            return false;
        }
        var image = RL.LoadImageFromTexture(_lastFrame.Texture);
        // NOTE: GL keeps rows bottom up; the PNG wants them top down, and opaque.
        RL.ImageFlipVertical(ref image);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) error = $"screenshot {full}: could not write the file";
        return ok;
    }

    public void SetTargetFrameRate(int fps) => _targetFrameRate = fps;

    // The back buffer is gone after the swap, so a frame a screenshot may want is resolved into a texture
    // the size of the screen first; a screenshot taken between frames reads that.
    private void KeepLastFrame()
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        if (!_hasLastFrame || _lastFrame.Texture.Width != w || _lastFrame.Texture.Height != h)
        {
            if (_hasLastFrame) RL.UnloadRenderTexture(_lastFrame);
            _lastFrame = RL.LoadRenderTexture(w, h);
            _hasLastFrame = RL.IsRenderTextureValid(_lastFrame);
            if (!_hasLastFrame) { _log?.Error("screenshots: the window could not keep a copy of its frames"); return; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _lastFrame.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // NOTE: Raylib-cs 7.0.2 binds rlBlitFramebuffer without its arguments, so it is declared here.
    [System.Runtime.InteropServices.DllImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static void DrainTyped()
    {
        while (RL.GetCharPressed() > 0) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasLastFrame) RL.UnloadRenderTexture(_lastFrame);
        _graphics.Dispose();
        if (IsOpen) RL.CloseWindow();
    }
}
