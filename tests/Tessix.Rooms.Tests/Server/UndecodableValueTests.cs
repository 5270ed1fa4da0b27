/*
 * Sends one badly encoded value through five operations of a raw client, then checks that ordinary
 * clients still work in the same room and lobby. Each theory case gets a fresh rig, on which a
 * watcher stays in the lobby, the raw client owns the room and a joiner arrives only after the bad
 * sends. The steps must keep that order, because the joiner shows what the server kept and the
 * watcher what it listed.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>
/// Guards against values the server relayed or stored although no client could decode them: one participant's
/// property, cached object or listed room property made every later joiner's join, cache or room list undecodable.
/// </summary>
public sealed class UndecodableValueTests : IDisposable
{
    private readonly RoomRig rig = new(new RoomServerOptions { RoomListInterval = TimeSpan.Zero });

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The third item is looked up as a key in the server's MalformedByReason, so it must match the
    /// server's reason text exactly.
    /// </summary>
    public static TheoryData<string, byte[], string> UndecodableValues => new()
    {
        { "unknown custom type code", [(byte)ValueTag.Custom, (byte)'Q', 1, 0, 7], "unknown custom type" },
        { "colour of the wrong size", [(byte)ValueTag.Custom, (byte)'Z', 4, 0, 1, 2, 3, 4], "custom type of the wrong size" },
        { "table with a repeated key", [(byte)ValueTag.PropertyTable, 2, 0, 1, 0, (byte)'k', (byte)ValueTag.True, 1, 0, (byte)'k', (byte)ValueTag.False], "repeated table key" },
    };

    [Theory]
    [MemberData(nameof(UndecodableValues))]
    public void A_value_no_client_decodes_is_refused_at_the_door_and_poisons_nothing(string name, byte[] value, string reason)
    {
        var watcher = rig.AddConnectedClient();
        var raw = rig.AddRawClient();
        raw.Send(RawOperations.CreateRoom("poison", lobbyKeys: ["k"]));
        rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "raw client creates its room");
        // Read after the valid room creation, so the wait below counts only the five bad sends.
        var malformedBefore = rig.Server.Stats.Malformed;

        raw.Send(RawOperations.SetRoomProperties(RawOperations.TableWith("k", value)));
        raw.Send(RawOperations.SetPlayerProperties(RawOperations.TableWith("p", value)));
        raw.Send(RawOperations.Instantiate(1001, "Player", RawOperations.ArrayOf(value)));
        raw.Send(RawOperations.RaiseEvent(3, value));
        raw.Send(RawOperations.CreateRoom("other", roomProps: RawOperations.TableWith("k", value)));
        rig.StepUntil(() => rig.Server.Stats.Malformed >= malformedBefore + 5, $"'{name}' refused in every place it can ride");
        Assert.True(rig.Log.Contains("malformed"), $"'{name}': the refusal is logged with its reason");
        // An absolute 5 works because the server is new for each case: two property tables, one
        // instantiation, one event and one room creation, all refused for the same reason.
        Assert.Equal(5, rig.Server.Stats.MalformedByReason.GetValueOrDefault(reason));

        var joiner = rig.AddConnectedClient();
        // Attached before JoinRoom so that no callback of the join is missed.
        var joined = new ClientRecorder(joiner);
        joiner.JoinRoom("poison");
        rig.StepUntil(() => joiner.InRoom, $"'{name}': a later joiner gets in");
        raw.Send(RawOperations.RaiseEvent(4, [(byte)ValueTag.True]));
        rig.StepUntil(() => joined.Has("Event:4:True:1"), $"'{name}': the room still relays");
        // Two players are the raw client, still in its room after five refusals, and the joiner.
        rig.StepUntil(() => watcher.RoomList.Any(r => r.Name == "poison" && r.PlayerCount == 2), $"'{name}': the lobby still lists the room");

        Assert.Equal(0, joiner.MalformedMessages);
        Assert.Equal(0, watcher.MalformedMessages);
        Assert.DoesNotContain(watcher.RoomList, r => r.Name == "other");
    }
}
