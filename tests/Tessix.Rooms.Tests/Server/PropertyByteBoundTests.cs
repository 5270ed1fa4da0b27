/*
 * Checks that property bytes are bounded per participant, per room, per set of listed properties
 * and per room list. Raw clients send hand-built operations to push past a bound, and the tests
 * then watch the server's refusal count or a Refused event. An ordinary client joins or reads the
 * room list afterwards, and where the test checks its count of malformed messages, that must stay
 * zero.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Server;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>
/// Guards against properties bounded in keys but not in bytes: a few participants' large values made a later joiner's
/// join message bigger than a client accepts, and one room's listed properties made the room list unusable.
/// </summary>
public sealed class PropertyByteBoundTests
{
    /// <summary>
    /// Three clients sending six of these make 288,000 bytes, past the 262,144 of a 256 KiB
    /// message.
    /// </summary>
    private static readonly byte[] Big = new byte[16_000];

    [Fact]
    public void Large_participant_properties_are_refused_so_a_later_joiner_still_gets_in()
    {
        using var rig = new RoomRig();
        var raws = Enumerable.Range(0, 3).Select(_ => rig.AddRawClient()).ToList();
        raws[0].Send(RawOperations.CreateRoom("big"));
        rig.StepUntil(() => raws[0].HasReceived(EventCode.RoomJoined), "room created");
        foreach (var raw in raws.Skip(1))
        {
            raw.Send(RawOperations.JoinRoom("big"));
            rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "raw client joins");
        }

        // Taken after the joins, so the difference measured later comes from the property
        // operations alone.
        var refusedBefore = rig.Server.Stats.Refusals;

        // Together over the 256 KiB a client accepts in one message, each value far over what one participant may keep.
        foreach (var raw in raws)
        {
            for (var i = 0; i < 6; i++)
            {
                // The keys p0 to p5 differ, so accepted values would add up instead of replacing
                // one another.
                raw.Send(RawOperations.SetPlayerProperties(RawOperations.Table(new PropertyTable { ["p" + i] = Big })));
            }

            // Sent after the large values to show that a refused set does not stop the same client
            // from making a small one.
            raw.Send(RawOperations.SetPlayerProperties(RawOperations.Table(new PropertyTable { ["Name"] = "ok" })));
        }

        // Three clients times six large values gives 18. The test for equality also means the
        // small Name sets must not be refused.
        rig.StepUntil(() => rig.Server.Stats.Refusals == refusedBefore + 18, "every large value refused");
        var joiner = rig.AddConnectedClient();
        joiner.JoinRoom("big");
        rig.StepUntil(() => joiner.InRoom, "a later joiner gets in");
        Assert.Equal(0, joiner.MalformedMessages);
        // The joiner itself set no Name, so it is left out of the check.
        Assert.All(joiner.CurrentRoom!.Participants.Values.Where(p => !p.IsLocal), p => Assert.Equal(["Name"], p.CustomProperties.Keys));
    }

    [Fact]
    public void A_room_holds_no_more_participant_bytes_than_its_join_message_may_carry()
    {
        // Each value of 3500 bytes fits the participant bound of 4096, so only the room's bound
        // can refuse one. Two values take 7000 bytes, and a third would bring 10,500, past 10,000.
        using var rig = new RoomRig(new RoomServerOptions { MaxPlayerPropertyBytes = 4096, MaxRoomStateBytes = 10_000 });
        var raws = Enumerable.Range(0, 3).Select(_ => rig.AddRawClient()).ToList();
        raws[0].Send(RawOperations.CreateRoom("full"));
        rig.StepUntil(() => raws[0].HasReceived(EventCode.RoomJoined), "room created");
        foreach (var raw in raws.Skip(1))
        {
            raw.Send(RawOperations.JoinRoom("full"));
            rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "raw client joins");
        }

        // One after the other, each answered (relayed to the others or refused) before the next.
        for (var i = 0; i < raws.Count; i++)
        {
            var raw = raws[i];
            // The raw clients entered the room one at a time in list order, so index 0 is actor 1
            // and index 2 is actor 3.
            var actor = i + 1;
            raw.Send(RawOperations.SetPlayerProperties(RawOperations.Table(new PropertyTable { ["v"] = new byte[3500] })));
            // An accepted set shows up as a change event at the other two clients, a refused one
            // as an event at the sender. Waiting for either fixes which value comes third.
            rig.StepUntil(() => raw.HasReceived(EventCode.Refused) || raws.Where(r => r != raw).All(r => HasChangeFrom(r, actor)), "set answered");
        }

        Assert.False(raws[0].HasReceived(EventCode.Refused) || raws[1].HasReceived(EventCode.Refused), "the first two fit");
        Assert.True(raws[2].HasReceived(EventCode.Refused), "the third would pass the room's bound");

        var joiner = rig.AddConnectedClient();
        joiner.JoinRoom("full");
        rig.StepUntil(() => joiner.InRoom, "joiner gets in");
        // The joiner learns of the two accepted values from its join, and the refused third must
        // not be among them.
        Assert.Equal(2, joiner.CurrentRoom!.Participants.Values.Count(p => p.CustomProperties.ContainsKey("v")));
    }

    [Fact]
    public void Listed_properties_past_their_bound_are_refused_and_the_lobby_keeps_a_usable_list()
    {
        using var rig = new RoomRig(new RoomServerOptions { RoomListInterval = TimeSpan.Zero });
        var watcher = rig.AddConnectedClient();
        var raw = rig.AddRawClient();
        // All 20 keys are listed in the lobby, so their values together would put 320,000 bytes
        // into one room's entry.
        var keys = Enumerable.Range(0, 20).Select(i => "k" + i).ToArray();
        raw.Send(RawOperations.CreateRoom("loud", lobbyKeys: keys));
        rig.StepUntil(() => raw.HasReceived(EventCode.RoomJoined), "room created");
        var refusedBefore = rig.Server.Stats.Refusals;
        foreach (var key in keys)
        {
            raw.Send(RawOperations.SetRoomProperties(RawOperations.Table(new PropertyTable { [key] = Big })));
        }

        // Reuses k0, whose large value was refused, so finding that key in the list means the
        // small value was taken. It is sent last, so the refusals counted below should already
        // have happened.
        raw.Send(RawOperations.SetRoomProperties(RawOperations.Table(new PropertyTable { ["k0"] = "small" })));
        rig.StepUntil(() => watcher.RoomList.Any(r => r.Name == "loud" && r.CustomProperties.ContainsKey("k0")), "the small listed value arrives");
        Assert.Equal(refusedBefore + keys.Length, rig.Server.Stats.Refusals);
        Assert.Equal(0, watcher.MalformedMessages);
        Assert.Equal("small", watcher.RoomList.Single(r => r.Name == "loud").CustomProperties["k0"]);

        var creator = rig.AddConnectedClient();
        var recorder = new ClientRecorder(creator);
        // The bound holds at creation as well: 2000 listed characters make the whole create fail,
        // rather than open a room without the property.
        creator.CreateRoom("loud too", new RoomOptions
        {
            CustomRoomProperties = new PropertyTable { ["MapName"] = new string('m', 2000) },
            CustomRoomPropertiesForLobby = ["MapName"],
        });
        rig.StepUntil(() => recorder.HasPrefix("CreateRoomFailed"), "create with large listed properties refused");
        Assert.Equal($"CreateRoomFailed:{RoomFailure.InvalidOptions}", recorder.Calls[^1]);
    }

    [Fact]
    public void A_room_list_larger_than_its_bound_arrives_as_its_first_page()
    {
        // Four map names of 900 characters make 3600 bytes at one byte each, and a fifth would
        // make 4500, past 4096. That is why the page asserted below ends at room 3.
        using var rig = new RoomRig(new RoomServerOptions { RoomListInterval = TimeSpan.Zero, MaxRoomListBytes = 4096 });
        for (var i = 0; i < 8; i++)
        {
            // Each host stays in its own room, which keeps all eight rooms open until the list is
            // read.
            var host = rig.AddConnectedClient();
            host.CreateRoom("room " + i, new RoomOptions
            {
                CustomRoomProperties = new PropertyTable { ["MapName"] = new string((char)('a' + i), 900) },
                CustomRoomPropertiesForLobby = ["MapName"],
            });
            rig.StepUntil(() => host.InRoom, "room created");
        }

        // Connected only once all eight rooms exist, so the first list it gets already has to be
        // cut.
        var watcher = rig.AddConnectedClient();
        rig.StepUntil(() => watcher.RoomList.Count > 0, "the list arrives");
        Assert.Equal(["room 0", "room 1", "room 2", "room 3"], watcher.RoomList.Select(r => r.Name));
        Assert.Equal(0, watcher.MalformedMessages);
    }

    /// <summary>
    /// Reads the event code from byte 0 and the actor number from bytes 1 to 4. The length check
    /// comes first so that shorter messages are skipped instead of making the conversion throw.
    /// </summary>
    private static bool HasChangeFrom(RawClient raw, int actor) =>
        raw.Received.Any(m => m.Length >= 5 && m[0] == (byte)EventCode.PlayerPropertiesChanged && BitConverter.ToInt32(m, 1) == actor);

    private static int Count(RawClient raw, EventCode code) => raw.Received.Count(m => m.Length > 0 && m[0] == (byte)code);
}
