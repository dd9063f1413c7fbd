/*
 * Checks what a Log writes to game.log and to its two console outputs. Each test uses a temporary
 * folder and, where console text matters, StringWriters in place of the real streams. The file
 * carries a channel word before each line, while the consoles get the text without it. A log is
 * disposed before File.ReadAllLines opens the file it wrote; only the last test reads one still
 * open.
 */
namespace LittleFixes.Engine.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Game_log_lines_carry_their_channel()
    {
        using var folder = new TestFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new Log(folder.Path) { StandardOut = stdout, StandardError = stderr })
        {
            log.Info("=====WWW Level!: {\"version\":\"1.3\"}");
            log.Error("ko  loi");
            // One call can hold several lines: \r\n counts as one line end, and each part gets its
            // own channel word in the file.
            log.Error("routine failed:\r\n   at Level.Step()");
            log.FileOnly("raylib: WARNING: FONT: Character [0x00001ea4] size is bigger than expected font size");
            log.Marker("Win  1");
        }

        Assert.Equal(
            ["log =====WWW Level!: {\"version\":\"1.3\"}", "error ko  loi", "error routine failed:", "error    at Level.Step()",
             "log raylib: WARNING: FONT: Character [0x00001ea4] size is bigger than expected font size", "marker Win  1"],
            File.ReadAllLines(folder.File("game.log")));
        // Only the Info line reaches standard output; Error and Marker go to standard error,
        // FileOnly to neither.
        Assert.Equal("=====WWW Level!: {\"version\":\"1.3\"}" + Environment.NewLine, stdout.ToString());
        Assert.StartsWith("ko  loi", stderr.ToString());
        Assert.EndsWith("Win  1" + Environment.NewLine, stderr.ToString());
        Assert.DoesNotContain("raylib", stdout.ToString() + stderr.ToString());
    }

    [Fact]
    public void Control_characters_from_outside_are_escaped_on_both_outputs_and_line_ends_are_kept()
    {
        using var folder = new TestFolder();
        var stderr = new StringWriter();
        using (var log = new Log(folder.Path) { StandardError = stderr })
            log.Error("=====WWW Level!: \u001b[2J\0bell\u0007\ttab\rback\r\nnext");

        Assert.Equal(["error =====WWW Level!: \\u001b[2J\\u0000bell\\u0007\ttab\\u000dback", "error next"], File.ReadAllLines(folder.File("game.log")));
        Assert.DoesNotContain('\u001b', stderr.ToString());
        // OneLine escapes line feed and tab as well, so its result stays on one line.
        Assert.Equal("a\\u000ab\\u0009c", Log.OneLine("a\nb\tc"));
    }

    [Fact]
    public void A_log_switched_off_writes_nothing_anywhere()
    {
        using var folder = new TestFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new Log(folder.Path) { StandardOut = stdout, StandardError = stderr, Enabled = false })
        {
            log.Info("json: {}");
            log.Error("loi");
        }
        // Length throws when the file is missing, so this also demands that a switched-off log
        // still creates game.log.
        Assert.Equal(0, new FileInfo(folder.File("game.log")).Length);
        Assert.Equal("", stdout.ToString() + stderr.ToString());
    }

    [Fact]
    public void Ordinary_lines_can_leave_standard_output_to_the_runner()
    {
        using var folder = new TestFolder();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        using (var log = new Log(folder.Path) { StandardOut = stdout, StandardError = stderr, ConsoleInfoToStdErr = true })
            log.Info("loading");
        Assert.Equal("", stdout.ToString());
        Assert.Equal("loading" + Environment.NewLine, stderr.ToString());
        Assert.Equal(["log loading"], File.ReadAllLines(folder.File("game.log")));
    }

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written_and_the_last_run_is_kept()
    {
        using var folder = new TestFolder();
        using (var first = new Log(folder.Path) { ConsoleEnabled = false })
            first.Info("first run");

        // Opening a second log in the same folder must leave the first run's lines in
        // game.prev.log and start game.log afresh.
        using var log = new Log(folder.Path) { ConsoleEnabled = false };
        log.Error("before a crash");
        // Read while the log is still open, as a crash would leave it.
        using var reader = new StreamReader(new FileStream(folder.File("game.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        // Trims line feeds only, so a carriage return at the end would fail here.
        Assert.Equal("error before a crash", reader.ReadToEnd().TrimEnd('\n'));
        Assert.Equal(["log first run"], File.ReadAllLines(folder.File("game.prev.log")));
    }
}
