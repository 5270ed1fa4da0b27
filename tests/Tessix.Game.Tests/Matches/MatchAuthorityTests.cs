using System.Numerics;
using Tessix.Engine;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using TessixLobby;
using static Tessix.Game.Tests.Matches.MatchPlay;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

/// <summary>Only the master client spawns players and ends matches; a call from anyone else is refused and logged.</summary>
public sealed class MatchAuthorityTests : IDisposable
{
    private readonly GameRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;
    private readonly EngineHost c;

    public MatchAuthorityTests()
    {
        a = rig.AddGame("a");
        b = rig.AddGame("b");
        c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);
    }

    public void Dispose() => rig.Dispose();

    private static void CallOwner(EngineHost sender, TessixNetworkPlayer target, string method, params object?[] args) => In(sender, () =>
    {
        var view = target.NetworkView!;
        view.RPC(method, Tessix.Netcode.Network.Require(sender).Client.CurrentRoom!.GetParticipant(view.OwnerActor)!, args);
    });

    private TessixArenaPlayer ArenaOf(EngineHost viewer, EngineHost owner)
    {
        var actor = OwnArena(owner).NetworkView!.OwnerActor;
        return ArenaPlayers(viewer).Single(p => !p.PlayerInfo.IsBot && p.NetworkView!.OwnerActor == actor);
    }

    [Fact]
    public void Spawn_and_lobby_calls_from_a_participant_that_is_not_the_master_are_refused_and_logged()
    {
        // b tries to send c into the arena, and to mark c ready through the master.
        CallOwner(b, RowOf(b, c), "TargetSpawnYourPlayer", new Vector3(1f, 0f, 1f), Quaternion.Identity);
        In(b, () => RowOf(b, c).NetworkView!.RPC("CmdRequestReady", RpcTarget.MasterClient, true));
        rig.StepUntil(() => c.Log.ContainsFragment("TargetSpawnYourPlayer from actor 2 refused") && a.Log.ContainsFragment("CmdRequestReady from actor 2 refused"),
            "both requests are refused");
        rig.Settle();
        Assert.True(InLobby(c));
        Assert.Empty(ArenaPlayers(a));
        Assert.False(RowOf(a, c).PlayerInfo.Ready);

        Ready(rig, [a, b, c], b, c);
        // The bots hold their fire, so every change of health here is the test's own.
        In(a, () => Model(a).BotsCanShoot = false);
        Start(rig, a, [a, b, c], [a, b, c], 6);
        rig.Settle();

        // In the match b tries to send c back to the lobby and to set a's health.
        CallOwner(b, ArenaOf(b, c), "TargetSpawnYourLobbyPlayer");
        In(b, () => ArenaOf(b, a).NetworkView!.RPC("RpcChangeHealth", RpcTarget.Others, 1));
        rig.StepUntil(() => c.Log.ContainsFragment("TargetSpawnYourLobbyPlayer from actor 2 refused") && a.Log.ContainsFragment("RpcChangeHealth from actor 2 refused"),
            "both calls are refused");
        rig.Settle();
        Assert.True(Playing(c));
        Assert.Equal(100, OwnArena(a).PlayerInfo.Health);
        Assert.Equal(100, ArenaOf(c, a).PlayerInfo.Health);

        // The master's own calls go through.
        In(a, () => OwnArena(a).ChangeHealth(60));
        rig.StepUntil(() => ArenaOf(c, a).PlayerInfo.Health == 60 && ArenaOf(b, a).PlayerInfo.Health == 60, "the master's health reaches everyone");
    }
}
