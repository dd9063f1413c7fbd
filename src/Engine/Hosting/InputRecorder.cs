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
/// The recent input is kept as plain values and made into text only when it is written, so a frame of
/// pointer moves makes nothing; a key, typed text or a state line makes its text.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const double RecentSeconds = 60;
    public const string RecentFileName = "last-input.script";

    private readonly Runtime _runtime;
    private readonly ScriptHooks? _hooks;
    private readonly TextWriter? _file;
    private (int Width, int Height)? _screen;
    private bool _started;
    private readonly Queue<Entry> _recent = new();
    private readonly char[] _number = new char[32];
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
    public InputRecorder(Runtime runtime, TextWriter? file, ScriptHooks? hooks)
    {
        _runtime = runtime;
        _file = file;
        _hooks = hooks;
        runtime.FocusChanged += OnFocusChanged;
    }

    // The app's version is set once the host is made, so the first line is written with the first frame; the
    // screen is the one that frame is drawn on (a window may be made before it opens), kept from then on.
    private string Header
    {
        get
        {
            var (w, h) = _screen ??= (_runtime.Graphics.Width, _runtime.Graphics.Height);
            return $"# Little Fixes {_runtime.AppVersion}, recorded on a {w}x{h} screen; replay with --headless --screen {w}x{h} --script FILE";
        }
    }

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
        var typed = input.FedTypedText;
        if (typed.Length > 0) Command(frame, Kind.Type, text: typed);
        var keys = input.FedKeys;
        for (int i = 0; i < keys.Count; i++) Command(frame, Kind.Key, text: KeyNames[(int)keys[i]]);
        var at = input.FedPointerPosition;
        bool down = input.FedPointerDown;
        if (input.FedPressAndRelease && !down)
        {
            Command(frame, Kind.Down, at);
            Command(frame, Kind.Up, at);
        }
        else if (down != _down) Command(frame, down ? Kind.Down : Kind.Up, at);
        else if (at != _at) Command(frame, Kind.Move, at);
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
        using (var lines = new StringWriter(b, CultureInfo.InvariantCulture) { NewLine = "\n" })
            foreach (var entry in _recent) Write(lines, entry);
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
        Line(new Entry(_now, _nextFrame, focused ? Kind.FocusGained : Kind.FocusLost));
    }

    // An input command takes the frame that delivers it; two in one frame take two, as the runner plays them.
    private void Command(int frame, Kind kind, Vector2 at = default, string? text = null)
    {
        Skip(frame);
        Line(new Entry(_now, _nextFrame, kind, at.X, at.Y, 0, text));
        _nextFrame++;
    }

    // "frames N" up to (not including) the frame a command is about to take.
    private void Skip(int frame)
    {
        int gap = frame - _nextFrame;
        if (gap <= 0) return;
        Line(new Entry(_now, _nextFrame, Kind.Frames, N: gap));
        _nextFrame = frame;
    }

    private void WriteState()
    {
        _state.SetLength(0);
        string json;
        try
        {
            StateJson.Fill(_runtime, _hooks, _state);
            json = Encoding.UTF8.GetString(_state.GetBuffer(), 0, (int)_state.Length);
        }
        catch (Exception e) { json = "(the state fields failed: " + Log.OneLine(e.Message) + ")"; }
        Line(new Entry(_now, _nextFrame, Kind.State, Text: json));
    }

    private void Line(Entry entry)
    {
        if (_file != null)
        {
            try
            {
                Write(_file, entry);
                _file.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        _recent.Enqueue(entry);
        while (_recent.Count > 0 && _recent.Peek().At < _now - RecentSeconds)
        {
            _droppedFrames = _recent.Peek().Frame;
            _recent.Dequeue();
        }
    }

    private enum Kind : byte { Frames, Down, Move, Up, Key, Type, FocusLost, FocusGained, State }

    /// <summary>One line of the script as plain values: its real time, the frame it starts on, and what it says.</summary>
    private readonly record struct Entry(double At, int Frame, Kind Kind, float X = 0, float Y = 0, int N = 0, string? Text = null);

    // One entry as its script line. Floats print the shortest text that reads back as the same float, so a
    // replay presses where the run did; they are formatted into a buffer, so a pointer line makes nothing.
    private void Write(TextWriter w, Entry e)
    {
        switch (e.Kind)
        {
            case Kind.Frames: w.Write("frames "); Number(w, e.N); break;
            case Kind.Down or Kind.Move or Kind.Up:
                w.Write(e.Kind == Kind.Down ? "down " : e.Kind == Kind.Move ? "move " : "up ");
                Number(w, e.X);
                w.Write(' ');
                Number(w, e.Y);
                break;
            case Kind.Key: w.Write("key "); w.Write(e.Text); break;
            case Kind.Type: w.Write("type "); w.Write(e.Text); break;
            case Kind.FocusLost: w.Write("focus lost"); break;
            case Kind.FocusGained: w.Write("focus gained"); break;
            case Kind.State: w.Write("state  # recorded: "); w.Write(e.Text); break;
        }
        w.WriteLine();
    }

    private void Number<T>(TextWriter w, T value) where T : ISpanFormattable
    {
        if (value.TryFormat(_number, out int written, default, CultureInfo.InvariantCulture)) w.Write(_number, 0, written);
    }

    // The runner's key names (a digit for the number keys), made once.
    private static readonly string[] KeyNames = Enum.GetValues<Key>().Select(k =>
        k is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture) : k.ToString()).ToArray();

    public void Dispose()
    {
        _runtime.FocusChanged -= OnFocusChanged;
        _file?.Dispose();
    }
}
