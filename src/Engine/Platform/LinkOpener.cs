using System.ComponentModel;
using System.Diagnostics;

namespace LittleFixes.Engine.Platform;

/// <summary>Which program of the desktop opens a web address.</summary>
public enum DesktopOpener
{
    /// <summary>Linux and the BSDs: xdg-open.</summary>
    XdgOpen,
    /// <summary>macOS: open.</summary>
    MacOpen,
    /// <summary>Windows: the shell's own handler for web addresses.</summary>
    WindowsShell,
}

/// <summary>
/// Opens a web page in the player's browser. Only absolute http and https addresses are opened; the
/// address goes to the desktop's opener as one argument of the program, never through a command
/// shell, so nothing in it can run as a command.
/// </summary>
public sealed class LinkOpener
{
    private readonly Runtime _runtime;

    internal LinkOpener(Runtime runtime)
    {
        _runtime = runtime;
        Launcher = StartProcess;
    }

    public DesktopOpener Opener { get; set; } =
        OperatingSystem.IsWindows() ? DesktopOpener.WindowsShell : OperatingSystem.IsMacOS() ? DesktopOpener.MacOpen : DesktopOpener.XdgOpen;

    /// <summary>Starts the opener; true when it started. Tests put a recorder here so no browser opens.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; }

    /// <summary>Opens the page; false (with a log line) for anything that is not an http or https address, or when the opener fails.</summary>
    public bool OpenUrl(string? url)
    {
        if (!TryWebAddress(url, out var address))
        {
            _runtime.Log.Error($"link not opened: {Where(url)} is not an http or https address");
            return false;
        }
        var start = StartInfo(address, Opener);
        bool ok;
        try { ok = Launcher(start); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _runtime.Log.Error($"link not opened: {start.FileName} could not start: {e.Message}");
            return false;
        }
        if (ok) _runtime.Log.Info($"link opened: {Where(address)}");
        else _runtime.Log.Error($"link not opened: {start.FileName} did not start for {Where(address)}");
        return ok;
    }

    /// <summary>The address in its escaped absolute form when it is an http or https address with a host.</summary>
    public static bool TryWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        // NOTE: the escaped form has no spaces, quotes or control characters, and it starts with the scheme, so no opener reads it as an option.
        address = uri.AbsoluteUri;
        return true;
    }

    /// <summary>How the opener is started for an address already checked by <see cref="TryWebAddress"/>.</summary>
    public static ProcessStartInfo StartInfo(string address, DesktopOpener opener)
    {
        switch (opener)
        {
            case DesktopOpener.WindowsShell:
                // The shell's handler for the http scheme, not cmd.exe: the address is the file to open.
                return new ProcessStartInfo(address) { UseShellExecute = true };
            default:
                var start = new ProcessStartInfo(opener == DesktopOpener.MacOpen ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address);
                return start;
        }
    }

    private static bool StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null || start.UseShellExecute;
    }

    /// <summary>
    /// An address for the log: its scheme and host only. The path and query of a shared link may carry a
    /// player's id or a token, which the log must not keep.
    /// </summary>
    internal static string Where(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "an empty address";
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return "a text that is no absolute address";
        if (string.IsNullOrEmpty(uri.Host)) return $"a \"{uri.Scheme}:\" address";
        return $"{uri.Scheme}://{uri.Host}";
    }
}
