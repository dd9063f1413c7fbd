using System.Globalization;
using System.Numerics;

namespace LittleFixes.Engine.Hosting;

public enum ScriptVerb
{
    Wait, Frames, Down, Move, Up, WorldDown, WorldMove, WorldUp, Drag, Path, Click, Key, Focus, Call, Screenshot, State, Quit, Until, Type, ScrollTo,
}

/// <summary>One line of a script, checked: its numbers are parsed and its words known.</summary>
public sealed class ScriptCommand
{
    internal ScriptCommand(int line, ScriptVerb verb, float[] numbers, string text, Key key = Key.None, bool flag = false, string value = "")
    {
        Value = value;
        Line = line;
        Verb = verb;
        Numbers = numbers;
        Text = text;
        Key = key;
        Flag = flag;
    }

    /// <summary>Line number in the file, from 1.</summary>
    public int Line { get; }
    public ScriptVerb Verb { get; }
    /// <summary>The numbers in the order written (for path: the seconds, then x, y pairs).</summary>
    public float[] Numbers { get; }
    /// <summary>The name of click and call, the file of screenshot, the state field of until, the text of type.</summary>
    public string Text { get; }
    /// <summary>For until: the value the field must reach, as written (quotes taken off).</summary>
    public string Value { get; }
    /// <summary>
    /// Key.None for verbs other than key.
    /// </summary>
    public Key Key { get; }
    /// <summary>For focus: true for "gained".</summary>
    public bool Flag { get; }

    /// <summary>
    /// Takes the index of the x value, not of the point. For "path 2 10 20 30 40" Point(1) is (10,
    /// 20) and Point(3) is (30, 40); a drag has its ends at 0 and 2.
    /// </summary>
    public Vector2 Point(int firstNumber) => new(Numbers[firstNumber], Numbers[firstNumber + 1]);
}

/// <summary>A line of a script that cannot be read or cannot be done; the message starts "line N:".</summary>
public sealed class ScriptException(int line, string reason) : Exception($"line {line}: {reason}")
{
    public int Line { get; } = line;
    /// <summary>
    /// The bare reason, without the "line N:" that Message puts in front.
    /// </summary>
    public string Reason { get; } = reason;
}

/// <summary>
/// A runner script: one command a line, blank lines and # comments skipped (a # after a space starts a
/// comment too). Every line is checked before anything runs, so a typo on the last line costs no run.
/// </summary>
public sealed class Script
{
    /// <summary>The longest a command may run: a script that waits longer is a typo, not a test.</summary>
    public const int MaxSeconds = 24 * 60 * 60;

    /// <summary>A day of frames at the headless 60 a second.</summary>
    public const int MaxFrames = MaxSeconds * 60;

    /// <summary>
    /// Private, so a Script comes only from Parse and its commands have passed the checks.
    /// </summary>
    private Script(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The most a script file may hold: an hour of recorded play is a few MiB.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>
    /// Reads and checks a script file, or a named pipe another program feeds; an unreadable file throws the IO
    /// error as it is, a device or a file over <see cref="MaxFileBytes"/> a <see cref="FileRefusedException"/>.
    /// </summary>
    public static Script Load(string file) => Parse(RegularFile.ReadAllText(file, MaxFileBytes, pipeAllowed: true));

    public static Script Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        // Splitting at '\n' leaves a '\r' on lines with Windows endings; the Trim below removes
        // it. Empty text gives a script with no commands.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            // Skipped lines still count in i, so reported numbers match the file. This also
            // guarantees ParseLine at least one word.
            if (line.Length == 0) continue;
            commands.Add(ParseLine(i + 1, line));
        }
        return new Script(commands);
    }

    private static string StripComment(string line)
    {
        // The space before # decides: "click Shop #2" is cut to "click Shop ", while "click
        // Shop#2" stays whole.
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static ScriptCommand ParseLine(int n, string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var verbWord = words[0];
        var args = words.AsSpan(1);
        string rest = line[verbWord.Length..].Trim();
        switch (verbWord.ToLowerInvariant())
        {
            case "wait":
            {
                var a = Numbers(n, verbWord, args, 1, "seconds");
                Seconds(n, verbWord, a[0]);
                return new ScriptCommand(n, ScriptVerb.Wait, a, "");
            }
            case "frames":
            {
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames))
                    throw new ScriptException(n, $"frames takes a whole number of frames, got \"{rest}\"");
                if (frames < 0) throw new ScriptException(n, "frames must not be negative");
                if (frames > MaxFrames) throw new ScriptException(n, $"frames takes at most {MaxFrames} frames (a day of game time at 60 a second), got {frames}");
                return new ScriptCommand(n, ScriptVerb.Frames, new float[] { frames }, "");
            }
            case "down": return new ScriptCommand(n, ScriptVerb.Down, Numbers(n, verbWord, args, 2, "x y"), "");
            case "move": return new ScriptCommand(n, ScriptVerb.Move, Numbers(n, verbWord, args, 2, "x y"), "");
            case "up": return new ScriptCommand(n, ScriptVerb.Up, Numbers(n, verbWord, args, 2, "x y"), "");
            case "wdown": return new ScriptCommand(n, ScriptVerb.WorldDown, Numbers(n, verbWord, args, 2, "x y"), "");
            case "wmove": return new ScriptCommand(n, ScriptVerb.WorldMove, Numbers(n, verbWord, args, 2, "x y"), "");
            case "wup": return new ScriptCommand(n, ScriptVerb.WorldUp, Numbers(n, verbWord, args, 2, "x y"), "");
            case "drag":
            {
                var a = Numbers(n, verbWord, args, 5, "x1 y1 x2 y2 seconds");
                Seconds(n, verbWord, a[4]);
                return new ScriptCommand(n, ScriptVerb.Drag, a, "");
            }
            case "path":
            {
                if (args.Length < 3 || args.Length % 2 == 0)
                    throw new ScriptException(n, $"path takes seconds and then x y pairs, got {args.Length} number(s)");
                var a = Numbers(n, verbWord, args, args.Length, "seconds x1 y1 ... xn yn");
                Seconds(n, verbWord, a[0]);
                return new ScriptCommand(n, ScriptVerb.Path, a, "");
            }
            case "click":
                if (rest.Length == 0) throw new ScriptException(n, "click needs the name of an interface element or of a bound operation");
                return new ScriptCommand(n, ScriptVerb.Click, Array.Empty<float>(), rest);
            case "scrollto":
                if (rest.Length == 0) throw new ScriptException(n, "scrollto needs the name of an interface element in a scroll area");
                return new ScriptCommand(n, ScriptVerb.ScrollTo, Array.Empty<float>(), rest);
            case "key":
            {
                if (args.Length != 1) throw new ScriptException(n, $"key takes one key name, got \"{rest}\"");
                if (!Input.TryParseKey(args[0], out var key)) throw new ScriptException(n, $"no key named \"{args[0]}\"");
                return new ScriptCommand(n, ScriptVerb.Key, Array.Empty<float>(), args[0], key);
            }
            case "focus":
            {
                var word = args.Length == 1 ? args[0].ToLowerInvariant() : "";
                if (word != "lost" && word != "gained") throw new ScriptException(n, $"focus takes lost or gained, got \"{rest}\"");
                return new ScriptCommand(n, ScriptVerb.Focus, Array.Empty<float>(), word, flag: word == "gained");
            }
            case "call":
            {
                int dot = args.Length == 1 ? args[0].LastIndexOf('.') : -1;
                if (dot <= 0 || dot == args[0].Length - 1) throw new ScriptException(n, $"call takes Class.Operation, got \"{rest}\"");
                return new ScriptCommand(n, ScriptVerb.Call, Array.Empty<float>(), args[0]);
            }
            case "screenshot":
                if (rest.Length == 0) throw new ScriptException(n, "screenshot needs a file name");
                return new ScriptCommand(n, ScriptVerb.Screenshot, Array.Empty<float>(), rest);
            case "state":
                NoArguments(n, verbWord, args);
                return new ScriptCommand(n, ScriptVerb.State, Array.Empty<float>(), "");
            case "until": return ParseUntil(n, args);
            case "type":
                // The text is the rest of the line, spaces and all.
                if (rest.Length == 0) throw new ScriptException(n, "type needs the text to type");
                return new ScriptCommand(n, ScriptVerb.Type, Array.Empty<float>(), rest);
            case "quit":
                NoArguments(n, verbWord, args);
                return new ScriptCommand(n, ScriptVerb.Quit, Array.Empty<float>(), "");
            default:
                throw new ScriptException(n, $"unknown command \"{verbWord}\"");
        }
    }

    /// <summary>The longest an until may wait, in seconds.</summary>
    public const float UntilLimit = 3600;

    // until FIELD VALUE S: the value is everything between the field and the seconds, so a shown text with
    // spaces can be waited for; double quotes around it are taken off ("" waits for an empty text).
    private static ScriptCommand ParseUntil(int n, ReadOnlySpan<string> args)
    {
        if (args.Length < 3) throw new ScriptException(n, $"until takes a state field, a value and seconds, got {args.Length} value(s)");
        var seconds = Numbers(n, "until", args[^1..], 1, "seconds");
        if (seconds[0] <= 0 || seconds[0] > UntilLimit)
            throw new ScriptException(n, $"until waits more than 0 and up to {UntilLimit.ToString(CultureInfo.InvariantCulture)} seconds, got {args[^1]}");
        var value = string.Join(' ', args[1..^1].ToArray());
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        var field = args[0];
        if (field.StartsWith('.') || field.EndsWith('.') || field.Contains("..", StringComparison.Ordinal))
            throw new ScriptException(n, $"until takes a dotted state field (level.anim), got \"{field}\"");
        return new ScriptCommand(n, ScriptVerb.Until, seconds, field, value: value);
    }

    private static float[] Numbers(int n, string verb, ReadOnlySpan<string> args, int count, string what)
    {
        // An exact count is required, so callers may index the result up to count - 1 without
        // further checks.
        if (args.Length != count) throw new ScriptException(n, $"{verb} takes {what}, got {args.Length} value(s)");
        var a = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The invariant culture makes "1.5" read alike on every machine, and "1,000" is
            // refused because this style allows no thousands separators. The IsFinite test stops
            // "NaN", which would otherwise slip through NotNegative, since NaN < 0 is false.
            if (!float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out a[i]) || !float.IsFinite(a[i]))
                throw new ScriptException(n, $"\"{args[i]}\" is not a number");
        }
        return a;
    }

    private static void Seconds(int n, string verb, float value)
    {
        if (value < 0) throw new ScriptException(n, $"seconds must not be negative, got {value.ToString(CultureInfo.InvariantCulture)}");
        if (value > MaxSeconds) throw new ScriptException(n, $"{verb} takes at most {MaxSeconds} seconds (a day of game time), got {value.ToString(CultureInfo.InvariantCulture)}");
    }

    private static void NoArguments(int n, string verb, ReadOnlySpan<string> args)
    {
        // Extra words are an error rather than ignored, so "quit now" fails while the script is
        // read.
        if (args.Length != 0) throw new ScriptException(n, $"{verb} takes nothing after it");
    }
}
