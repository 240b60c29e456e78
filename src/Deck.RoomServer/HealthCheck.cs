using System.Net;
using System.Net.Sockets;

namespace Deck.RoomServer;

/// <summary>
/// The executable's own health probe (<c>deck-rooms --check-health live|ready</c>), for supervisors and
/// container images that have no HTTP client: it asks the running node of the same settings and answers
/// with its exit code, and with one line on standard error when the answer is no.
/// </summary>
internal static class HealthCheck
{
    public static int Ask(ServerSettings settings, string probe)
    {
        if (settings.MetricsPort <= 0)
        {
            Console.Error.WriteLine("no health probes: MetricsPort is 0");
            return 1;
        }

        var host = OperatorEndpoint.MetricsBinding(settings);
        // A node that listens on every address is asked on this machine's own.
        if (host is "+" or "*" || (IPAddress.TryParse(host, out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any))))
        {
            host = "127.0.0.1";
        }

        var url = new UriBuilder("http", host, settings.MetricsPort, "/health/" + probe).Uri;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var answer = http.GetAsync(url).GetAwaiter().GetResult();
            if (answer.IsSuccessStatusCode)
            {
                return 0;
            }

            var why = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult().ReplaceLineEndings(" ").Trim();
            Console.Error.WriteLine($"not {probe}: {why}");
            return 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or SocketException)
        {
            Console.Error.WriteLine($"not {probe}: no answer from {url} ({e.Message.ReplaceLineEndings(" ")})");
            return 1;
        }
    }
}
