using Tessix.Engine;
using Tessix.Testing;
using System.Numerics;
using TessixLobby.Bots;
using TessixLobby.Content;
using TessixLobby;
using TessixLobby.Core;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

/// <summary>Bots in an online match: simulated by the master alone, seen by everyone, and gone for everyone when they make room or the match ends.</summary>
public sealed class BotPresenceTests
{
    [Fact]
    public void The_masters_bot_settings_reach_its_bots_which_everyone_sees_and_which_leave_for_a_late_joiner_and_at_the_end()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        In(alice, () =>
        {
            Model(alice).BotsCanShoot = false;
            Model(alice).BotsDefaultWeapon = WeaponRoster.Rifle;
        });
        Start(rig, "DM", bots: true, alice, bob);
        rig.StepUntil(() => Bots(alice).Count == 4 && Bots(bob).Count == 4, "four bots fill the room of six on both machines");
        // A bot may have walked over a pickup already; none is left with the template's own default.
        rig.StepUntil(() => Bots(bob).All(b => b.ArenaPlayer!.PlayerInfo.ActiveWeaponName is { } held && held != WeaponRoster.Pistol),
            "every bot holds the master's default weapon, or a pickup's, on Bob's machine");

        In(alice, () => Assert.All(Bots(alice), body =>
        {
            var bot = body.GetComponent<Bot>();
            Assert.NotNull(bot);
            Assert.False(bot.BotCanShoot);
            Assert.Equal(WeaponRoster.Rifle, bot.DefaultWeaponName);
            Assert.Contains(bot, body.NetworkView!.ObservedComponents);
            Assert.Equal(WeaponRoster.Rifle, Weapons(body).GetDefaultWeaponName());
        }));
        In(bob, () => Assert.All(Bots(bob), body => Assert.Null(body.GetComponent<Bot>())));

        // The bots walk on the master and Bob sees them where the master has them.
        var bobsView = Bots(bob).ToDictionary(b => b.NetworkView!.ViewId);
        var startedAt = In(alice, () => Bots(alice).ToDictionary(b => b.NetworkView!.ViewId, b => b.Transform.Position));
        rig.Steps(180);
        In(alice, () => Assert.Contains(Bots(alice), b => Vector3.Distance(b.Transform.Position, startedAt[b.NetworkView!.ViewId]) > 2f));
        foreach (var body in Bots(alice))
        {
            var there = In(alice, () => body.Transform.Position);
            var seen = In(bob, () => bobsView[body.NetworkView!.ViewId].Transform.Position);
            Assert.True(Vector3.Distance(there, seen) < 1f, $"{body.ArenaPlayer!.PlayerInfo.Name}: at {there} on the master, at {seen} on Bob's machine");
        }

        var carol = rig.AddGame("carol", "Carol");
        In(carol, () => Model(carol).ChangeState(new TessixOnlineState()));
        rig.StepUntil(() => In(carol, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "Carol connects");
        In(carol, () => Model(carol).ChangeState(new TessixQuickMatchState()));
        var games = new[] { alice, bob, carol };
        // Carol is shown the running match and asks to join it by herself; the master makes room by removing a bot.
        rig.StepUntil(() => games.All(g => Humans(g).Count == 3 && Bots(g).Count == 3), "Carol joins the running match in place of a bot, on every machine", timeoutSeconds: 30);

        In(alice, () => Model(alice).StopGame());
        rig.StepUntil(() => games.All(g => Bots(g).Count == 0 && Humans(g).Count == 0 && Model(g).ActiveState is TessixOnlineMatchLobbyState),
            "at the end everyone is back in the lobby and the bots are gone everywhere", timeoutSeconds: 30);
    }
}
