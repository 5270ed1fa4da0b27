/*
 * Pins down how ServerAddress.TryParse splits text into host and port: accepted text must equal a
 * ServerAddress built from the expected parts, and refused text must return false.
 */
namespace Tessix.Netcode.Tests;

public sealed class ServerAddressTests
{
    [Theory]
    [InlineData("example.org:6000", "example.org", 6000)]
    [InlineData("10.0.0.2", "10.0.0.2", ServerAddress.DefaultPort)]
    [InlineData(" localhost:5056 ", "localhost", 5056)]
    [InlineData("[::1]:7000", "::1", 7000)]
    [InlineData("[::1]", "::1", ServerAddress.DefaultPort)]
    public void Addresses_are_read_with_the_default_port_when_none_is_given(string text, string host, int port)
    {
        Assert.True(ServerAddress.TryParse(text, out var address));
        Assert.Equal(new ServerAddress(host, port), address);
    }

    /// <summary>
    /// A colon commits the text to a port, and 0, -1 and 70000 are out of range. Unbracketed
    /// ::1:5055 is refused because its last colon could belong to the IPv6 address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("host:")]
    [InlineData("host:0")]
    [InlineData("host:70000")]
    [InlineData("host:-1")]
    [InlineData(":5055")]
    [InlineData("::1:5055")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    [InlineData("two words:5055")]
    public void Anything_else_is_refused(string text)
    {
        Assert.False(ServerAddress.TryParse(text, out _));
    }
}
