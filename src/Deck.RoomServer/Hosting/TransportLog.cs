using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Deck.RoomServer.Hosting;

/// <summary>The transport's own messages (a port it cannot bind, a socket error), into the log instead of
/// standard output, which carries only the ready line. The transport has one such logger per process; the
/// executable runs one server, so it is set once there.</summary>
internal sealed class TransportLog(ILogger log) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!log.IsEnabled(LogLevel.Debug)) return;
        string text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        // Its errors come with their stack trace; the server's own line says what failed.
        log.LogDebug("Transport {Level}: {Text}", level, text.ReplaceLineEndings(" "));
    }
}
