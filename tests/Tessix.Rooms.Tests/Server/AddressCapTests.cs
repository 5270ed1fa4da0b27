/*
 * Walks one server with small limits through each cap in turn, then shows that a freed place can
 * be used again. All clients connect from loopback and so share one address, which lets four
 * connections and two rooms exhaust it. The steps depend on each other: every refusal needs the
 * rooms and connections left by the steps before it.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Guards against one address taking every connection or room slot (2,000 connections held 999 of 1,000 rooms).</summary>
public sealed class AddressCapTests
{
    [Fact]
    public void Connections_and_rooms_are_capped_per_address_and_per_connection_and_freed_when_they_end()
    {
        // The limits differ so that each can be reached alone: one room per connection is met
        // before two per address, and four connections leave spare clients to create with.
        using var rig = new RoomRig(new RoomServerOptions
        {
            RoomListInterval = TimeSpan.Zero,
            MaxConnectionsPerAddress = 4,
            MaxRoomsPerAddress = 2,
            MaxRoomsPerConnection = 1,
        });
        var c = Enumerable.Range(0, 4).Select(_ => rig.AddConnectedClient()).ToArray();
        var r = c.Select(client => new ClientRecorder(client)).ToArray();

        var fifth = rig.AddClient();
        var refused = new ClientRecorder(fifth);
        string? text = null;
        fifth.ConnectFailed += (_, t) => text = t;
        fifth.Connect("127.0.0.1", rig.Server.Port, RoomRig.Version);
        rig.StepUntil(() => refused.HasPrefix("ConnectFailed"), "a fifth connection from the address is refused");
        Assert.Equal($"ConnectFailed:{DisconnectCause.ServerFull}:{text}", refused.Calls[^1]);
        Assert.Contains("this address", text);

        // A creator that leaves its room to others still holds it.
        c[0].CreateRoom("a", new RoomOptions());
        rig.StepUntil(() => c[0].InRoom, "a created");
        c[1].JoinRoom("a");
        rig.StepUntil(() => c[1].InRoom, "c1 joins a");
        c[0].LeaveRoom();
        rig.StepUntil(() => c[0].InLobby, "c0 back in the lobby");
        c[0].CreateRoom("b", new RoomOptions());
        rig.StepUntil(() => r[0].HasPrefix("CreateRoomFailed"), "a second room from one connection is refused");
        // The address has just one room at this point, so the limit per connection is what
        // refuses.
        Assert.Equal($"CreateRoomFailed:{RoomFailure.TooManyRooms}", r[0].Calls[^1]);

        c[2].CreateRoom("c", new RoomOptions());
        rig.StepUntil(() => c[2].InRoom, "c created: two rooms from the address");
        c[3].CreateRoom("d", new RoomOptions());
        rig.StepUntil(() => r[3].HasPrefix("CreateRoomFailed"), "a third room from the address is refused");
        // The failure is the same, but c[3] holds no room itself: "a" and "c" fill the address's
        // two places.
        Assert.Equal($"CreateRoomFailed:{RoomFailure.TooManyRooms}", r[3].Calls[^1]);

        // Rooms that close and connections that end give their places back.
        c[2].LeaveRoom();
        // Waits for the server's count as well, because the place is free only once the room has
        // closed; "a" is the one that remains.
        rig.StepUntil(() => c[2].InLobby && rig.Server.Stats.RoomCount == 1, "room c closes");
        c[3].CreateRoom("d", new RoomOptions());
        rig.StepUntil(() => c[3].InRoom, "d created once c closed");
        c[2].Disconnect();
        rig.StepUntil(() => rig.Server.Stats.ConnectedClients == 3, "c2 gone");
        refused.Clear();
        fifth.Connect("127.0.0.1", rig.Server.Port, RoomRig.Version);
        rig.StepUntil(() => fifth.InLobby, "a new connection fits once one ended");
    }
}
