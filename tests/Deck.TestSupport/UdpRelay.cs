using System.Net;
using System.Net.Sockets;

namespace Deck.TestSupport;

/// <summary>
/// A small UDP relay on 127.0.0.1 between games and a server, like a home router: each game endpoint gets
/// its own socket towards the server. <see cref="Blackout"/> drops everything, both ways, for a while, as
/// a network that goes away does. Stops with the test.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private volatile IPEndPoint _server;
    private readonly Dictionary<IPEndPoint, Socket> _back = [];
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _darkUntilTicks;

    public UdpRelay(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        _thread = new Thread(Run) { IsBackground = true, Name = "udp-relay" };
        _thread.Start();
    }

    /// <summary>The port games connect to instead of the server's.</summary>
    public int Port { get; }

    /// <summary>Datagrams dropped so far.</summary>
    public long Dropped { get; private set; }

    /// <summary>From now on sends the games' traffic to another server (as a balancer in front of several
    /// nodes, or a changed network, would), from the same sockets.</summary>
    public void Retarget(int serverPort) => _server = new IPEndPoint(IPAddress.Loopback, serverPort);

    public void Blackout(TimeSpan span) => Interlocked.Exchange(ref _darkUntilTicks, DateTime.UtcNow.Add(span).Ticks);

    private bool Dark => DateTime.UtcNow.Ticks < Interlocked.Read(ref _darkUntilTicks);

    private void Run()
    {
        var buffer = new byte[2048];
        while (!_stop)
        {
            var readable = new List<Socket> { _front };
            readable.AddRange(_back.Values);
            try
            {
                Socket.Select(readable, null, null, 20_000);
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            foreach (var socket in readable)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                int n;
                try
                {
                    n = socket.ReceiveFrom(buffer, ref from);
                }
                catch (SocketException)
                {
                    continue;
                }
                catch (ObjectDisposedException)
                {
                    return;
                }
                if (Dark)
                {
                    Dropped++;
                    continue;
                }
                if (socket == _front)
                {
                    var game = (IPEndPoint)from;
                    if (!_back.TryGetValue(game, out var back))
                    {
                        back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                        _back[game] = back;
                    }
                    back.SendTo(buffer.AsSpan(0, n), SocketFlags.None, _server);
                }
                else
                {
                    var game = _back.First(p => p.Value == socket).Key;
                    _front.SendTo(buffer.AsSpan(0, n), SocketFlags.None, game);
                }
            }
        }
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(2000);
        _front.Dispose();
        foreach (var s in _back.Values) s.Dispose();
    }
}
