/*
 * Covers the two ways a host sets up a server: embedded on a thread of its own, and configured
 * from command-line arguments. The first test follows a real client from connecting to being
 * dropped by Stop; the second checks the parser alone.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Server;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

public sealed class EmbeddedServerTests
{
    [Fact]
    public void An_embedded_server_ticks_on_its_own_thread_reports_its_port_and_stops_cleanly()
    {
        var server = new RoomServer(new RoomServerOptions { Port = 0 });
        server.RunOnThread();
        Assert.True(server.IsRunning);
        // Port 0 asks the system for a free port, and the real number must be known as soon as
        // RunOnThread returns, because clients need it to connect.
        Assert.NotEqual(0, server.Port);

        // This rig steps only clients, so progress on the server's side has to come from its own
        // thread.
        using var rig = RoomRig.ClientsOnly();
        var client = rig.AddClient();
        var disconnected = false;
        client.Disconnected += (_, _) => disconnected = true;
        client.Connect("127.0.0.1", server.Port, "2.0");
        rig.StepUntil(() => client.InLobby, "the client joins the lobby");
        client.CreateRoom(null, new RoomOptions());
        rig.StepUntil(() => client.InRoom, "the client creates a room");

        server.Stop();
        Assert.False(server.IsRunning);
        rig.StepUntil(() => disconnected, "the stopped server drops the client");
    }

    [Theory]
    [InlineData(new[] { "--port", "0", "--max-rooms", "3", "--address", "0.0.0.0" }, true)]
    [InlineData(new[] { "--port", "70000" }, false)]
    [InlineData(new[] { "--address", "nowhere" }, false)]
    [InlineData(new[] { "--bogus", "1" }, false)]
    [InlineData(new[] { "--port" }, false)]
    public void The_command_line_is_read_strictly(string[] args, bool valid)
    {
        // Exactly one of the options and the error is null. The bad inputs are a port above 65535,
        // an address that does not parse, an unknown option and an option without its value.
        var options = ServerCommandLine.Parse(args, out var error);
        Assert.Equal(valid, options is not null);
        Assert.Equal(valid, error is null);
        if (valid)
        {
            Assert.Equal((0, 3, "0.0.0.0"), (options!.Port, options.MaxRooms, options.Address.ToString()));
        }
    }
}
