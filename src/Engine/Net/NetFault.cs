using System.Text.RegularExpressions;

namespace LittleFixes.Engine.Net;

/// <summary>
/// Why a request failed, in words fit for the log: the reason without the address. The network stack puts
/// the host and port in its messages ("Name or service not known (example.com:80)"), and an address may
/// carry a key or a token; the log says what went wrong, never where to.
/// </summary>
public static partial class NetFault
{
    /// <summary>The message of a failed request and of its cause, with the address taken out.</summary>
    public static string Reason(Exception e, Uri address)
    {
        string text = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? $"{e.Message} ({inner.Message})"
            : e.Message;
        return WithoutAddress(text, address);
    }

    /// <summary><paramref name="text"/> with every "(host:port)" and every mention of the address or its host taken out.</summary>
    public static string WithoutAddress(string text, Uri address)
    {
        text = HostAndPort().Replace(text, "");
        foreach (var part in new[] { address.OriginalString, address.AbsoluteUri, address.Authority, address.IdnHost, address.Host })
            if (part.Length > 0) text = text.Replace(part, "the server", StringComparison.OrdinalIgnoreCase);
        return text.Trim();
    }

    // " (example.com:80)", " ([::1]:4318)", " (127.0.0.1:9)".
    [GeneratedRegex(@"\s*\((?:\[[^\]]*\]|[^()\s]+):\d+\)")]
    private static partial Regex HostAndPort();
}
