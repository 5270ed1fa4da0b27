using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Core;
using TessixLobby.Weapons;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Arena;

/// <summary>Games of the shared rig taken from the lobby into a running match, and what each shows of the players in it.</summary>
public static class ArenaMatch
{
    /// <summary>
    /// The games meet in a room (the first is the master), pick the mode and whether bots fill the room, everyone
    /// joins, and the match starts after the countdown; returns once every game holds every human's arena player.
    /// </summary>
    public static void Start(GameRig rig, string mode, bool bots, params EngineHost[] games) => Start(rig, mode, bots, null, games);

    /// <summary>As <see cref="Start(GameRig, string, bool, EngineHost[])"/>, with <paramref name="inLobby"/> run once the settings are in, before anyone joins.</summary>
    public static void Start(GameRig rig, string mode, bool bots, Action? inLobby, params EngineHost[] games)
    {
        rig.MeetInLobby(games);
        var master = games[0];
        In(master, () =>
        {
            Model(master).ChangeGameMode(mode);
            Model(master).ToggleSpawnBots(bots);
        });
        rig.StepUntil(() => games.All(g => Model(g).MatchSettings.GameMode == mode && Model(g).MatchSettings.SpawnBots == bots),
            "every game has the match settings");
        inLobby?.Invoke();
        foreach (var game in games)
            Click(game, "BtnJoin");
        rig.StepUntil(() => games.All(g => Humans(g).Count == games.Length && Humans(g).All(p => p.ArenaPlayer is not null)),
            "every game shows every human's arena player", timeoutSeconds: 30);
        rig.StepUntil(() => games.All(g => Humans(g).All(p => In(g, () => p.ArenaPlayer!.PlayerInfo.ActiveWeaponName) == "Pistol")),
            "every copy holds the default weapon");
        // A few frames more: the bodies have shown themselves.
        rig.Settle(20);
    }

    public static ScriptedInput Keys(EngineHost game) => game.GetSystem<ScriptedInput>()!;

    /// <summary>Every human player object in the game, the own one included.</summary>
    public static IReadOnlyList<Player> Humans(EngineHost game) => In(game, () =>
        game.Objects.FindObjectsOfType<Player>().Where(p => p.ArenaPlayer is { PlayerInfo.IsBot: false }).ToArray());

    public static IReadOnlyList<Player> Bots(EngineHost game) => In(game, () =>
        game.Objects.FindObjectsOfType<Player>().Where(p => p.ArenaPlayer is { PlayerInfo.IsBot: true }).ToArray());

    /// <summary>The game's own player object.</summary>
    public static Player OwnPlayer(EngineHost game) => In(game, () => Humans(game).Single(p => p.IsLocal));

    /// <summary>This game's copy of <paramref name="owner"/>'s own player object.</summary>
    public static Player CopyOf(EngineHost game, EngineHost owner)
    {
        var viewId = OwnPlayer(owner).NetworkView!.ViewId;
        return In(game, () => Humans(game).Single(p => p.NetworkView!.ViewId == viewId));
    }

    public static WeaponList Weapons(Player player) => player.GetComponent<WeaponList>()!;

    /// <summary>Holds a key for some frames, then lets it go and steps one more frame.</summary>
    public static void Hold(GameRig rig, EngineHost game, KeyCode key, int frames)
    {
        Keys(game).Press(key);
        rig.Steps(frames);
        Keys(game).Release(key);
        rig.Step();
    }

    /// <summary>One press of a key, held long enough for the headset to see it.</summary>
    public static void Press(GameRig rig, EngineHost game, KeyCode key) => Hold(rig, game, key, 3);
}
