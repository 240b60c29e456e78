using LiteNetLib;

namespace Deck.Rooms;

/// <summary>
/// Where the transport's own complaints go (a local address it cannot bind, a socket error). Left alone,
/// the transport writes them to standard output, which in a program's hands carries only what its options
/// promise; so the program says once, at its start, where they go instead. The transport has one such place
/// per process.
/// </summary>
public static class TransportMessages
{
    /// <summary>Sends the transport's messages, one line each, to <paramref name="sink"/>; null drops them.</summary>
    public static void WriteTo(Action<string>? sink) => NetDebug.Logger = sink == null ? Dropped.Instance : new Forwarded(sink);

    private sealed class Forwarded(Action<string> sink) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
            sink($"{level}: {text.ReplaceLineEndings(" ")}");
        }
    }

    private sealed class Dropped : INetLogger
    {
        public static readonly Dropped Instance = new();

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
        }
    }
}
