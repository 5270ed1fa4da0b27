using Tessix.Engine;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using TessixLobby.Bots;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Weapons;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.ClientBench;

/// <summary>Brings the shared rig's games into a running match, and puts every weapon of the roster to use.</summary>
internal static class MatchSetup
{
    /// <summary>The bots' weapons: the whole roster, so shots, spreads, projectiles and explosions all happen.</summary>
    private static readonly string[] BotWeapons = [WeaponRoster.Pistol, WeaponRoster.Rifle, WeaponRoster.Shotgun, WeaponRoster.Launcher, WeaponRoster.Rifle];

    /// <summary>The bots fire this often (seconds); the game's own pause is longer, so this is a busier match than most.</summary>
    public const float BotShotInterval = 0.5f;

    /// <summary>Offline on the Courtyard: the lobby, Join, and back once the player and five bots are in the arena.</summary>
    public static EngineHost StartOffline(GameRig rig)
    {
        var game = rig.AddGame("Solo", "Solo");
        Click(game, "BtnOffline");
        rig.Steps(2);
        Click(game, "MapPanel Courtyard");
        rig.Step();
        Click(game, "BtnApply");
        rig.StepUntil(() => SceneName(game) == "Courtyard" && Loading(game) is null && Model(game).ActiveState is TessixOnlineMatchLobbyState, "the offline lobby");
        rig.Steps(2);
        Click(game, "BtnJoin");
        rig.StepUntil(() => Players(game).Count(p => p.ArenaPlayer is { PlayerInfo.IsBot: true }) == 5 && Players(game).Count(p => p.ArenaPlayer is { PlayerInfo.IsBot: false }) == 1,
            "the player and five bots in the arena", timeoutSeconds: 60);
        rig.Settle(5);
        return game;
    }

    /// <summary>On the master: each bot collects and holds its weapon of the roster, and fires every <see cref="BotShotInterval"/> (or never).</summary>
    public static void ArmBots(GameRig rig, EngineHost master, bool fire)
    {
        var bots = Players(master).Where(p => p.ArenaPlayer is { PlayerInfo.IsBot: true }).ToArray();
        In(master, () =>
        {
            for (var i = 0; i < bots.Length; i++)
            {
                var weapon = BotWeapons[i % BotWeapons.Length];
                var brain = bots[i].GetComponent<Bot>()!;
                brain.DefaultWeaponName = weapon;
                brain.ShotCoolDown = fire ? BotShotInterval : float.MaxValue;
                brain.BotCanShoot = fire;
                var weapons = bots[i].GetComponent<WeaponList>()!;
                weapons.NetworkView!.RPC("RpcCollectWeapon", RpcTarget.All, weapon);
                bots[i].ArenaPlayer!.ChangeActiveWeapon(weapon);
            }
        });
        rig.StepUntil(() => In(master, () => bots.Select((b, i) => b.ArenaPlayer!.PlayerInfo.ActiveWeaponName == BotWeapons[i % BotWeapons.Length]).All(x => x)),
            "every bot holds its weapon");
    }

    public static IReadOnlyList<Player> Players(EngineHost game) => In(game, () => game.Objects.FindObjectsOfType<Player>().ToArray());
}
