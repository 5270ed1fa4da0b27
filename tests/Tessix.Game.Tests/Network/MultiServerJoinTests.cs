using Tessix.Engine;
using Tessix.Rooms.Client;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Menus;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Network;

/// <summary>Two room servers sharing a real Redis, a game on each: to the game, a room on the other server is one more room in the list.</summary>
public sealed class MultiServerJoinTests
{
    private const double DirectoryBound = 20;

    [RedisFact]
    public void A_room_on_one_server_is_listed_on_the_other_and_a_game_there_joins_it_seeing_only_a_longer_join()
    {
        using var redis = new RedisServerProcess();
        using var serverA = new RoomServerProcess("--redis", redis.Endpoint);
        using var serverB = new RoomServerProcess("--redis", redis.Endpoint);
        using var rig = new GameRig(withServer: false);
        rig.ServerPort = serverA.Port;
        var alice = rig.AddGame("Alice", "Alice");
        rig.ServerPort = serverB.Port;
        var bob = rig.AddGame("Bob", "Bob");
        var bobSaid = new List<string>();
        bob.Log.Logged += entry => bobSaid.Add(entry.Text);

        rig.GoOnline(alice);
        rig.GoOnline(bob);
        Click(alice, "BtnCreateMatch");
        rig.Step();
        Click(alice, "BtnApply");
        rig.StepUntil(() => SceneName(alice) == Model(alice).MatchSettings.MapName && Loading(alice) is null, "Alice's room loads its map");
        rig.StepUntil(() => In(bob, () => NetworkController.Instance!.GetRoomList().Count == 1), "Bob, on the other server, lists Alice's room",
            DirectoryBound);

        Click(bob, "BtnFindMatch");
        rig.Step();
        Click(bob, "BtnRefresh");
        var listed = In(bob, () => Window(bob).GetComponentInChildren<TessixServerSelect>()!);
        var panel = Assert.Single(listed.ServerPanels);
        Assert.Equal(In(alice, () => ClientOf(alice).CurrentRoom!.Name), panel.Room!.Name);
        In(bob, panel.BtnJoinClick);
        var joining = Loading(bob);
        Assert.NotNull(joining);

        // Through the redirect the loading screen says the same thing, and nothing else shows, until the lobby.
        var shown = new HashSet<string?>();
        rig.StepUntil(() =>
        {
            shown.Add(Loading(bob) ?? ActivePanel(bob));
            return Rows(alice).Count == 2 && Rows(bob).Count == 2 && Rows(bob).All(r => r.PlayerInfo.Initialized);
        }, "Bob enters Alice's lobby on her server");
        Assert.DoesNotContain("OnlineMenu", shown);
        Assert.DoesNotContain("MainMenu", shown);

        Assert.Equal(serverA.Port, ClientOf(bob).ServerEndPoint!.Port);
        // The server's output is read from its pipe as it comes, so its line may land a moment after the join.
        rig.StepUntil(() => serverB.Logged($"to {serverA.Address} for JoinRoom"), "server B logs that it sent Bob on");

        // The game saw one connection and one join: no second "connected", no drop in between.
        Assert.Equal(1, bobSaid.Count(line => line.Contains("Connected to server", StringComparison.Ordinal)));
        Assert.DoesNotContain(bobSaid, line => line.Contains("Unable To Join room", StringComparison.Ordinal));
    }

    private static RoomClient ClientOf(EngineHost game) => In(game, () => Tessix.Netcode.Network.Require(game).Client);
}
