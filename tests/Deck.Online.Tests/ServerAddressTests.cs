/*
 * Checks that ServerAddress.TryParse splits host:port text, takes ports from 1 to 65535, strips
 * the brackets of an IPv6 host, and refuses text with a missing host or a missing or malformed
 * port.
 */
namespace Deck.Online.Tests;

public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("127.0.0.1:7777", "127.0.0.1", 7777)]
    [InlineData("rooms.example:1", "rooms.example", 1)]
    [InlineData("[::1]:65535", "::1", 65535)]
    public void A_host_and_port_are_taken(string text, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(text, out var parsedHost, out var parsedPort));
        Assert.Equal(host, parsedHost);
        Assert.Equal(port, parsedPort);
    }

    /// <summary>
    /// Ports 0 and 65536 lie just outside the accepted range on either side.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:")]
    [InlineData(":7777")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData("127.0.0.1:-1")]
    [InlineData("127.0.0.1:77a")]
    public void Anything_else_is_refused(string text) => Assert.False(ServerAddress.TryParse(text, out _, out _));
}
