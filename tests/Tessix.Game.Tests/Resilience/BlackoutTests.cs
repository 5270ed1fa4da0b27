using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Resilience;

/// <summary>One participant's link goes dark for two seconds in the middle of a match and comes back.</summary>
public sealed class BlackoutTests
{
    private const int BlackoutFrames = 120;

    // A walking body covers under a tenth of a metre a frame; a copy that moves more than this in one frame jumped.
    private const float JumpMetres = 0.5f;

    [Fact]
    public void After_two_dark_seconds_the_body_resumes_with_at_most_one_jump_in_the_others_view_and_no_shot_counts_twice()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice", LinkConditions.Clean);
        var bob = rig.AddGame("bob", "Bob", LinkConditions.Clean);
        var carol = rig.AddGame("carol", "Carol", LinkConditions.Clean);
        EngineHost[] watchers = [alice, carol];
        Start(rig, "DM", bots: false, alice, bob, carol);
        var kills = 0;
        alice.Log.Logged += entry =>
        {
            if (entry.Text.StartsWith("Kill: ", StringComparison.Ordinal))
                kills++;
        };

        // Bob walks all through the dark seconds and a while after; the others watch his copy frame by frame.
        Place(rig, bob, WestSpot, 90f);
        var jumps = watchers.ToDictionary(w => w, _ => 0);
        var last = watchers.ToDictionary(w => w, w => In(w, () => CopyOf(w, bob).Transform.Position));
        void Watch()
        {
            foreach (var watcher in watchers)
            {
                var now = In(watcher, () => CopyOf(watcher, bob).Transform.Position);
                if (Vector3.Distance(now, last[watcher]) > JumpMetres)
                    jumps[watcher]++;
                last[watcher] = now;
            }
        }
        Keys(bob).Press(KeyCode.W);
        rig.Link(bob).BlackOut(BlackoutFrames);
        for (var frame = 0; frame < BlackoutFrames + 60; frame++)
        {
            rig.Step();
            Watch();
        }
        Keys(bob).Release(KeyCode.W);
        var walkedTo = In(bob, () => OwnPlayer(bob).Transform.Position);
        Assert.True(Vector3.Distance(walkedTo, WestSpot) > 2f, $"Bob walked on in the dark (now at {walkedTo})");
        rig.StepUntil(() => watchers.All(w => Vector3.Distance(In(w, () => CopyOf(w, bob).Transform.Position), walkedTo) < 0.1f),
            "everyone sees Bob where he walked to");
        foreach (var watcher in watchers)
            Assert.True(jumps[watcher] <= 1, $"{watcher.Options.Name} saw Bob's body jump {jumps[watcher]} times");
        Assert.False(In(bob, () => OwnPlayer(bob).IsDead), "Bob is still alive after his link came back");

        // Shots Bob fires in the dark reach the master once, when the link is back: one kill, one death.
        Place(rig, bob, WestSpot, 90f);
        Place(rig, carol, EastSpot, 270f);
        var healthBefore = Health(alice, carol);
        rig.Link(bob).BlackOut(BlackoutFrames);
        rig.Step();
        ShootAt(alice, bob, carol, ShootableBodyPart.HeadName, shots: 2);
        rig.Steps(BlackoutFrames - 1);
        Assert.Equal(healthBefore, Health(alice, carol));
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, bob).Kills == 1 && Record(h, carol).Deaths == 1), "the kill arrives after the dark seconds");
        rig.Settle(60);
        Assert.Equal(1, kills);
        Assert.All(rig.Hosts, h => Assert.True(Record(h, bob).Kills == 1 && Record(h, carol).Deaths == 1, $"{h.Options.Name} counts the kill once"));
        Assert.True(rig.Link(bob).Dropped > 0, "the black-outs really dropped datagrams");
    }
}
