using System.Diagnostics;

namespace LittleFixes.Engine.Hosting;

/// <summary>
/// The frame loop around one runtime on one platform: events, the script's input, tick, draw, present.
/// The run ends when the window is closed, the script ends or quits, or a script line fails; every end
/// is a loss of focus first (that is when the game saves), then the store is flushed.
///
/// Exit codes: 0 for a finished script, a quit or a closed window; 1 for a failing script line (or a
/// window closed before its script finished).
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int ExitOk = 0;
    public const int ExitScriptFailed = 1;

    private readonly TextWriter _errors;
    private readonly VirtualWallClock? _virtualClock;
    // A window recording a session ticks its game on the replay's clock, a headless frame each frame, so
    // the replay meets every animation, tween and wait where the recorded run met it.
    private readonly bool _tickLikeAReplay;
    private readonly IDisposable? _folderLock;
    private int _frameRate = int.MinValue;
    private bool _networkPaced;
    private bool _rendered;
    private long _pacedSince;
    private double _pacedSeconds;
    private int _errorsSeen;
    private int _keptAtFrame;

    public GameHost(IPlatform platform, GameHostOptions options)
    {
        Platform = platform;
        _folderLock = options.DataFolderLock;
        _errors = options.ErrorOutput ?? Console.Error;
        Runtime = new Runtime(new AssetDatabase(options.AssetsDirectory), platform.Graphics, options.Log)
        {
            DataDirectory = options.DataDirectory,
        };
        if (options.Prefs != null) Runtime.Prefs = options.Prefs;
        if (platform is Platform.IDesktopWindow window) Runtime.Window = window;
        var clock = options.Clock ?? (platform.IsHeadless ? new VirtualWallClock(DateTime.UtcNow, TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow)) : null);
        if (clock != null) Runtime.Clock = clock;
        _virtualClock = platform.IsHeadless ? clock as VirtualWallClock : null;
        if (options.Script != null)
            Script = new ScriptRunner(options.Script, Runtime, platform, options.Hooks, options.StateOutput ?? Console.Out);
        _tickLikeAReplay = options.RecordTo != null && !platform.IsHeadless;
        if (options.RecordTo != null || options.KeepRecentInput)
        {
            Runtime.Recorder = new InputRecorder(Runtime, options.RecordTo, options.Hooks);
            _errorsSeen = Runtime.Log.FaultCount;
        }
    }

    public IPlatform Platform { get; }
    public Runtime Runtime { get; }
    public ScriptRunner? Script { get; }
    public bool IsRunning { get; private set; } = true;
    public int ExitCode { get; private set; }

    /// <summary>Opens a scene file by resource path ("Scenes/Sample"); a missing or broken one is reported and the empty scene stays.</summary>
    public bool OpenScene(string resourcePath, int buildIndex = -1) => BuildScene(resourcePath) is { } built && OpenScene(built, buildIndex);

    /// <summary>
    /// Reads and builds a scene file by resource path without opening it; null when it is missing or broken
    /// (reported). A worker may do it while the main thread waits for the window to open, so long as nothing
    /// else uses the runtime until it is done.
    /// </summary>
    public BuiltScene? BuildScene(string resourcePath)
    {
        var file = Runtime.Assets.LoadSceneFile(resourcePath);
        return file != null ? Runtime.Scenes.Build(file) : null;
    }

    /// <summary>Opens a scene <see cref="BuildScene"/> built.</summary>
    public bool OpenScene(BuiltScene built, int buildIndex = -1)
    {
        Runtime.Scenes.Open(built, buildIndex);
        return true;
    }

    /// <summary>Runs until the run ends and returns the exit code. Headless without a script it shows one frame and ends.</summary>
    public int Run()
    {
        try
        {
            while (Step())
                if (Platform.IsHeadless && Script == null) Stop(ExitOk);
        }
        finally
        {
            // An escaping fault still ends the app, and the player's progress is still saved.
            if (IsRunning) Stop(ExitScriptFailed);
        }
        return ExitCode;
    }

    /// <summary>One frame of the loop; false once the run has ended.</summary>
    public bool Step()
    {
        if (!IsRunning) return false;
        if (Platform.CloseRequested)
        {
            if (Script != null && !Script.IsDone)
            {
                _errors.WriteLine($"line {Script.CurrentLine}: the window was closed before the script finished");
                Stop(ExitScriptFailed);
            }
            else Stop(ExitOk);
            return false;
        }

        int wanted = Runtime.Time.TargetFrameRate;
        if (wanted != _frameRate)
        {
            _frameRate = wanted;
            Platform.SetTargetFrameRate(wanted);
        }

        float dt = Platform.NextFrame();
        if (_tickLikeAReplay) dt = HeadlessPlatform.FrameSeconds;
        if (Platform.IsHeadless) KeepBehindTheNetwork(dt);
        int focusChanges = Runtime.FocusChanges;
        Platform.PollEvents(Runtime, feedRealInput: Script == null);
        // NOTE: the script starts once the first frame is shown, so its first command meets a started scene.
        if (Script != null && Runtime.Time.FrameCount > 0)
        {
            var step = Script.BeforeFrame(dt);
            if (step != ScriptStep.Running)
            {
                if (step == ScriptStep.Failed) _errors.WriteLine(Script.Failure!.Message);
                Stop(step == ScriptStep.Failed ? ExitScriptFailed : ExitOk);
                return false;
            }
        }

        if (Runtime.Recorder is { } recorder)
        {
            recorder.BeforeTick(Runtime.Time.FrameCount + 1, dt);
            KeepInputAfterErrors(final: false);
        }
        _virtualClock?.Advance(dt);
        // Between the last frame's drawing and this tick only input was fed, unless focus changed or the
        // script called into the game: then the interface is laid out afresh.
        bool unchanged = _rendered && Runtime.FocusChanges == focusChanges && Script?.RanGameCode != true;
        Runtime.Tick(dt, unchanged);
        Runtime.Render();
        _rendered = true;
        Platform.KeepFrame = Script?.ScreenshotAhead ?? false;
        Platform.InBackground = !Runtime.HasFocus;
        Platform.Present();
        return true;
    }

    // Headless frames come at once, but a reply takes real time. While a request is in flight each frame
    // waits until as much real time has passed as virtual time since the request went out (or until nothing
    // is in flight), so a reply arrives at the same game moment as in a window, and a server that hangs holds
    // the run up to the time-out. With nothing in flight frames run free and exactly as before.
    private void KeepBehindTheNetwork(float dt)
    {
        var http = Runtime.Http;
        if (http.InFlight == 0)
        {
            _networkPaced = false;
            return;
        }
        if (!_networkPaced)
        {
            _networkPaced = true;
            _pacedSince = Stopwatch.GetTimestamp();
            _pacedSeconds = 0;
        }
        _pacedSeconds += dt;
        while (http.InFlight > 0)
        {
            double ahead = _pacedSeconds - Stopwatch.GetElapsedTime(_pacedSince).TotalSeconds;
            if (ahead <= 0) return;
            http.WaitForAnyToFinish(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>Ends the run: focus lost (the game saves), the store flushed.</summary>
    public void Stop(int exitCode)
    {
        if (!IsRunning) return;
        IsRunning = false;
        ExitCode = exitCode;
        // The recording ends where the run did; the loss of focus that ends every run is the replay's own.
        Runtime.Recorder?.Close(Runtime.Time.FrameCount);
        KeepInputAfterErrors(final: true);
        Runtime.SetFocus(false);
        try { Runtime.Prefs.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"the saved data in {Runtime.DataDirectory} could not be written: {e.Message}");
        }
    }

    // A fault on the log (a refused file, code that threw) keeps the last minute of input beside
    // game.log, so the bug report of a player replays up to it: at once, then at most once a second while
    // errors go on, and once more as the run ends.
    private void KeepInputAfterErrors(bool final)
    {
        int errors = Runtime.Log.FaultCount;
        if (errors == _errorsSeen) return;
        if (!final && _keptAtFrame > 0 && Runtime.Time.FrameCount - _keptAtFrame < 60) return;
        KeepRecentInput("a fault was logged");
    }

    /// <summary>Writes the last minute of input beside game.log and names it in the log; false when nothing records.</summary>
    public bool KeepRecentInput(string why)
    {
        if (Runtime.Recorder is not { } recorder) return false;
        var path = recorder.KeepRecent(Runtime.DataDirectory, why);
        if (path == null) return false;
        _errorsSeen = Runtime.Log.FaultCount;
        _keptAtFrame = Math.Max(1, Runtime.Time.FrameCount);
        Runtime.Log.Info($"the last {InputRecorder.RecentSeconds:0} s of input are kept in {path} ({why}); replay it with --headless --script");
        return true;
    }

    public void Dispose()
    {
        Runtime.Recorder?.Dispose();
        Runtime.Audio.Close();
        Runtime.Http.Dispose();
        Platform.Dispose();
        _folderLock?.Dispose();
    }
}
