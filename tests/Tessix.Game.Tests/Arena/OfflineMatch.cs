using Tessix.Engine;
using Tessix.Testing;
using TessixLobby.Bots;
using TessixLobby.Core;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Arena;

/// <summary>An offline match of one game of the shared rig: through the menu onto a map, into the lobby, and started against bots.</summary>
public static class OfflineMatch
{
    /// <summary>Offline, the named map, the lobby, join: returns once the arena holds the player and the five bots.</summary>
    public static EngineHost Start(GameRig rig, string map = "Courtyard", string mode = "DM")
    {
        var game = rig.AddGame("Solo", "Solo");
        Click(game, "BtnOffline");
        rig.Steps(2);
        Click(game, "MapPanel " + map);
        rig.Step();
        Click(game, "BtnApply");
        rig.StepUntil(() => SceneName(game) == map && Loading(game) is null && Model(game).ActiveState is TessixOnlineMatchLobbyState, "the offline lobby on " + map);
        if (mode != "DM")
            In(game, () => Model(game).ChangeGameMode(mode));
        rig.Steps(2);
        Click(game, "BtnJoin");
        rig.StepUntil(() => Bots(game).Count == 5 && Humans(game).Count == 1 && Humans(game).All(p => p.ArenaPlayer is not null), "the player and five bots in the arena", timeoutSeconds: 30);
        rig.Settle(5);
        return game;
    }

    public static Bot BrainOf(Player bot) => In(bot.Host, () => bot.GetComponent<Bot>()!);

    public static IReadOnlyList<Bot> Brains(EngineHost game) => Bots(game).Select(BrainOf).ToArray();
}
