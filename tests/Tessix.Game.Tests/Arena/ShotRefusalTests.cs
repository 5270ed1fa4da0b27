/*
 * Sends the master a series of requests it must turn down and checks that health, scores and life
 * stay as they were. Most go out as direct calls on a network view, past the normal input path,
 * and one as a spawned projectile. After each, the test looks for the master's log text and then
 * reads the state on the machines. The cases share one match and run in order, so each relies on
 * the one before having changed nothing; Bob's real death comes last because it alters the state
 * for good.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Content;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

/// <summary>The master decides the fight: what a participant asks for someone else, or from where it is not, changes nothing.</summary>
public sealed class ShotRefusalTests
{
    [Fact]
    public void The_master_refuses_and_logs_what_a_participant_may_not_ask_and_no_message_raises_a_score_or_health()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        var carol = rig.AddGame("carol", "Carol");
        Start(rig, "DM", bots: false, alice, bob, carol);
        Place(rig, alice, WestSpot, 90f);
        Place(rig, bob, EastSpot, 270f);
        // A correct aim from Bob at Alice's head, computed once. The shot cases reuse it and each
        // spoils one thing, such as the sender, the starting point or the way of firing, so the
        // refusal can be tied to that cause.
        var (origin, direction) = Aim(alice, bob, alice, ShootableBodyPart.HeadName);
        var bobsView = In(carol, () => CopyOf(carol, bob).NetworkView!);
        var alicesViewOnBob = In(bob, () => CopyOf(bob, alice).NetworkView!);
        var bobsOwnView = In(bob, () => OwnPlayer(bob).NetworkView!);
        // A copy of Bob's real record with just the three values changed; the other fields stay as
        // the match has them.
        var forged = Record(bob, bob) with { Kills = 50, Deaths = 0, Health = 1000 };

        // The last field is the text expected in the master's log. The record case leaves it
        // empty: no log entry is demanded there, and only the unchanged scores and health count.
        var cases = new (string Name, EngineHost From, Action Send, string Logged)[]
        {
            ("a shot for another's player", carol, () => bobsView.RPC("CmdRayShot", RpcTarget.MasterClient, origin, direction), "CmdRayShot from actor"),
            ("a shot from where the shooter is not", bob, () => bobsOwnView.RPC("CmdRayShot", RpcTarget.MasterClient, origin + new Vector3(0f, 0f, 20f), direction), "the shot starts"),
            ("a spread shot from a pistol", bob, () => bobsOwnView.RPC("CmdSpreadShot", RpcTarget.MasterClient, origin, direction, Matrix4x4.Identity), "Pistol does not fire that way"),
            ("a death sent by a participant", bob, () => alicesViewOnBob.RPC("RpcTakeDamage", RpcTarget.All, true), "RpcTakeDamage from actor"),
            ("a health sent by a participant", bob, () => bobsOwnView.RPC("RpcChangeHealth", RpcTarget.All, 1000), "RpcChangeHealth from actor"),
            ("a record with a score and health of its own", bob, () => bobsOwnView.RPC("RpcChangePlayerInfo", RpcTarget.All, new object?[] { forged.ToObjectArray() }), ""),
        };
        // The full set of checks runs after each case, so a failure names the request that caused
        // it.
        foreach (var (name, from, send, logged) in cases)
        {
            In(from, send);
            rig.Settle();
            Assert.True(logged == "" || alice.Log.ContainsFragment(logged), $"{name}: the master logs the refusal ({logged})");
            // Bob's own machine is left out: he sends most of these requests, and what matters is
            // what the master and a third player hold.
            foreach (var game in new[] { alice, carol })
            {
                Assert.True(Health(game, alice) == 100, $"{name}: Alice's health on {game.Options.Name}");
                Assert.True(Health(game, bob) == 100, $"{name}: Bob's health on {game.Options.Name}");
                Assert.True(Record(game, bob).Kills == 0 && Record(game, alice).Deaths == 0, $"{name}: the scores on {game.Options.Name}");
                Assert.False(In(game, () => CopyOf(game, alice).IsDead), $"{name}: Alice lives on {game.Options.Name}");
            }
        }

        // A projectile that claims to be someone else's hurts nobody.
        var bobsViewId = bobsView.ViewId;
        // Carol spawns the bolt but passes Bob's view id as its owner. It starts near Bob and
        // flies towards -X, the side where Alice stands.
        In(carol, () => Tessix.Netcode.Network.For(carol)!.Instantiate(WeaponEffects.PlasmaBoltName, CopyOf(carol, bob).Transform.Position + new Vector3(0.5f, 1.4f, 0f),
            Rotation.LookRotation(-Vector3.UnitX), 0, ["Launcher", bobsViewId]));
        // Gives the bolt 120 frames of flight, so that Alice's full health afterwards is not just
        // a bolt that has yet to arrive.
        rig.Settle(120);
        Assert.True(alice.Log.ContainsFragment("Projectile of Bob from actor"), "the master logs the refused projectile");
        Assert.Equal(100, Health(alice, alice));

        // The dead do not shoot.
        ShootAt(alice, alice, bob, ShootableBodyPart.HeadName, shots: 2);
        rig.StepUntil(() => In(bob, () => OwnPlayer(bob).IsDead), "Bob dies");
        // Bob's own view and the earlier aim are used again; what differs now is that he is dead,
        // and the log text must give that as the reason.
        In(bob, () => bobsOwnView.RPC("CmdRayShot", RpcTarget.MasterClient, origin, direction));
        rig.Settle();
        Assert.True(alice.Log.ContainsFragment("the shooter is not alive"), "the master refuses a shot of the dead");
        Assert.Equal(100, Health(alice, alice));
    }
}
