/*
 * Drives the arena's weapons in multi-player matches run inside one process, from a mouse press or
 * a shot command through to the shot counters, health, deaths and kills each machine ends up with.
 * Alice's game is the master and Bob's is the shooter, so shots are counted on Bob's own player
 * and again on Alice's copy of him. The tests place the players, hand out a weapon through the
 * master, fire, then let the rig run on until the network messages have arrived. The last test
 * calls the blast formula directly, without a match.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Rooms.Protocol;
using Tessix.Testing;
using TessixLobby.Content;
using TessixLobby.Player;
using TessixLobby.Weapons;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Game.Tests.Arena.Fight;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class WeaponFireTests
{
    /// <summary>
    /// Reads the first-person weapon on the shooter's own machine. The count runs on across presses
    /// and reloads, so later assertions build on earlier ones.
    /// </summary>
    private static int LocalShots(EngineHost game, string weapon) => In(game, () =>
        Weapons(OwnPlayer(game)).Weapons[weapon].LocalWeapon!.ShotEffectsManager!.ShotsPlayed);

    /// <summary>
    /// Reads the third-person weapon on another machine's copy of the shooter, which trails the
    /// shooter by the network delay; settle the rig before comparing.
    /// </summary>
    private static int RemoteShots(EngineHost on, EngineHost shooter, string weapon) => In(on, () =>
        Weapons(CopyOf(on, shooter)).Weapons[weapon].RemoteWeapon!.ShotEffectsManager!.ShotsPlayed);

    private static string RoundsShown(EngineHost game) => In(game, () => WeaponCanvas.canvas!.KillsValue!.Value);

    /// <summary>
    /// The step after the release runs a frame with the button up, so that the next call begins
    /// with a fresh press.
    /// </summary>
    private static void HoldTrigger(GameRig rig, EngineHost game, int frames)
    {
        Keys(game).PressMouse(0);
        rig.Steps(frames);
        Keys(game).ReleaseMouse(0);
        rig.Step();
    }

    [Fact]
    public void The_pistol_fires_once_a_press_and_the_rifle_empties_its_magazine_then_reloads()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        // Facing the open courtyard, away from everyone.
        Place(rig, bob, EastSpot, 0f);

        // Sixty frames of holding must still give a single pistol shot; the short second press
        // brings the total to two.
        HoldTrigger(rig, bob, 60);
        Assert.Equal(1, LocalShots(bob, "Pistol"));
        HoldTrigger(rig, bob, 5);
        rig.Settle();
        Assert.Equal(2, LocalShots(bob, "Pistol"));
        Assert.Equal(2, RemoteShots(alice, bob, "Pistol"));

        GiveWeapon(rig, alice, bob, "Rifle");
        rig.Settle(10);
        Assert.Equal("12", RoundsShown(bob));
        HoldTrigger(rig, bob, 180);
        Assert.Equal(12, LocalShots(bob, "Rifle"));
        Assert.Equal("0", RoundsShown(bob));
        rig.Settle();
        Assert.Equal(12, RemoteShots(alice, bob, "Rifle"));

        // Once the trigger is let go (and half a second after the last shot) the rounds come back, six a second.
        Assert.InRange(In(bob, () => Weapons(OwnPlayer(bob)).Weapons["Rifle"].RoundsFired), 8, 10);
        rig.Steps(120);
        Assert.Equal("12", RoundsShown(bob));
        HoldTrigger(rig, bob, 20);
        // Twelve shots came from the first magazine, so this press adds one to three more.
        Assert.InRange(LocalShots(bob, "Rifle"), 13, 15);
    }

    [Fact]
    public void A_spread_shot_deals_its_pellets_on_a_zone_as_one_hit()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        Place(rig, alice, WestSpot, 90f);
        Place(rig, bob, EastSpot, 270f);
        GiveWeapon(rig, alice, bob, "Shotgun");
        // A cone of nothing: all eight pellets (12 each on the body, 20 on the head) find the zone aimed at.
        In(alice, () => Weapons(CopyOf(alice, bob)).Weapons["Shotgun"].SpreadAngle = 0f);

        // Sends the shot command straight to the master, bypassing Bob's trigger and its timing.
        // The matrix is the look rotation followed by the translation to the origin, in row-vector
        // order; swapping the factors would rotate the origin as well.
        void Spread(string zone)
        {
            var (origin, direction) = Aim(alice, bob, alice, zone);
            var axes = Matrix4x4.CreateFromQuaternion(Rotation.LookRotation(direction)) * Matrix4x4.CreateTranslation(origin);
            In(bob, () => OwnPlayer(bob).NetworkView!.RPC("CmdSpreadShot", RpcTarget.MasterClient, origin, direction, axes));
        }

        Spread("Torso");
        rig.StepUntil(() => rig.Hosts.All(h => Health(h, alice) == 100 - 8 * 12), "eight pellets in the torso take 96 on every machine");
        rig.Settle(60);
        // The torso hit left 100 - 96 = 4 health, and eight head pellets deal 160, yet only one
        // death and one kill may be recorded.
        Spread(ShootableBodyPart.HeadName);
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, alice).Deaths == 1), "the head shot kills");
        rig.Settle();
        Assert.Equal(1, Record(bob, bob).Kills);
        // Two commands give two shot effects, although sixteen pellets were dealt.
        Assert.Equal(2, RemoteShots(alice, bob, "Shotgun"));
    }

    [Fact]
    public void A_launcher_bolt_flies_explodes_on_the_body_it_meets_and_is_gone_everywhere_soon_after()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        Place(rig, alice, WestSpot, 90f);
        Place(rig, bob, EastSpot, 270f);
        GiveWeapon(rig, alice, bob, "Launcher");
        // The launcher's cool-down since the match began.
        rig.Settle(80);

        HoldTrigger(rig, bob, 3);
        rig.StepUntil(() => rig.Hosts.All(h => In(h, () => h.Objects.FindObjectsOfType<WeaponBullet>().Length == 1)), "the bolt flies on every machine");
        // All is also true of an empty list, so it is the wait before this one that proves a bolt
        // existed on each machine.
        rig.StepUntil(() => rig.Hosts.All(h => In(h, () => h.Objects.FindObjectsOfType<WeaponBullet>().All(b => b.Exploaded))), "every copy explodes", timeoutSeconds: 5);
        // The bolt bursts on the torso for the launcher's full 80; the torso shields the zones behind it from the blast.
        rig.StepUntil(() => rig.Hosts.All(h => Health(h, alice) == 20), "the direct hit takes 80 on every machine");
        rig.StepUntil(() => rig.Hosts.All(h => In(h, () => h.Objects.FindObjectsOfType<WeaponBullet>().Length == 0)), "the bolt is gone everywhere", timeoutSeconds: 5);

        HoldTrigger(rig, bob, 3);
        rig.StepUntil(() => rig.Hosts.All(h => Record(h, alice).Deaths == 1 && Record(h, bob).Kills == 1), "the second bolt kills Alice and Bob scores");
    }

    /// <summary>
    /// The rows fit a straight line, 25 * (1 - distance / 4), rounded to a whole number: 1 gives
    /// 18.75 and so 19, while 2 gives 12.5 and so 12, the even neighbour. At 9 the line would be
    /// negative, and the result stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 25)]
    [InlineData(2f, 12)]
    [InlineData(1f, 19)]
    [InlineData(4f, 0)]
    [InlineData(9f, 0)]
    public void Explosion_damage_falls_off_with_distance_to_nothing_at_the_radius(float distance, int expected) =>
        Assert.Equal(expected, PlayerHealth.ExplosionDamage(25, 4f, distance));
}
