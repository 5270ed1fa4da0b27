using Tessix.Rooms.Protocol;
using Tessix.Testing;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class RecordRaceTests
{
    // Guards the lost score: the owner's pose update, sent with its old copy of the record, used to overwrite
    // a score the master wrote meanwhile, on the master and everyone after it, for good. And the other way round:
    // the master's record with the score carries its old copy of the pose, which must not turn the body back.
    [Fact]
    public void A_score_written_while_the_owners_pose_update_is_on_its_way_survives_everywhere()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, alice, bob, carol);
        var own = OwnPlayer(bob).ArenaPlayer!;
        var onMaster = CopyOf(alice, bob).ArenaPlayer!;
        var onCarol = CopyOf(carol, bob).ArenaPlayer!;

        In(bob, () => own.ChangeModelYaw(123f));
        In(alice, () => onMaster.ChangeKills(3));
        rig.StepUntil(() => new[] { (bob, own), (alice, onMaster), (carol, onCarol) }
            .All(c => In(c.Item1, () => c.Item2.PlayerInfo.ModelYaw) == 123f), "the pose reaches everyone");
        rig.Settle(30);

        foreach (var (name, copy) in new[] { ("Bob", own), ("the master", onMaster), ("Carol", onCarol) })
        {
            Assert.True(3 == copy.PlayerInfo.Kills, $"{name} keeps the master's score");
            Assert.True(123f == copy.PlayerInfo.ModelYaw, $"{name} has the owner's pose");
        }
    }

    [Fact]
    public void A_pose_sent_for_another_participants_body_is_refused_everywhere()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, alice, bob, carol);
        var bobsViewOnCarol = In(carol, () => CopyOf(carol, bob).NetworkView!);
        var before = new[] { alice, bob }.Select(g => In(g, () => (g == bob ? OwnPlayer(bob) : CopyOf(g, bob)).ArenaPlayer!.PlayerInfo.ModelYaw)).ToArray();

        In(carol, () => bobsViewOnCarol.RPC("RpcChangePose", RpcTarget.Others, 0f, 77f));
        rig.StepUntil(() => alice.Log.ContainsFragment("RpcChangePose from actor") && bob.Log.ContainsFragment("RpcChangePose from actor"), "the master and the owner refuse it");

        Assert.Equal(before[0], In(alice, () => CopyOf(alice, bob).ArenaPlayer!.PlayerInfo.ModelYaw));
        Assert.Equal(before[1], In(bob, () => OwnPlayer(bob).ArenaPlayer!.PlayerInfo.ModelYaw));
    }
}
