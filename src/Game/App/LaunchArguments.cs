/*
 * Turns the argument list into a LaunchOptions value and then checks the files those options name.
 * Parse works on the text alone and does not touch the disk; CheckFiles takes the parsed options
 * and looks at the settings, script, template and scene files in that order. Both stop at the
 * first fault: Parse returns null and puts the message in its out parameter, while CheckFiles
 * returns the message itself, with null meaning no fault. No state is kept between calls.
 */
using System.Globalization;
using LittleFixes.Engine;

namespace LittleFixes.Game.App;

/// <summary>
/// Reads the command line; any fault gives the usage and exit code 2: an unknown or repeated option, a
/// bad value, or a file it names that is missing, a folder, unreadable, not a regular file or too large.
/// </summary>
public static class LaunchArguments
{
    public const string Usage =
        "usage: LittleFixes [--headless] [--screen WxH] [--data-dir DIR] [--settings FILE] [--script FILE] [--level N] [--scene PATH]\n" +
        "                   [--http-timeout S] [--debug] [--record FILE]\n" +
        "       LittleFixes --version                   (print the game's version)\n" +
        "       LittleFixes --create-json-for-level N   (print the level catalogue topped up to N levels)\n" +
        "       LittleFixes --load TEMPLATE.json        (rewrite a level template's step list from its AllObject children)";

    /// <summary>The options, or null with the fault in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        // Holds the options met so far, so a second one is refused instead of silently replacing
        // the first.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--settings=a=b" gives the name "--settings" and
            // the value "a=b". An argument without the two dashes is left whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { name = arg[..eq]; value = arg[(eq + 1)..]; inline = true; }

            // Both spellings of help count as one option, so "-h --help" is a repeat. A name
            // IsOption does not know is not recorded; it falls through to the default case, which
            // reports it.
            string option = name == "-h" ? "--help" : name;
            if (IsOption(option) && !seen.Add(option)) return Bad(out error, $"{option} is given more than once");

            switch (name)
            {
                case "--headless":
                    if (inline) return Bad(out error, "--headless takes no value");
                    o = o with { Headless = true };
                    continue;
                case "-h": case "--help":
                    o = o with { ShowHelp = true };
                    continue;
                case "--debug": case "--version":
                    if (inline) return Bad(out error, $"{name} takes no value");
                    o = name == "--debug" ? o with { Debug = true } : o with { ShowVersion = true };
                    continue;
                // Options that take a value leave the switch here to share the value reading
                // below; the flags above have already moved on to the next argument with continue.
                case "--screen": case "--data-dir": case "--settings": case "--script": case "--level":
                case "--create-json-for-level": case "--load": case "--scene": case "--http-timeout": case "--record":
                    break;
                default:
                    return Bad(out error, arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"");
            }

            if (!inline)
            {
                if (i + 1 >= args.Count) return Bad(out error, $"{name} needs a value");
                // Steps over the value so the loop does not read it as an option. It is taken
                // whatever it looks like, so a value may begin with a dash.
                value = args[++i];
            }
            // Catches both "--level=" and an empty argument after the option, so the cases below
            // can count on at least one character.
            if (value.Length == 0) return Bad(out error, $"{name} needs a value");

            switch (name)
            {
                case "--screen":
                    if (!TryParseScreen(value, out int w, out int h)) return Bad(out error, $"--screen takes WxH in pixels (such as 1080x1920), got \"{value}\"");
                    o = o with { ScreenWidth = w, ScreenHeight = h };
                    break;
                case "--data-dir": o = o with { DataDirectory = value }; break;
                case "--settings": o = o with { SettingsFile = value }; break;
                case "--script": o = o with { ScriptFile = value }; break;
                case "--level":
                    // NumberStyles.None lets only digits through: "-1", "+5", " 5" and numbers too
                    // big for an int are refused, while 0 passes.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                        return Bad(out error, $"--level takes a level number, got \"{value}\"");
                    o = o with { Level = level };
                    break;
                case "--create-json-for-level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int rows))
                        return Bad(out error, $"--create-json-for-level takes a number of levels, got \"{value}\"");
                    o = o with { CreateJsonForLevel = rows };
                    break;
                case "--load": o = o with { LoadTemplateFile = value }; break;
                case "--record": o = o with { RecordFile = value }; break;
                case "--scene": o = o with { Scene = value }; break;
                case "--http-timeout":
                    // Accepts "2.5" but not a sign, an exponent or a comma. The range is written
                    // as a negated pattern so that NaN, which fails every comparison, is refused
                    // too; 0 is out and 3600 is in.
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || seconds is not (> 0 and <= 3600))
                        return Bad(out error, $"--http-timeout takes seconds, more than 0 and up to 3600 (such as 2.5), got \"{value}\"");
                    o = o with { HttpTimeoutSeconds = seconds };
                    break;
            }
        }
        return o;
    }

    /// <summary>
    /// Must be kept in step with the two switches in Parse: an option missing here would still be
    /// parsed, but repeating it would go unnoticed.
    /// </summary>
    private static bool IsOption(string name) => name is "--headless" or "--help" or "--screen" or "--data-dir" or "--settings"
        or "--script" or "--level" or "--create-json-for-level" or "--load" or "--scene" or "--http-timeout"
        or "--debug" or "--version" or "--record";

    /// <summary>
    /// The fault of the first file the options name that cannot be used (missing, a folder, unreadable), or
    /// null when all are there. A scene is a resource path under <paramref name="assetsDirectory"/>.
    /// </summary>
    public static string? CheckFiles(LaunchOptions o, string assetsDirectory)
    {
        // NOTE: the script is only looked at here; reading it is its check (it may be a pipe, which a trial open would drain).
        // Each file must be a regular one (a script may also be a named pipe) no larger than its kind may be.
        return CheckFile("--settings", o.SettingsFile, SettingsOverrides.MaxFileBytes, open: true)
            ?? CheckFile("--script", o.ScriptFile, Script.MaxFileBytes, open: false)
            ?? CheckFile("--load", o.LoadTemplateFile, AssetDatabase.MaxFileBytes, open: true)
            ?? CheckScene(o.Scene, assetsDirectory);
    }

    /// <summary>
    /// Returns null for an option that was not given or a file that passes. With open false the
    /// file is never opened and a named pipe is allowed; with open true a pipe is refused.
    /// </summary>
    private static string? CheckFile(string option, string? path, long maxBytes, bool open)
    {
        if (path == null) return null;
        try
        {
            var (kind, length) = RegularFile.Look(path);
            if (kind == RegularFile.Kind.Folder) return $"{option} {path} is a folder, not a file";
            // Reported as missing only when File.Exists agrees. If the two differ, the refusal
            // test below is skipped and the trial open, where there is one, gives the real reason.
            if (kind == RegularFile.Kind.Missing && !File.Exists(path)) return $"{option} {path}: no such file";
            if (RegularFile.Refusal(kind, length, maxBytes, pipeAllowed: !open) is { } reason && kind != RegularFile.Kind.Missing)
                return $"{option} {path} cannot be read: {reason}";
            // Opening and closing at once proves read access without reading anything. Sharing
            // read and write lets it succeed while another program has the file open for writing,
            // if that program shares it too.
            if (open) File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path} cannot be read: {e.Message}";
        }
    }

    private static string? CheckScene(string? scene, string assetsDirectory)
    {
        if (scene == null) return null;
        string? file;
        // A refusal keeps its own message, while the other listed failures count as not found. A
        // file that resolves still goes through CheckFile for its size and access.
        try { file = new AssetDatabase(assetsDirectory).ResolveFile(scene, ".json"); }
        catch (FileRefusedException e) { return $"--scene {scene}: {e.Message}"; }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { file = null; }
        return file == null
            ? $"--scene {scene}: no scene file {scene}.json under {Path.GetFullPath(assetsDirectory)}"
            : CheckFile("--scene", file, AssetDatabase.MaxFileBytes, open: true);
    }

    /// <summary>"1080x1920": both sides whole, positive and no bigger than a GPU texture may be.</summary>
    public static bool TryParseScreen(string text, out int width, out int height)
    {
        // Splits at the first x of either case. "1080x1920" splits at index 4 into "1080" and
        // "1920"; "x1920" fails for want of a width, and "10x20x30" because "20x30" is not a
        // number. After a false result the out values mean nothing: "1080xabc" leaves width at
        // 1080.
        width = height = 0;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x <= 0) return false;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so each fault in Parse is a single
    /// return and the options gathered so far are dropped.
    /// </summary>
    private static LaunchOptions? Bad(out string error, string message)
    {
        error = message;
        return null;
    }
}
