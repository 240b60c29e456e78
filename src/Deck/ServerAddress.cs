/*
 * Splits an address text into host and port and reports by its return value whether both are
 * usable; the out values count only when it is true.
 */
using System.Globalization;

namespace Deck;

/// <summary>The room server's address as given on the command line: HOST:PORT, or [IPv6]:PORT.</summary>
public static class ServerAddress
{
    public static bool TryParse(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        // The last colon is the separator, so "[::1]:7777" keeps its inner colons and yields host
        // "::1" and port 7777.
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }

        host = text[..colon].Trim();
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        return host.Length > 0
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }
}
