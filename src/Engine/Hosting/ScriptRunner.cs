using System.Collections;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace LittleFixes.Engine.Hosting;

public enum ScriptStep
{
    /// <summary>The script needs this frame (and maybe more).</summary>
    Running,
    /// <summary>The last command is done.</summary>
    Finished,
    /// <summary>A quit command ended the run.</summary>
    Quit,
    /// <summary>A command failed; <see cref="ScriptRunner.Failure"/> says which line and why.</summary>
    Failed,
}

/// <summary>
/// Plays a script through real input, between frames. The host calls <see cref="BeforeFrame"/> before each
/// frame ticks, with that frame's length; the runner does commands until one needs the frame.
///
/// Frames taken: an input command (down, move, up, wdown, wmove, wup, key) takes the frame that delivers
/// it, so a down and an up are always at least a frame apart; click takes two (press, release); drag and
/// path take a press frame, the frames of their seconds, and a release frame; wait S takes the frames
/// that add up to S seconds (60 a second headless, real time in a window); frames N takes N. state,
/// focus, call, screenshot and quit take none and see the world as the last frame left it.
/// </summary>
public sealed class ScriptRunner
{
    // Slack for frame lengths summed in floating point: 60 frames of 1/60 s make a second.
    private const double Slack = 1e-6;

    private readonly Script _script;
    private readonly Runtime _runtime;
    private readonly IPlatform _platform;
    private readonly ScriptHooks _hooks;
    private readonly TextWriter _stateOutput;
    private readonly MemoryStream _stateBuffer = new();
    private int _next;
    private ScriptCommand? _current;
    private IEnumerator? _active;
    private float _frameSeconds;
    private bool _pointerDown;
    private bool _quit;
    private ScriptStep _result = ScriptStep.Running;

    public ScriptRunner(Script script, Runtime runtime, IPlatform platform, ScriptHooks? hooks, TextWriter stateOutput)
    {
        _script = script;
        _runtime = runtime;
        _platform = platform;
        _hooks = hooks ?? new ScriptHooks();
        _stateOutput = stateOutput;
    }

    /// <summary>The failing line and its reason once a command failed.</summary>
    public ScriptException? Failure { get; private set; }

    public bool IsDone => _result != ScriptStep.Running;

    /// <summary>
    /// A screenshot comes after the command now playing, with nothing between that takes a frame: it may
    /// read the frame about to be shown, so the window must keep that frame.
    /// </summary>
    public bool ScreenshotAhead
    {
        get
        {
            if (IsDone) return false;
            var commands = _script.Commands;
            for (int i = _next; i < commands.Count; i++)
            {
                switch (commands[i].Verb)
                {
                    case ScriptVerb.Screenshot: return true;
                    case ScriptVerb.State or ScriptVerb.Focus or ScriptVerb.Call: continue;
                    default: return false;
                }
            }
            return false;
        }
    }

    /// <summary>The line of the command being played, 0 before the first.</summary>
    public int CurrentLine => _current?.Line ?? 0;

    /// <summary>The last <see cref="BeforeFrame"/> ran game code (a call or a focus change), which may have changed anything.</summary>
    public bool RanGameCode { get; private set; }

    public ScriptStep BeforeFrame(float frameSeconds)
    {
        RanGameCode = false;
        if (IsDone) return _result;
        if (!_callsLookedUp) LookUpCallsAhead();
        _frameSeconds = frameSeconds;
        try
        {
            while (true)
            {
                if (_active != null)
                {
                    if (_active.MoveNext()) return ScriptStep.Running;
                    _active = null;
                }
                if (_quit) return _result = ScriptStep.Quit;
                if (_next >= _script.Commands.Count) return _result = ScriptStep.Finished;
                _current = _script.Commands[_next++];
                _active = Begin(_current);
            }
        }
        catch (ScriptException e)
        {
            Failure = e;
            _active = null;
            return _result = ScriptStep.Failed;
        }
    }

    /// <summary>Does an instant command now, or returns the frames of a longer one.</summary>
    private IEnumerator? Begin(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case ScriptVerb.Wait: return Wait(c.Numbers[0]);
            case ScriptVerb.Frames: return Frames((int)c.Numbers[0]);
            case ScriptVerb.Down: return Pointer(c.Point(0), true, world: false);
            case ScriptVerb.Move: return Pointer(c.Point(0), null, world: false);
            case ScriptVerb.Up: return Pointer(c.Point(0), false, world: false);
            case ScriptVerb.WorldDown: return Pointer(c.Point(0), true, world: true);
            case ScriptVerb.WorldMove: return Pointer(c.Point(0), null, world: true);
            case ScriptVerb.WorldUp: return Pointer(c.Point(0), false, world: true);
            case ScriptVerb.Drag: return Stroke(c.Numbers[4], new[] { c.Point(0), c.Point(2) });
            case ScriptVerb.Path:
            {
                var points = new Vector2[(c.Numbers.Length - 1) / 2];
                for (int i = 0; i < points.Length; i++) points[i] = c.Point(1 + 2 * i);
                return Stroke(c.Numbers[0], points);
            }
            case ScriptVerb.Click: return Click(c.Text);
            case ScriptVerb.ScrollTo: return ScrollTo(c.Text);
            case ScriptVerb.Key: return PressKey(c.Key);
            case ScriptVerb.Type: return TypeText(c.Text);
            case ScriptVerb.Focus: RanGameCode = true; _runtime.SetFocus(c.Flag); return null;
            case ScriptVerb.Call:
            {
                RanGameCode = true;
                var error = ScriptCall.Invoke(c.Text, _hooks.FindTypes);
                if (error != null) throw Fail(error);
                return null;
            }
            case ScriptVerb.Screenshot: Screenshot(c.Text); return null;
            case ScriptVerb.State: WriteState(); return null;
            case ScriptVerb.Quit: _quit = true; return null;
            case ScriptVerb.Until: return Until(c.Text, c.Value, c.Numbers[0]);
            default: throw Fail($"{c.Verb} cannot be played");
        }
    }

    // The classes the script's calls name are looked up on a worker once the first frame is shown, so a
    // call later costs what its operation does, not a walk over every loaded class (tens of milliseconds).
    private bool _callsLookedUp;

    private void LookUpCallsAhead()
    {
        _callsLookedUp = true;
        if (_hooks.FindTypes != ScriptCall.FindLoadedTypes) return;
        var names = new List<string>();
        foreach (var c in _script.Commands)
            if (c.Verb == ScriptVerb.Call && c.Text.LastIndexOf('.') is > 0 and var dot && !names.Contains(c.Text[..dot])) names.Add(c.Text[..dot]);
        if (names.Count > 0) Task.Run(() => { foreach (var n in names) ScriptCall.FindLoadedTypes(n); });
    }

    private ScriptException Fail(string reason) => new(_current?.Line ?? 0, reason);

    private IEnumerator Wait(double seconds)
    {
        double left = seconds;
        while (left > Slack)
        {
            left -= _frameSeconds;
            yield return null;
        }
    }

    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    /// <summary>Feeds one pointer change; a null <paramref name="down"/> moves without pressing or releasing.</summary>
    private IEnumerator Pointer(Vector2 at, bool? down, bool world)
    {
        Feed(world ? ToScreen(at) : at, down ?? _pointerDown);
        yield return null;
    }

    /// <summary>Press at the first point, then move frame by frame along the points at an even speed, then release at the last.</summary>
    private IEnumerator Stroke(float seconds, Vector2[] points)
    {
        var along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);

        Feed(ToScreen(points[0]), true);
        yield return null;
        double elapsed = 0;
        while (true)
        {
            elapsed += _frameSeconds;
            bool end = seconds <= 0 || elapsed >= seconds - Slack;
            float t = end ? 1f : (float)(elapsed / seconds);
            Feed(ToScreen(PointAlong(points, along, t)), true);
            yield return null;
            if (end) break;
        }
        Feed(ToScreen(points[^1]), false);
        yield return null;
    }

    private static Vector2 PointAlong(Vector2[] points, float[] along, float t)
    {
        float total = along[^1];
        if (t >= 1f || total <= 0f) return points[^1];
        float at = t * total;
        for (int i = 1; i < points.Length; i++)
        {
            if (at > along[i]) continue;
            float length = along[i] - along[i - 1];
            return length <= 0 ? points[i] : Vector2.Lerp(points[i - 1], points[i], (at - along[i - 1]) / length);
        }
        return points[^1];
    }

    private IEnumerator Click(string name)
    {
        var find = _hooks.FindClickTarget ?? throw Fail($"click {name}: no interface to look in (the game wired no click finder)");
        Vector2 at;
        string error;
        bool found;
        try { found = find(_runtime, name, out at, out error); }
        catch (Exception e) { throw Fail($"click {name}: {e.Message}"); }
        if (!found) throw Fail(error);
        Feed(at, true);
        yield return null;
        Feed(at, false);
        yield return null;
    }

    // Slow drags in the scroll area, each held still before its release so nothing flings on, until the
    // element is in view; a drag that moves nothing means the element cannot come into view.
    private IEnumerator ScrollTo(string name)
    {
        const int MoveFrames = 12, HoldFrames = 20, MaxDrags = 30;
        var last = default(RectF);
        for (int drag = 0; ; drag++)
        {
            if (!UI.UiQueries.ScrollTowards(_runtime, name, out var from, out var to, out var rect, out var error)) throw Fail($"scrollto {name}: {error}");
            if (from == to) yield break;
            if (drag > 0 && rect == last) throw Fail($"scrollto {name}: a drag does not move it, and it is not wholly in view");
            if (drag == MaxDrags) throw Fail($"scrollto {name}: still out of view after {MaxDrags} drags");
            last = rect;
            Feed(from, true);
            yield return null;
            for (int i = 1; i <= MoveFrames; i++)
            {
                Feed(Vector2.Lerp(from, to, i / (float)MoveFrames), true);
                yield return null;
            }
            for (int i = 0; i < HoldFrames; i++) yield return null;
            Feed(to, false);
            yield return null;
        }
    }

    private IEnumerator PressKey(Key key)
    {
        _runtime.Input.FeedKey(key);
        yield return null;
    }

    private IEnumerator TypeText(string text)
    {
        _runtime.Input.FeedText(text);
        yield return null;
    }

    private void Feed(Vector2 screen, bool down)
    {
        _pointerDown = down;
        _runtime.Input.FeedPointer(screen, down);
    }

    private Vector2 ToScreen(Vector2 world)
    {
        var camera = _runtime.MainCamera ?? throw Fail("no camera to place world units (the scene has no live camera)");
        return camera.WorldToScreen(world);
    }

    private void Screenshot(string file)
    {
        string path;
        try
        {
            path = Path.GetFullPath(file);
            var folder = Path.GetDirectoryName(path);
            if (!_platform.IsHeadless && !string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw Fail($"screenshot {file}: {e.Message}");
        }
        if (!_platform.TrySaveScreenshot(path, out var error)) throw Fail(error);
    }

    // Checked before each frame, as state sees the game: met at once it takes no frame.
    private IEnumerator Until(string field, string value, double seconds)
    {
        double waited = 0;
        while (true)
        {
            string now = StateField(field);
            if (now == value) yield break;
            if (waited > seconds - Slack)
                throw Fail($"until {field} {value}: {field} is {(now.Length == 0 ? "\"\"" : now)} after {((float)seconds).ToString(System.Globalization.CultureInfo.InvariantCulture)} s");
            waited += _frameSeconds;
            yield return null;
        }
    }

    /// <summary>A field of the state line by its dotted path, as text: a string as it is, anything else as JSON; "missing" for a field the line lacks.</summary>
    private string StateField(string path)
    {
        FillState();
        using var doc = JsonDocument.Parse(_stateBuffer.GetBuffer().AsMemory(0, (int)_stateBuffer.Length));
        var at = doc.RootElement;
        foreach (var name in path.Split('.'))
        {
            if (at.ValueKind == JsonValueKind.Object && at.TryGetProperty(name, out var child)) at = child;
            else if (at.ValueKind == JsonValueKind.Array && int.TryParse(name, out int i) && i >= 0 && i < at.GetArrayLength()) at = at[i];
            else return "missing";
        }
        return at.ValueKind == JsonValueKind.String ? at.GetString()! : at.GetRawText();
    }

    /// <summary>One JSON line: the engine's fields (scene, frame, game time, time scale), then the game's.</summary>
    private void WriteState()
    {
        FillState();
        _stateOutput.WriteLine(Encoding.UTF8.GetString(_stateBuffer.GetBuffer(), 0, (int)_stateBuffer.Length));
        _stateOutput.Flush();
    }

    private void FillState()
    {
        _stateBuffer.SetLength(0);
        try { StateJson.Fill(_runtime, _hooks, _stateBuffer); }
        catch (Exception e) when (e is not ScriptException) { throw Fail($"the game's state fields failed: {e.Message}"); }
    }
}
