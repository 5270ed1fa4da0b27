using System.Numerics;
using Tessix.Engine;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Matches;

/// <summary>Reads and steps of a match that the match tests share: arena players, readiness, the start.</summary>
internal static class MatchPlay
{
    public static TessixArenaPlayer[] ArenaPlayers(EngineHost game) =>
        In(game, () => game.Objects.FindObjectsOfType<TessixArenaPlayer>().Where(p => !p.IsDestroyed).ToArray());

    public static bool Playing(EngineHost game) => Model(game).ActiveState is TessixOnlinePlayingState;

    public static bool InLobby(EngineHost game) => Model(game).ActiveState is TessixOnlineMatchLobbyState;

    /// <summary>The game's own arena player.</summary>
    public static TessixArenaPlayer OwnArena(EngineHost game) => In(game, () => (TessixArenaPlayer)Model(game).CurrentPlayer!);

    public static string[] BotNames(EngineHost game) =>
        ArenaPlayers(game).Where(p => p.PlayerInfo.IsBot).Select(p => p.PlayerInfo.Name!).Order().ToArray();

    /// <summary>Presses each game's join button and waits until every game shows them all ready.</summary>
    public static void Ready(GameRig rig, EngineHost[] everyone, params EngineHost[] games)
    {
        var actors = games.Select(g => Own(g).NetworkView!.OwnerActor).ToArray();
        foreach (var game in games)
            In(game, () => Own(game).BtnJoinClick());
        // During a match the master spawns a ready player at once, before its ready record goes out: then the
        // player's arena player stands for it.
        rig.StepUntil(() => everyone.All(viewer => actors.All(actor => Model(viewer).Players.Values.Any(p =>
            !p.IsDestroyed && p.NetworkView?.OwnerActor == actor && (p.PlayerInfo.Ready || p is TessixArenaPlayer)))),
            "the ready records reach everyone");
    }

    /// <summary>The values of the pre-match counter that <paramref name="game"/> hears, in order.</summary>
    public static List<int> RecordCounter(EngineHost game)
    {
        var heard = new List<int>();
        var model = Model(game);
        model.OnUpdateMatchCounter += () => heard.Add(model.PrematchCountdown);
        return heard;
    }

    /// <summary>The master presses Start and the match runs on every game that is to play, with all arena players there.</summary>
    public static void Start(GameRig rig, EngineHost master, EngineHost[] everyone, EngineHost[] players, int arenaPlayers)
    {
        Click(master, "BtnStartGame");
        // The own arena player has started when the in-arena menu is the window's panel.
        rig.StepUntil(() => players.All(g => Playing(g) && ActivePanel(g) == "ArenaMenu")
            && everyone.All(g => ArenaPlayers(g).Length == arenaPlayers && Model(g).MatchSettings.IsInGame),
            "the match runs with every arena player on every game", 30);
        rig.Step();
    }

    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);
}
