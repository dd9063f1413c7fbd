using System.Text;

namespace LittleFixes.Engine.Diagnostics;

/// <summary>
/// The game's log: an ordinary channel (<see cref="Info"/>) and an error channel (<see cref="Error"/>), both
/// switched off as one by <see cref="Enabled"/>, and a developer's channel (<see cref="Debug"/>) below them that
/// writes only while <see cref="DebugEnabled"/> is on (a player's build keeps it off). Messages go to the console (ordinary lines to standard output,
/// errors to standard error) and, when the log is given a data folder, to game.log there.
///
/// game.log holds one line per line of text: the level ("log", "error", "debug", or "marker" for the error
/// channel's routine lines, see <see cref="Marker"/>), a space, then the text verbatim.
/// A message of several lines (a stack trace) puts the channel in front of each of its lines, so every line of
/// the file says where it came from and a reader can filter by channel. The file is flushed line by line so a
/// crash keeps everything written before it; the previous run's file is kept as game.prev.log.
///
/// Control characters other than line ends and tabs are written as \u escapes on both outputs: messages
/// carry text from outside (a server's reply, a key of a hand-edited file), and a raw escape sequence or
/// NUL must neither drive the terminal nor break a reader of game.log.
/// </summary>
public class Log : IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game.prev.log";

    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>A console-only log.</summary>
    public Log() { }

    /// <summary>A log that also writes game.log in <paramref name="dataDirectory"/>.</summary>
    public Log(string dataDirectory)
    {
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            string previous = Path.Combine(dataDirectory, PreviousFileName);
            if (File.Exists(FilePath)) File.Move(FilePath, previous, overwrite: true);
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FilePath = null;
            Console.Error.WriteLine($"{Path.Combine(dataDirectory, FileName)} cannot be opened: {e.Message}; logging to the console only");
        }
    }

    /// <summary>Switches every output of both channels on or off.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Switches the developer's channel on or off; the ordinary and error channels do not hear it.</summary>
    public bool DebugEnabled { get; set; } = true;

    /// <summary>False keeps the console quiet; game.log still gets every line.</summary>
    public bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// Sends ordinary lines to standard error instead of standard output, for a host whose standard output
    /// carries machine-read lines of its own (the runner's state lines).
    /// </summary>
    public bool ConsoleInfoToStdErr { get; set; }

    /// <summary>Stand-ins for the console's two streams (tests); null means the console itself.</summary>
    internal TextWriter? StandardOut { get; set; }
    internal TextWriter? StandardError { get; set; }

    /// <summary>Faults reported so far (<see cref="Fault"/>, from any thread).</summary>
    public int FaultCount => _faultCount;
    private int _faultCount;

    /// <summary>The game.log being written, or null for a console-only log.</summary>
    public string? FilePath { get; private set; }

    public virtual void Info(string message) => Write("log", message, error: false);

    public virtual void Error(string message) => Write("error", message, error: true);

    /// <summary>
    /// The error log's routine lines: the markers the game leaves as it goes ("Win  1", "show aoa from
    /// loading", "name sound: ..."). They go where errors go on the console, but game.log gives them a level of
    /// their own, "marker", so that a search for "error" there finds failures only.
    /// </summary>
    public virtual void Marker(string message) => Write("marker", message, error: true);

    /// <summary>
    /// A fault on the error channel: a file refused, code that threw. Unlike the game's ordinary error lines,
    /// each is counted, so the host can keep what led to it.
    /// </summary>
    public void Fault(string message)
    {
        Interlocked.Increment(ref _faultCount);
        Error(message);
    }

    /// <summary>A developer's line ("debug" in game.log), dropped unless <see cref="DebugEnabled"/>.</summary>
    public virtual void Debug(string message)
    {
        if (DebugEnabled) Write("debug", message, error: false);
    }

    private void Write(string channel, string message, bool error)
    {
        if (!Enabled) return;
        message = Escape(message ?? "");
        // NOTE: the network layer finishes on worker threads, so a line may arrive from anywhere; the gate keeps lines whole.
        lock (_gate)
        {
            if (ConsoleEnabled)
            {
                var console = error || ConsoleInfoToStdErr ? StandardError ?? Console.Error : StandardOut ?? Console.Out;
                console.WriteLine(message);
            }
            if (_file != null) WriteFileLines(channel, message);
        }
    }

    /// <summary>
    /// A line for game.log alone, at the level "log": the chatter of a native library (the window's), which
    /// would otherwise fill the console.
    /// </summary>
    public void FileOnly(string message)
    {
        if (!Enabled) return;
        message = Escape(message ?? "");
        lock (_gate)
        {
            if (_file != null) WriteFileLines("log", message);
        }
    }

    /// <summary>Text from outside made one line for a message: every control character, line ends and tabs too, as a \uXXXX escape.</summary>
    public static string OneLine(string? text) => Escape(text ?? "", lineEnds: true);

    /// <summary>The message with every control character but a line end or a tab as a \uXXXX escape.</summary>
    internal static string Escape(string message, bool lineEnds = false)
    {
        int first = 0;
        while (first < message.Length && !MustEscape(message, first, lineEnds)) first++;
        if (first == message.Length) return message;
        var b = new StringBuilder(message.Length + 16);
        b.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (MustEscape(message, i, lineEnds)) b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    // A carriage return is kept only as half of a Windows line end, which the file writer folds away.
    private static bool MustEscape(string s, int i, bool lineEnds)
    {
        char c = s[i];
        if (!char.IsControl(c)) return false;
        if (lineEnds) return true;
        if (c is '\n' or '\t') return false;
        return c != '\r' || i + 1 >= s.Length || s[i + 1] != '\n';
    }

    private void WriteFileLines(string channel, string message)
    {
        try
        {
            int start = 0;
            while (true)
            {
                int end = message.IndexOf('\n', start);
                int stop = end < 0 ? message.Length : end;
                // A Windows line end inside a message would leave a stray carriage return in the file.
                int length = stop - start;
                if (length > 0 && message[stop - 1] == '\r') length--;
                _file!.Write(channel);
                _file.Write(' ');
                _file.Write(message.AsSpan(start, length));
                _file.WriteLine();
                if (end < 0) break;
                start = end + 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A full disk must not take the game down; say so once and keep the console.
            Console.Error.WriteLine($"{FilePath} cannot be written any more: {e.Message}; logging to the console only");
            CloseFile();
        }
    }

    private void CloseFile()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
        GC.SuppressFinalize(this);
    }
}
