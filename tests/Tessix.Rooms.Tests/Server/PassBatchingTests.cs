using System.Numerics;
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

public sealed class PassBatchingTests
{
    [Fact]
    public void What_one_pass_reads_leaves_for_each_client_in_one_datagram_after_every_check()
    {
        using var rig = new RoomRig();
        var a = rig.AddConnectedClient();
        var b = rig.AddConnectedClient();
        var c = rig.AddConnectedClient();
        a.CreateRoom("room", new RoomOptions());
        rig.StepUntil(() => a.InRoom, "room created");
        b.JoinRoom("room");
        c.JoinRoom("room");
        rig.StepUntil(() => b.InRoom && c.InRoom && a.CurrentRoom!.PlayerCount == 3, "b and c join");
        var made = 0;
        b.Instantiated += _ => made++;
        var views = new[] { a.Instantiate("Thing", Vector3.Zero, Quaternion.Identity, 0, null)!, c.Instantiate("Thing", Vector3.Zero, Quaternion.Identity, 0, null)! };
        rig.StepUntil(() => made == 2, "both objects reach b");

        var streams = 0;
        var calls = 0;
        b.StreamReceived += (_, _, _) => streams++;
        b.RemoteCallReceived += _ => calls++;
        var refusals = 0;
        a.OperationRefused += (_, _) => refusals++;
        for (var i = 0; i < 10; i++)
        {
            a.SendStream(views[0].ViewId, [1, 2, 3, 4]);
            c.SendStream(views[1].ViewId, [5, 6, 7, 8]);
        }

        a.RemoteCall(views[0].ViewId, "RpcFire", RpcTarget.Others, 0, [1, 2f]);
        // Still checked one by one: a's stream on c's object is refused, not relayed.
        a.SendStream(views[1].ViewId, [9]);
        a.Flush();
        c.Flush();

        // Only the server runs until it has read the lot, so each of its passes flushes what it read.
        var server = rig.Server;
        var before = server.Stats.MessagesReceived;
        var datagramsBefore = b.PacketsReceived;
        var passes = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (server.Stats.MessagesReceived < before + 22)
        {
            if (watch.Elapsed.TotalSeconds > Rig.DefaultTimeoutSeconds)
                throw new TimeoutException("the server never read the clients' messages");
            var seen = server.Stats.MessagesReceived;
            server.Tick();
            if (server.Stats.MessagesReceived != seen)
                passes++;
            Thread.Yield();
        }

        rig.StepUntil(() => streams == 20 && calls == 1 && refusals == 1, "b hears the 21 relayed messages and a its refusal");
        // One datagram to b from each pass that read something, and at most a ping or an acknowledgement besides.
        Assert.InRange(b.PacketsReceived - datagramsBefore, 1, passes + 2);
    }
}
