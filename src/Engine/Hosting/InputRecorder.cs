using System.Globalization;
using System.Numerics;
using System.Text;

namespace LittleFixes.Engine.Hosting;

/// <summary>
/// Writes what the player does as a runner script: presses, moves, releases, keys, typed text and focus
/// changes, each on the frame it reached the game, with "frames N" for the frames between, and a state line
/// wherever the game marks one (<see cref="Runtime.RecordState"/>). Played with --headless --script on the
/// same screen size, the same data folder and settings, the replay feeds the same input on the same frames.
///
/// Two outputs: the whole session to a file as it goes (--record), and the last
/// <see cref="RecentSeconds"/> seconds kept in memory, written beside game.log when something goes wrong
/// (<see cref="KeepRecent"/>), so a player's bug report replays.
///
/// Nothing is made on a frame with no new input.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const double RecentSeconds = 60;
    public const string RecentFileName = "last-input.script";

    private readonly Runtime _runtime;
    private readonly ScriptHooks? _hooks;
    private readonly TextWriter? _file;
    private readonly int _width, _height;
    private bool _started;
    private readonly Queue<(double At, int Frame, string Line)> _recent = new();
    private readonly MemoryStream _state = new();
    private int _nextFrame = 2;
    private double _now;
    private int _droppedFrames = 1;
    private bool _down;
    private Vector2 _at;
    private bool _stateAsked;
    private bool _closed;

    /// <param name="file">The whole session's script, or null to keep only the recent input.</param>
    /// <param name="hooks">The game's state fields, copied into a comment after each state line; null for the engine's only.</param>
    public InputRecorder(Runtime runtime, TextWriter? file, ScriptHooks? hooks, int screenWidth, int screenHeight)
    {
        _runtime = runtime;
        _file = file;
        _hooks = hooks;
        _width = screenWidth;
        _height = screenHeight;
        runtime.FocusChanged += OnFocusChanged;
    }

    // The app's version is set once the host is made, so the first line is written with the first frame.
    private string Header =>
        $"# Little Fixes {_runtime.AppVersion}, recorded on a {_width}x{_height} screen; replay with --headless --screen {_width}x{_height} --script FILE";

    /// <summary>
    /// Notes the input fed for the frame about to tick (frame <paramref name="frame"/>), the real input of a
    /// window or a script's, and a state line the last frame asked for.
    /// </summary>
    public void BeforeTick(int frame, float seconds)
    {
        if (_closed) return;
        if (!_started)
        {
            _started = true;
            _file?.WriteLine(Header);
        }
        _now += seconds;
        if (_stateAsked)
        {
            _stateAsked = false;
            Skip(frame);
            WriteState();
        }
        // The runner starts on the frame after the first one shown; anything earlier waits for it.
        if (frame < 2) return;
        var input = _runtime.Input;
        if (input.FedTypedText.Length > 0) Command(frame, "type " + input.FedTypedText);
        var keys = input.FedKeys;
        for (int i = 0; i < keys.Count; i++) Command(frame, "key " + KeyName(keys[i]));
        var at = input.FedPointerPosition;
        bool down = input.FedPointerDown;
        if (input.FedPressAndRelease && !down)
        {
            Command(frame, Pointer("down", at));
            Command(frame, Pointer("up", at));
        }
        else if (down != _down) Command(frame, Pointer(down ? "down" : "up", at));
        else if (at != _at) Command(frame, Pointer("move", at));
        _down = down;
        _at = at;
    }

    /// <summary>The game marks a moment (a level loaded, a level won): the script gets a state line after this frame.</summary>
    public void AskState() => _stateAsked = true;

    /// <summary>Ends the session's script at the frame the run ended on, before the run's own loss of focus.</summary>
    public void Close(int lastFrame)
    {
        if (_closed) return;
        if (_stateAsked)
        {
            _stateAsked = false;
            Skip(lastFrame + 1);
            WriteState();
        }
        Skip(lastFrame + 1);
        _closed = true;
        _runtime.FocusChanged -= OnFocusChanged;
        _file?.Flush();
    }

    /// <summary>
    /// Writes the last <see cref="RecentSeconds"/> seconds of input as a script beside game.log and returns
    /// its path, or null (with a line on the error log) when it cannot be written.
    /// </summary>
    public string? KeepRecent(string dataDirectory, string why)
    {
        var path = Path.Combine(dataDirectory, RecentFileName);
        var b = new StringBuilder();
        b.Append(Header).Append('\n');
        b.Append("# kept because ").Append(Log.OneLine(why)).Append('\n');
        int first = _recent.Count > 0 ? _recent.Peek().Frame : _nextFrame;
        if (_droppedFrames > 1)
        {
            b.Append("# the input of the run's first frames is not kept; these frames stand for them\n");
            b.Append("frames ").Append((first - 2).ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        foreach (var (_, _, line) in _recent) b.Append(line).Append('\n');
        if (!_closed) b.Append("# the run went on from here\n");
        try
        {
            File.WriteAllText(path, b.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime.Log.Error($"the last input could not be kept in {path}: {e.Message}");
            return null;
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (_closed) return;
        Skip(_runtime.Time.FrameCount + 1);
        Line(focused ? "focus gained" : "focus lost");
    }

    // An input command takes the frame that delivers it; two in one frame take two, as the runner plays them.
    private void Command(int frame, string command)
    {
        Skip(frame);
        Line(command);
        _nextFrame++;
    }

    // "frames N" up to (not including) the frame a command is about to take.
    private void Skip(int frame)
    {
        int gap = frame - _nextFrame;
        if (gap <= 0) return;
        Line("frames " + gap.ToString(CultureInfo.InvariantCulture));
        _nextFrame = frame;
    }

    private void WriteState()
    {
        _state.SetLength(0);
        string json;
        try
        {
            StateLine.Fill(_runtime, _hooks, _state);
            json = Encoding.UTF8.GetString(_state.GetBuffer(), 0, (int)_state.Length);
        }
        catch (Exception e) { json = "(the state fields failed: " + Log.OneLine(e.Message) + ")"; }
        Line("state  # recorded: " + json);
    }

    private void Line(string line)
    {
        if (_file != null)
        {
            try
            {
                _file.WriteLine(line);
                _file.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        _recent.Enqueue((_now, _nextFrame, line));
        while (_recent.Count > 0 && _recent.Peek().At < _now - RecentSeconds)
        {
            _droppedFrames = _recent.Peek().Frame;
            _recent.Dequeue();
        }
    }

    // Floats print the shortest text that reads back as the same float, so a replay presses where the run did.
    private static string Pointer(string verb, Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{verb} {at.X} {at.Y}");

    private static string KeyName(Key key) =>
        key is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture) : key.ToString();

    public void Dispose()
    {
        _runtime.FocusChanged -= OnFocusChanged;
        _file?.Dispose();
    }
}
