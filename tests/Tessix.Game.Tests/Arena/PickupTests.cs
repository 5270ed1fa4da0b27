/*
 * Follows one rifle pickup through its cycle in a match of three games: free, taken, away for its
 * delay, free again. The helpers answer the same two questions on any machine, whether the pickup
 * can be seen and touched there and whether a given player holds a weapon there, so each stage can
 * be checked on all hosts. Times are read from Alice's clock alone, which keeps differences
 * between machines out of the measurement.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby.Content;
using TessixLobby.Weapons;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class PickupTests
{
    /// <summary>
    /// Single makes this throw if the map has no rifle pickup or more than one.
    /// </summary>
    private static ItemWeapon Rifle(EngineHost game) => In(game, () => game.Objects.FindObjectsOfType<ItemWeapon>().Single(i => i.WeaponName == "Rifle"));

    /// <summary>
    /// Availability, collider and renderers must agree, so a pickup that is hidden but still
    /// touchable, or the reverse, is not simply taken as present. A negative result means that at
    /// least one of them is off.
    /// </summary>
    private static bool Shown(EngineHost game) => In(game, () =>
    {
        var item = Rifle(game);
        return item.IsAvailable && item.GetComponent<Tessix.Engine.Physics.Collider>()!.Enabled
            && item.GetComponentsInChildren<Tessix.Engine.Rendering.Renderer>().All(r => r.Enabled);
    });

    /// <summary>
    /// Asks the machine "on" about its own copy of the owner's player. The weapon must be both in
    /// hand and collected.
    /// </summary>
    private static bool Holds(EngineHost on, EngineHost owner, string weapon) => In(on, () =>
        Weapons(CopyOf(on, owner)).ActiveWeapon?.WeaponName == weapon && Weapons(CopyOf(on, owner)).Weapons[weapon].IsCollected);

    [Fact]
    public void A_pickup_goes_to_the_one_player_who_touches_it_first_and_is_back_for_everyone_after_its_delay()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, alice, bob, carol);

        // The courtyard's centre waypoint carries the rifle, floating at hip height.
        foreach (var game in rig.Hosts)
        {
            Assert.True(Shown(game), $"the rifle is there on {game.Options.Name}");
            Assert.Equal(new Vector3(0f, PickupTemplates.HeightAboveWaypoint, 0f), In(game, () => Rifle(game).Transform.Position));
        }

        Place(rig, bob, new Vector3(0.45f, 0f, 0f), 0f);
        rig.StepUntil(() => In(alice, () => !Rifle(alice).IsAvailable), "Bob takes the rifle");
        var takenAt = In(alice, () => alice.Time.Time);
        rig.StepUntil(() => rig.Hosts.All(h => !Shown(h) && Holds(h, bob, "Rifle")), "Bob has the rifle and the pickup is away everywhere");
        // Bob has to leave the spot, or he would still be touching the pickup when it returns and
        // could compete with Carol for it.
        Place(rig, bob, EastSpot, 0f);

        // Carol walks into the empty place: nothing for her while the pickup is away.
        Place(rig, carol, new Vector3(-0.45f, 0f, 0f), 0f);
        // Half a second before the five-second delay ends, Carol is already standing in the place,
        // so an early return would show up here.
        rig.StepUntil(() => In(alice, () => alice.Time.Time) - takenAt > 4.5f, "four and a half seconds pass");
        Assert.All(rig.Hosts, h => Assert.False(Shown(h) || Holds(h, carol, "Rifle"), $"the pickup stays away on {h.Options.Name}"));

        // Back after five seconds; Carol, standing in it, collects it at once.
        rig.StepUntil(() => In(alice, () => Weapons(CopyOf(alice, carol)).Weapons["Rifle"].IsCollected), "the pickup comes back and Carol collects it");
        // The lower bound catches a pickup that returns early; the upper one leaves 0.2 s for the
        // return, the touch and the collection.
        Assert.InRange(In(alice, () => alice.Time.Time) - takenAt, 5f, 5.2f);
        rig.StepUntil(() => rig.Hosts.All(h => Holds(h, carol, "Rifle") && !Shown(h)), "Carol holds the rifle and the pickup is away again everywhere");
        Assert.True(Holds(alice, bob, "Rifle"), "Bob keeps his rifle");
    }
}
