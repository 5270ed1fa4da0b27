/*
 * Checks who may change a lobby player's record, with a as master, b as the owner of the record
 * under test and c as the intruder. Requests and records are sent as raw RPCs through c's copy of
 * b's row, which goes round the buttons and reaches the receivers' own checks. Each test takes b's
 * record beforehand, waits for the refusal in the log where one is expected, and compares the
 * copies afterwards. The theory then repeats the same request from b to show that the sender made
 * the difference.
 */
using Tessix.Engine;
using Tessix.Rooms.Protocol;
using TessixLobby;
using TessixLobby.Core;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Lobby;

/// <summary>The master writes a record only when the lobby player's owner asks; the server stamps the real sender.</summary>
public sealed class LobbyRequestTests : IDisposable
{
    private readonly GameRig rig = new();
    private readonly EngineHost a;
    private readonly EngineHost b;
    private readonly EngineHost c;

    public LobbyRequestTests()
    {
        a = rig.AddGame("a");
        b = rig.AddGame("b");
        c = rig.AddGame("c");
        rig.MeetInLobby(a, b, c);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each entry is an RPC method name with its arguments in parameter order. The arguments must
    /// alter b's record when b sends them, or the last wait of the theory times out.
    /// </summary>
    public static TheoryData<string, object?[]> Requests => new()
    {
        { "CmdRequestPlayerInfo", ["Mallory", true, "RED", (int)PlayerTheme.WHITE] },
        { "CmdRequestNewColor", [] },
        { "CmdRequestTeam", [""] },
        { "CmdRequestReady", [true] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_for_another_participants_record_is_refused_and_logged(string request, object?[] args)
    {
        // A team request needs the team mode. The hand-out has to be finished before the snapshot,
        // or it would itself look like a forbidden change.
        if (request == "CmdRequestTeam")
        {
            In(a, () => LobbyOf(a).SlctGameMode("TDM"));
            rig.StepUntil(() => RowOf(c, b).PlayerInfo.Team == "BLUE", "teams are handed out");
        }
        var before = RowOf(a, b).PlayerInfo;
        // Taken because a refused colour request must not use up a colour of the cycle either.
        var colorIndex = Model(a).MatchSettings.PlayerColorIndex;

        // c calls through its copy of b's lobby player.
        In(c, () => RowOf(c, b).NetworkView!.RPC(request, RpcTarget.MasterClient, args));
        rig.StepUntil(() => a.Log.ContainsFragment(request + " from actor"), "the master logs the refusal");
        // The log line alone does not show that nothing was written; these frames give a wrongly
        // accepted record time to reach the other games.
        rig.Steps(10);

        Assert.True(a.Log.ContainsFragment($"{request} from actor {ActorOf(c)} refused: this player belongs to actor {ActorOf(b)}"));
        Assert.All(new[] { a, b, c }, g => Assert.Equal(before, RowOf(g, b).PlayerInfo));
        Assert.Equal(colorIndex, Model(a).MatchSettings.PlayerColorIndex);

        // The owner's own request goes through.
        In(b, () => Own(b).NetworkView!.RPC(request, RpcTarget.MasterClient, args));
        // Watched on c, so the change must have been written by the master and also sent on.
        rig.StepUntil(() => RowOf(c, b).PlayerInfo != before, "the owner's request is written");
    }

    [Fact]
    public void A_record_sent_by_neither_the_master_nor_the_owner_is_refused_and_a_broken_one_dropped()
    {
        var before = RowOf(b, b).PlayerInfo;
        // Differs from the real record in name and ready flag, so accepting it would show in the
        // comparison.
        var forged = (before with { Name = "Mallory", Ready = true }).ToObjectArray();
        // The outer array keeps the record as one argument; passed bare, its values would be
        // spread over the RPC's parameters.
        In(c, () => RowOf(c, b).NetworkView!.RPC("RpcChangePlayerInfo", RpcTarget.Others, new object?[] { forged }));
        // Others leaves out the sender, so a and b are the two that must refuse.
        rig.StepUntil(() => a.Log.ContainsFragment("RpcChangePlayerInfo from actor") && b.Log.ContainsFragment("RpcChangePlayerInfo from actor"), "both refuse");
        Assert.Equal(before, RowOf(a, b).PlayerInfo);
        Assert.Equal(before, RowOf(b, b).PlayerInfo);

        // The master's record of eleven values does not decode: the copies stay as they were.
        In(a, () => RowOf(a, b).NetworkView!.RPC("RpcChangePlayerInfo", RpcTarget.Others, new object?[] { forged[..11] }));
        // This record comes from the master and so has a permitted sender; its length of eleven
        // values is what gets it dropped.
        rig.StepUntil(() => c.Log.ContainsFragment("RpcChangePlayerInfo dropped"), "c drops the short record");
        Assert.Equal(before, RowOf(c, b).PlayerInfo);
    }

    [Fact]
    public void A_ready_request_reaching_a_participant_that_is_not_the_master_changes_nothing()
    {
        var before = RowOf(c, b).PlayerInfo;
        // Both calls run directly on local copies in games that are not master. b owns the row, so
        // ownership cannot be why its call has no effect.
        In(c, () => RowOf(c, b).CmdRequestReady(true));
        In(b, () => Own(b).CmdRequestReady(true));
        // There is no event to wait for, so a fixed number of frames has to show that nothing
        // follows.
        rig.Steps(10);
        Assert.All(new[] { a, b, c }, g => Assert.Equal(before, RowOf(g, b).PlayerInfo));
    }

    private static int ActorOf(EngineHost game) => Own(game).NetworkView!.OwnerActor;
}
