using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Player;
using TessixLobby.Weapons;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;
using Player = TessixLobby.Player.Player;

namespace Tessix.Game.Tests.Arena;

/// <summary>Two players of a running match stood face to face on open ground, and the ways one shoots the other.</summary>
public static class Fight
{
    /// <summary>Open ground on the courtyard's south side: nothing stands between these two points.</summary>
    public static readonly Vector3 WestSpot = new(-8f, 0f, -14f);
    public static readonly Vector3 EastSpot = new(-2f, 0f, -14f);

    /// <summary>Moves <paramref name="game"/>'s own player to a spot, facing along <paramref name="yaw"/>, and waits until every copy has it there.</summary>
    public static void Place(GameRig rig, EngineHost game, Vector3 spot, float yaw)
    {
        In(game, () =>
        {
            OwnPlayer(game).Transform.SetPositionAndRotation(spot, Rotation.Euler(0f, yaw, 0f));
            Physics.SyncTransforms();
        });
        var others = rig.Hosts.Where(h => h != game).ToArray();
        rig.StepUntil(() => others.All(o => In(o, () => Vector3.Distance(CopyOf(o, game).Transform.Position, spot) < 0.05f)),
            $"{game.Options.Name}'s player stands at {spot} on every machine");
        // A body that has just respawned gets up from where it fell.
        rig.StepUntil(() => rig.Hosts.All(h => Zone(h, game, ShootableBodyPart.HeadName).Transform.Position.Y > TessixLobby.Content.ArenaPlayerTemplate.HeadHeight - 0.01f),
            $"{game.Options.Name}'s body stands upright on every machine");
    }

    /// <summary>The zone of <paramref name="victim"/>'s player on <paramref name="on"/>'s machine.</summary>
    public static ShootableBodyPart Zone(EngineHost on, EngineHost victim, string zone) => In(on, () =>
        CopyOf(on, victim).GetComponentsInChildren<ShootableBodyPart>().First(p => p.BodyPartName == zone));

    /// <summary>
    /// <paramref name="shooter"/>'s machine sends one ray shot to the master, from half a metre in front of its
    /// chest toward the centre of <paramref name="victim"/>'s zone as the master sees it.
    /// </summary>
    public static void ShootAt(EngineHost master, EngineHost shooter, EngineHost victim, string zone, int shots = 1)
    {
        var (origin, direction) = Aim(master, shooter, victim, zone);
        In(shooter, () =>
        {
            for (var i = 0; i < shots; i++)
                OwnPlayer(shooter).NetworkView!.RPC("CmdRayShot", RpcTarget.MasterClient, origin, direction);
        });
    }

    public static (Vector3 Origin, Vector3 Direction) Aim(EngineHost master, EngineHost shooter, EngineHost victim, string zone) => In(master, () =>
    {
        var body = CopyOf(master, shooter).Transform;
        var target = Zone(master, victim, zone).Transform.Position;
        var chest = body.Position + new Vector3(0f, PlayerShooting.ChestHeight, 0f);
        var origin = chest + Vector3.Normalize(target - chest) * 0.5f;
        return (origin, target - origin);
    });

    public static int Health(EngineHost on, EngineHost player) => In(on, () => CopyOf(on, player).GetComponent<PlayerHealth>()!.Health);

    public static TessixPlayerInfo Record(EngineHost on, EngineHost player) => In(on, () => CopyOf(on, player).ArenaPlayer!.PlayerInfo);

    /// <summary>The master gives <paramref name="owner"/>'s player a weapon, as a pickup would.</summary>
    public static void GiveWeapon(GameRig rig, EngineHost master, EngineHost owner, string weapon)
    {
        In(master, () => CopyOf(master, owner).NetworkView!.RPC("RpcCollectWeapon", RpcTarget.All, weapon));
        rig.StepUntil(() => rig.Hosts.All(h => In(h, () => Weapons(CopyOf(h, owner)).ActiveWeapon?.WeaponName == weapon)),
            $"{owner.Options.Name} holds the {weapon} everywhere");
    }

    public static string Status(EngineHost game) => In(game, () => PlayerCanvas.canvas?.GameStatusText?.Value ?? "");
}
