using System.Globalization;
using System.Text.Json;
using LittleFixes.Game.App;

namespace LittleFixes.Game.Tests.TestSupport;

/// <summary>
/// One level of the game's own catalogue played headless, frame by frame, by whoever holds it (the frame
/// benchmarks, which link this file, and the warm-frame tests): the real app opened with the level chosen and ads off, a script of
/// the level's solution (or of nothing) played through real input, then frames of a level left idle or of
/// its win looping for as long as the holder steps. Reads the app's own Assets folder.
/// </summary>
public sealed class LevelSession : IDisposable
{
    // The start-up bar takes 3.3 s; a level chosen with --level is on screen as the gameplay scene starts.
    private const string ToTheLevel = "wait 3.6";
    // Far more frames than anyone steps (a day of game time, the longest a command may wait); the script never ends on its own.
    private const string Forever = "wait 86400";

    private readonly string _dir;
    private readonly int _idleLine, _finalLine, _lastLine;

    private LevelSession(GameHost host, string dir, int idleLine, int finalLine, int lastLine)
    {
        _finalLine = finalLine;
        Host = host;
        _dir = dir;
        _idleLine = idleLine;
        _lastLine = lastLine;
    }

    public GameHost Host { get; }

    /// <summary>Every row of the catalogue in Assets/TextAsset/Level.json: its level number (from 1) and its template.</summary>
    public static IReadOnlyList<(int Level, int Template)> Catalogue(string? assets = null)
    {
        var file = Path.Combine(assets ?? GameLauncher.DefaultAssetsDirectory, "TextAsset", "Level.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var rows = new List<(int, int)>();
        foreach (var row in doc.RootElement.GetProperty("info").EnumerateArray())
            rows.Add((rows.Count + 1, row.GetProperty("prefab").GetInt32()));
        return rows;
    }

    /// <summary>The home screen, once the start-up bar is through: no level chosen, left alone.</summary>
    public static LevelSession OpenHome(string? assets = null) => Open(0, 0, solve: false, assets: assets);

    /// <summary>
    /// Opens the level (0: none, the home screen): it is left alone for <paramref name="idleSeconds"/>, then, with <paramref name="solve"/>,
    /// its solution is played. Logging goes to game.log only, so a long run of frames keeps the console quiet.
    /// <paramref name="screen"/> ("1280x720") is the virtual screen, the phone's 1080x1920 when not given.
    /// </summary>
    public static LevelSession Open(int level, int template, bool solve, float idleSeconds = 0, string? assets = null, string? screen = null)
    {
        assets ??= GameLauncher.DefaultAssetsDirectory;
        var dir = Directory.CreateTempSubdirectory("lf-level-").FullName;
        var lines = new List<string> { ToTheLevel };
        if (idleSeconds > 0) lines.Add("wait " + idleSeconds.ToString(CultureInfo.InvariantCulture));
        int idleLine = lines.Count;
        if (solve) lines.AddRange(File.ReadAllLines(Path.Combine(assets, "Level", $"level{template}.solution")));
        // The solution's last command: the wait that sees the last step's answer through to the win.
        int finalLine = lines.FindLastIndex(l => l.Trim() is { Length: > 0 } t && t[0] != '#') + 1;
        lines.Add(Forever);
        string script = Path.Combine(dir, "play.script");
        File.WriteAllLines(script, lines);
        string settings = Path.Combine(dir, "ad-free.json");
        File.WriteAllText(settings, """{ "TestFeature": { "OFF_ads": true } }""");
        var errors = new StringWriter();
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script, "--settings", settings };
        if (level > 0) args.AddRange(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        if (screen != null) args.AddRange(["--screen", screen]);
        var host = GameLauncher.Open([.. args], TextWriter.Null, errors, out int code, assets)
            ?? throw new InvalidOperationException($"level {level} did not open (exit {code}): {errors}");
        host.Runtime.Log.ConsoleEnabled = false;
        return new LevelSession(host, dir, idleLine, finalLine, lines.Count);
    }

    /// <summary>Steps until the level is on screen and its idle wait has begun.</summary>
    public void PlayIdle()
    {
        while (Host.Script!.CurrentLine < _idleLine) Frames(1);
    }

    /// <summary>Steps until the script's last command before its endless wait has begun (with a solution: the wait for the win).</summary>
    public void PlayToFinalCommand()
    {
        while (Host.Script!.CurrentLine < _finalLine) Frames(1);
    }

    /// <summary>The win panel is up and the level says its win zoom is done (and perhaps the panel too).</summary>
    public bool Won =>
        GameController.instance.Alive() && GameController.instance!.Win is { ActiveInHierarchy: true }
        && GameController.instance.currentLevel is { ResultStatus_: >= ResultStatus.FinishZoomCam };

    /// <summary>Steps until the script has played everything before its endless wait: the level is on screen, or solved.</summary>
    public void PlayScript()
    {
        while (Host.Script!.CurrentLine < _lastLine) Frames(1);
    }

    /// <summary>Steps frames; throws if the run has ended (a script line failed).</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            if (!Host.Step()) throw new InvalidOperationException($"the run ended: {Host.Script?.Failure?.Message}");
    }

    public void Dispose()
    {
        Host.Stop(GameHost.ExitOk);
        Host.Dispose();
        EventController.CloseServices(TimeSpan.Zero);
        GameStatics.Reset();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
