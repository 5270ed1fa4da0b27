using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Resilience;

/// <summary>People come and go all through a long running match, as they do on a public server.</summary>
public sealed class ChurnTests
{
    private const int SimulatedMinutes = 60;

    // Coarser frames than a match runs at, so that the hour passes in a minute or two on the wall clock.
    private const float SoakFrameSeconds = 1f / 20f;

    [Fact]
    public void An_hour_of_joins_and_leaves_in_a_running_match_lets_every_late_joiner_in_and_leaves_nothing_behind()
    {
        using var rig = new GameRig { FrameTime = SoakFrameSeconds };
        var master = rig.AddGame("master", "Master");
        var regular = rig.AddGame("regular", "Regular");
        In(master, () => Model(master).BotsCanShoot = false);
        Start(rig, "DM", bots: true, master, regular);
        var guests = new Queue<EngineHost>();
        var framesPerMinute = (int)(60f / SoakFrameSeconds);
        var counts = new List<(int Objects, int Views, int Players)>();

        for (var minute = 0; minute < SimulatedMinutes; minute++)
        {
            // Each minute one guest arrives, and from the third on the one who came first goes.
            var guest = rig.AddGame($"guest{minute}", $"Guest{minute}");
            Enter(rig, guest, $"Guest{minute}");
            guests.Enqueue(guest);
            if (guests.Count > 2)
                rig.Close(guests.Dequeue());
            rig.Steps(framesPerMinute / 2);

            var present = rig.Hosts.ToArray();
            rig.StepUntil(() => present.All(g => Orphans(g).Length == 0), $"minute {minute}: no object outlives its owner anywhere");
            Assert.True(Model(master).MatchSettings.IsInGame, $"minute {minute}: the match still runs");
            Assert.Equal(present.Length, rig.Server!.Stats.ConnectedClients);
            Assert.Equal(1, rig.Server.Stats.RoomCount);
            Assert.Equal(present.Length, Model(master).Players.Count);
            counts.Add((In(master, () => master.Objects.LiveCount), Tessix.Netcode.Network.For(master)!.Views.Count, ArenaPlayers(master).Length));
        }

        // With the same company the master holds the same: what each leaver had went with it.
        var settled = counts.Skip(3).ToArray();
        Assert.True(settled.Max(c => c.Views) - settled.Min(c => c.Views) <= 2, $"network views over the hour: {string.Join(", ", counts.Select(c => c.Views))}");
        Assert.True(settled.Max(c => c.Objects) - settled.Min(c => c.Objects) <= settled.Min(c => c.Objects) / 20,
            $"scene objects over the hour: {string.Join(", ", counts.Select(c => c.Objects))}");
        Assert.Single(settled.Select(c => c.Players).Distinct());
    }

    // A guest connects, quick-joins the running match and, after the lobby's countdown, is in the arena everywhere.
    private static void Enter(GameRig rig, EngineHost guest, string name)
    {
        In(guest, () => Model(guest).ChangeState(new TessixOnlineState()));
        rig.StepUntil(() => In(guest, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), $"{guest.Options.Name} connects");
        In(guest, () => Model(guest).ChangeState(new TessixQuickMatchState()));
        rig.StepUntil(() => Model(guest).CurrentPlayer is TessixArenaPlayer && rig.Hosts.All(h => Humans(h).Any(p => p.ArenaPlayer!.PlayerInfo.Name == name)),
            $"{guest.Options.Name} joins the running match and everyone sees it", timeoutSeconds: 30);
    }

    // Views whose owner is not in the room (the room's own have owner 0).
    private static int[] Orphans(EngineHost game) => In(game, () =>
    {
        var network = Tessix.Netcode.Network.For(game)!;
        return network.Views.Values.Where(v => !v.IsDestroyed && !v.IsRoomObject && v.Owner is null).Select(v => v.ViewId).ToArray();
    });
}
