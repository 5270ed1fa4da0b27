using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class DamageTests
{
    [Fact]
    public void Body_and_head_hits_take_the_weapon_damage_on_every_peer_and_pause_regeneration()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, alice, bob, carol);
        Place(rig, alice, WestSpot, 90f);
        Place(rig, bob, EastSpot, 270f);

        // The pistol: 25 a body hit, 50 a head hit.
        var cases = new (string Zone, int Expected)[] { ("Torso", 75), ("Legs", 50), (ShootableBodyPart.HeadName, 0) };
        foreach (var (zone, expected) in cases)
        {
            ShootAt(alice, bob, alice, zone);
            rig.StepUntil(() => rig.Hosts.All(h => Health(h, alice) == expected), $"a {zone} hit leaves Alice {expected} on every machine");
        }
        rig.StepUntil(() => rig.Hosts.All(h => In(h, () => CopyOf(h, alice).IsDead)), "Alice's death is seen everywhere");
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, bob).Kills == 1 && Record(h, alice).Deaths == 1), "the kill and the death are counted everywhere");
        Assert.Equal("You Died!", Status(alice));

        // Dead: further hits score nothing, and health stays at nothing until the respawn brings it back whole.
        ShootAt(alice, bob, alice, "Torso");
        rig.StepUntil(() => In(alice, () => !OwnPlayer(alice).IsDead), "Alice respawns", timeoutSeconds: 30);
        Assert.Equal(1, Record(alice, bob).Kills);
        rig.StepUntil(() => rig.Hosts.All(h => Health(h, alice) == 100), "Alice is back to full health everywhere");

        // Back from the dead with the default weapon, which the reset at death had uncollected: it fires again.
        Place(rig, alice, WestSpot, 90f);
        ShootAt(alice, alice, bob, "Torso");
        rig.StepUntil(() => rig.Hosts.All(h => Health(h, bob) == 75), "the respawned Alice's shot lands");

        // A hit pauses regeneration for five seconds, then it comes back 5 points every half second, to 100 and no more.
        Place(rig, alice, WestSpot, 90f);
        ShootAt(alice, bob, alice, "Torso");
        rig.StepUntil(() => Health(alice, alice) == 75, "the hit lands");
        rig.Steps(270);
        Assert.Equal(75, Health(alice, alice));
        rig.StepUntil(() => Health(alice, alice) == 100, "Alice regenerates", timeoutSeconds: 30);
        rig.Settle(60);
        Assert.Equal(100, Health(carol, alice));
    }
}
