/*
 * Checks two platform services that a Runtime exposes, opening web links and haptic feedback,
 * without touching the real desktop. LinkOpenerTests swaps the Launcher delegate for one that
 * records each ProcessStartInfo, and fixes Opener so that results do not depend on the machine
 * running the tests. OpenUrl returns whether the link was launched, and the tests hold that answer
 * against the recorded starts and the log lines.
 */
using System.ComponentModel;
using System.Diagnostics;
using LittleFixes.Engine.Platform;

namespace LittleFixes.Engine.Tests.Platform;

public sealed class LinkOpenerTests
{
    private readonly RecordingLog _log = new();
    private readonly List<ProcessStartInfo> _started = new();
    private readonly LinkOpener _links;

    public LinkOpenerTests()
    {
        var rt = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(), _log);
        _links = rt.LinkOpener;
        // Never a real browser in a test: the launcher only records what it was asked to start.
        _links.Launcher = start => { _started.Add(start); return true; };
        _links.Opener = DesktopOpener.XdgOpen;
    }

    [Theory]
    [InlineData("https://www.youtube.com/@littlefixes", "https://www.youtube.com/@littlefixes")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/a b?q=1;rm -rf ~  ", "https://example.com/a%20b?q=1;rm%20-rf%20~")]
    [InlineData("https://example.com/$(reboot)`id`", "https://example.com/$(reboot)%60id%60")]
    public void A_web_address_goes_to_the_opener_as_one_argument_without_a_shell(string url, string passed)
    {
        Assert.True(_links.OpenUrl(url));
        var start = Assert.Single(_started);
        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        // The address arrives normalised: trimmed, scheme and host in lower case, spaces and
        // backticks percent-encoded. It is one entry in ArgumentList and no shell reads it, so the
        // semicolon and $( ) left in it stay plain text.
        Assert.Equal(new[] { passed }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("youtube.com")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-https://example.com")]
    [InlineData("http://")]
    public void Anything_but_an_http_or_https_address_is_refused_with_a_log_line(string? url)
    {
        // Null, empty text, bare hosts, paths, other schemes and an http address without a host
        // all end the same way: false, nothing started and one matching error line.
        Assert.False(_links.OpenUrl(url));
        Assert.Empty(_started);
        Assert.Single(_log.Errors, e => e.Contains("not an http or https address"));
    }

    [Fact]
    public void The_log_keeps_only_the_scheme_and_host_of_an_address()
    {
        Assert.True(_links.OpenUrl("https://user:pw@example.com/share?token=KEY-123#x"));
        Assert.False(_links.OpenUrl("javascript:KEY-123"));
        // User info, path, query and fragment are left out of the log because they can carry
        // secrets, and a refused address is not echoed either.
        Assert.Contains("link opened: https://example.com", _log.Infos);
        Assert.DoesNotContain(_log.Infos.Concat(_log.Errors), l => l.Contains("KEY-123") || l.Contains("pw"));
    }

    [Fact]
    public void Each_desktop_gets_its_own_opener()
    {
        // StartInfo is static and only builds the description, so the openers of other systems can
        // be checked on any machine.
        var mac = LinkOpener.StartInfo("https://example.com/", DesktopOpener.MacOpen);
        Assert.Equal("open", mac.FileName);
        Assert.Equal(new[] { "https://example.com/" }, mac.ArgumentList);
        Assert.False(mac.UseShellExecute);

        // Windows hands the address to the shell's web handler itself, not to a command line.
        var win = LinkOpener.StartInfo("https://example.com/", DesktopOpener.WindowsShell);
        Assert.Equal("https://example.com/", win.FileName);
        Assert.True(win.UseShellExecute);
        Assert.Empty(win.ArgumentList);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_reported_and_the_game_goes_on()
    {
        // Process.Start reports a missing program with this exception type on Linux as well.
        // OpenUrl has to turn it into false and an error that names both the opener and the cause.
        _links.Launcher = _ => throw new Win32Exception(2, "No such file or directory");
        Assert.False(_links.OpenUrl("https://example.com"));
        Assert.Single(_log.Errors, e => e.Contains("xdg-open") && e.Contains("No such file"));
    }
}

public sealed class HapticsTests
{
    [Fact]
    public void A_medium_impact_is_a_log_line_on_the_desktop_and_nothing_when_switched_off()
    {
        var log = new RecordingLog();
        var rt = new Runtime(new AssetDatabase(Path.GetTempPath()), new NullGraphics(), log);
        rt.Haptics.MediumImpact();
        Assert.Equal(new[] { "haptic: medium impact" }, log.Infos);
        Assert.Equal(1, rt.Haptics.ImpactCount);

        rt.Haptics.Enabled = false;
        // Switched off, an impact adds neither a log line nor a count, so both stay at 1 from the
        // first call.
        rt.Haptics.MediumImpact();
        Assert.Single(log.Infos);
        Assert.Equal(1, rt.Haptics.ImpactCount);
    }
}
