using System.Globalization;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Headset;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Bots;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Player;
using TessixLobby.Weapons;

using static Tessix.EndToEnd.Tests.MatchPath;
using static Tessix.EndToEnd.Tests.MenuWindowDriver;
using static Tessix.EndToEnd.Tests.RealtimeGame;
using Xunit.Abstractions;
using Player = TessixLobby.Player.Player;

namespace Tessix.EndToEnd.Tests;

/// <summary>
/// A person in the window kills a bot with the real mouse: a headless game of the rig hosts the room on a real
/// room server process, so the bots run there and it sees every shot the window's player sends. The window
/// joins, and the test turns its head with relative mouse motion (the cursor is locked in the arena) toward a bot
/// that stands in the open, learning where the gun points from where each shot lands, and clicks until the game
/// logs the kill.
/// </summary>
public sealed class BotKillWindowTests(ITestOutputHelper output)
{
    private const string Shooter = "Newcomer";

    // Roughly where the hand holds the gun above the feet; where the shots land corrects the rest.
    private const float GunHeight = 1.4f;
    private const float TargetDistance = 7f;
    private const int MaxShots = 40;

    // Clicks during the cool-down after a shot fire nothing; each click waits for the window to log it.
    private const int MaxClicksPerShot = 40;

    // One move stays well inside the window, which puts the locked cursor back in its middle every frame.
    private const float MaxPixelsPerMove = 250f;

    [WindowFact("xdotool", "import", "tesseract")]
    public void The_player_in_the_window_turns_with_the_mouse_and_shoots_a_bot_dead()
    {
        using var server = AppProcess.StartServer(["--address", "127.0.0.1", "--port", "0"]);
        server.WaitForOutput("Room server listening");
        var port = ListeningPortOf(server);

        // The headless game hosts the room with bots that may not shoot, so nobody kills the window's player.
        using var games = new GameRig(withServer: false) { ServerPort = int.Parse(port, CultureInfo.InvariantCulture) };
        var master = games.AddGame("host");
        Action keepRunning = () => Step(master);
        Pump(master, () => GameRig.In(master, () => NetworkController.Instance!.ActiveState == NetworkState.CONNECTED_TO_MASTER), "the headless game connects",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixOnlineState()));
        Pump(master, () => GameRig.In(master, () => TessixGameModel.Instance!.ActiveState is TessixOnlineMatchLobbyState), "the headless game hosts a room",
            start: () => TessixGameModel.Instance!.ChangeState(new TessixCreateOnlineState(TessixGameModel.Instance!.MapInfo)));
        GameRig.In(master, () => TessixGameModel.Instance!.BotsCanShoot = false);
        Assert.True(GameRig.In(master, () => TessixGameModel.Instance!.MatchSettings.SpawnBots), "bots fill the room");

        using var app = AppProcess.Start(["--no-audio", "--no-msaa", "--fps", "30", "--name", Shooter, "--server", "127.0.0.1:" + port]);
        var window = OpenWindow(app);
        Click(app, window, Online, keepRunning);
        app.WaitForOutput("Connected to server", whileWaiting: keepRunning);
        Click(app, window, QuickMatch, keepRunning);
        app.WaitForOutput("MatchLobby started", whileWaiting: keepRunning);
        app.WaitFor(output => AppProcess.LinesWith(output, "IsRemotePlayer") >= 1, "list the host's row", whileWaiting: keepRunning);
        ReadUntil(app, window, ["Match Lobby", "Join"], keepAs: Shot("bot-kill-lobby"), whileWaiting: keepRunning);
        Click(app, window, OwnJoin, keepRunning);
        Pump(master, () => LobbyRows(master).Any(r => r.PlayerInfo is { Name: Shooter, Ready: true }), "the window's player is ready");
        GameRig.In(master, () => ((TessixLobbyPlayer)TessixGameModel.Instance!.CurrentPlayer!).BtnJoinClick());

        app.WaitForOutput("Spawning own arena player", timeoutSeconds: 60, whileWaiting: keepRunning);
        Pump(master, () => ShooterOn(master) is { IsDead: false } && Bots(master).Length > 0 && Bots(master).All(b => !b.IsDead), "the window's player and the bots are in the arena");
        var shooter = ShooterOn(master)!;
        var muzzle = GameRig.In(master, () => shooter.Transform.Position) + new Vector3(0f, GunHeight, 0f);
        var victim = PlaceInTheOpen(master, shooter, Bots(master));
        app.WaitForOutput("Local player's headset rig created", whileWaiting: keepRunning);
        ReadUntil(app, window, [], absent: ["Match Lobby"], keepAs: Shot("bot-kill-arena"), whileWaiting: keepRunning, keepCursor: true);

        // The window takes the pointer: its locked cursor turns the head, and its left button is the trigger.
        Tool.Run("xdotool", "windowraise", window);
        Tool.Run("xdotool", "windowfocus", window);
        var effects = GameRig.In(master, () => shooter.GetComponent<PlayerShooting>()!);
        var seenImpacts = new HashSet<WeaponImpact>(Impacts(master));
        // Degrees of turn per pixel of motion, first as the desktop headset says, then as the shots show.
        var yawPerPixel = DesktopHeadsetSource.MouseDegreesPerPixel;
        var elevationPerPixel = -DesktopHeadsetSource.MouseDegreesPerPixel;
        // At first the body's yaw and the weapon's pitch as the window's player streams them (to within their
        // sync threshold): enough to turn the gun off the pillar it may face at its spawn and onto the open.
        (float Yaw, float Elevation)? aim = StreamedAim(master, shooter);
        var measured = false;
        (float X, float Y) lastMove = (0f, 0f);
        var hits = new List<string>();
        for (var shot = 0; shot < MaxShots && !victim.IsDead; shot++)
        {
            var target = GameRig.In(master, () => victim.Transform.Position) + new Vector3(0f, PlayerShooting.ChestHeight, 0f) - muzzle;
            if (aim is { } a)
            {
                var dx = Math.Clamp(MathUtil.DeltaAngle(a.Yaw, YawOf(target)) / yawPerPixel, -MaxPixelsPerMove, MaxPixelsPerMove);
                var dy = Math.Clamp((ElevationOf(target) - a.Elevation) / elevationPerPixel, -MaxPixelsPerMove, MaxPixelsPerMove);
                lastMove = (MathF.Round(dx), MathF.Round(dy));
                if (lastMove != (0f, 0f))
                    Tool.Run("xdotool", "mousemove_relative", "--", Pixels(lastMove.X), Pixels(lastMove.Y));
            }

            var taken = GameRig.In(master, () => effects.ShotEffectsRemote?.ShotsPlayed ?? 0);
            PullTheTrigger(app, keepRunning, () => $"after the move {lastMove} from the aim {aim}; the shots landed at {string.Join(", ", hits)}");
            Pump(master, () => GameRig.In(master, () => effects.ShotEffectsRemote?.ShotsPlayed ?? 0) > taken, "the host takes the window's shot");

            var landed = Impacts(master).Where(seenImpacts.Add).Select(i => GameRig.In(master, () => i.Transform.Position)).ToArray();
            if (landed.Length == 0)
            {
                // Nothing hit: the shot went over everything; look lower.
                aim = aim is { } over ? (over.Yaw, over.Elevation + 5f) : (YawOf(target), 5f);
                measured = false;
                continue;
            }
            var direction = landed[^1] - muzzle;
            var now = (Yaw: YawOf(direction), Elevation: ElevationOf(direction));
            hits.Add($"{now.Yaw:0.0}/{now.Elevation:0.0} after {lastMove}");
            // A clear move tells how far, and which way, a pixel of motion turns the head.
            if (measured && aim is { } before)
            {
                yawPerPixel = Learnt(yawPerPixel, MathUtil.DeltaAngle(before.Yaw, now.Yaw), lastMove.X);
                elevationPerPixel = Learnt(elevationPerPixel, now.Elevation - before.Elevation, lastMove.Y);
            }
            aim = now;
            measured = true;
        }

        Pump(master, () => victim.IsDead, $"the bot dies of the window's shots; the shots landed at {string.Join(", ", hits)}; the window's log ends:\n{string.Join('\n', app.Output.Split('\n').TakeLast(15))}");
        app.WaitForOutput("Kill notice: You Killed " + GameRig.In(master, () => victim.ArenaPlayer!.PlayerInfo.Name), whileWaiting: keepRunning);
        Pump(master, () => GameRig.In(master, () => shooter.ArenaPlayer!.PlayerInfo.Kills) == 1, "the host counts the window's kill");
        Assert.Equal(1, GameRig.In(master, () => victim.ArenaPlayer!.PlayerInfo.Deaths));
        // The bot is down in front of the gun: kept for a look.
        Tool.Run("import", "-window", window, Shot("bot-kill-after") + ".png");
        AssertCleanLog(app);
        output.WriteLine($"{Count(app, "Shot fired")} shots from {Count(app, "Trigger released")} clicks; they landed at {string.Join(", ", hits)}");
    }

    /// <summary>
    /// A click of the left button, until one fires a shot. The window logs the release of a trigger it has seen
    /// held, shot or not, so each click is over once that is logged; a click within the gun's cool-down after the
    /// last shot fires nothing, and a later one does.
    /// </summary>
    private static void PullTheTrigger(AppProcess app, Action keepRunning, Func<string> situation)
    {
        for (var press = 0; press < MaxClicksPerShot; press++)
        {
            var fired = Count(app, "Shot fired");
            app.WaitForNext("Trigger released", () =>
            {
                Tool.Run("xdotool", "mousedown", "1");
                Tool.Run("xdotool", "mouseup", "1");
            }, whileWaiting: keepRunning);
            if (Count(app, "Shot fired") > fired)
                return;
        }
        throw new InvalidOperationException($"{MaxClicksPerShot} clicks fired no shot {situation()}; the window's log ends:\n{string.Join('\n', app.Output.Split('\n').TakeLast(15))}");
    }

    private static (float Yaw, float Elevation) StreamedAim(EngineHost host, Player player) => GameRig.In(host, () =>
    {
        var sync = player.GetComponent<ModelPositionSync>()!;
        var pitch = MathUtil.DeltaAngle(0f, sync.WeaponPivot!.LocalEulerAngles.X);
        return (sync.SoldierTransform!.EulerAngles.Y, -pitch);
    });

    // Only a move of some size, and a turn that is plausibly its own, replaces the estimate.
    private static float Learnt(float estimate, float turned, float pixels)
    {
        if (MathF.Abs(pixels) < 20f)
            return estimate;
        var perPixel = turned / pixels;
        return MathF.Abs(perPixel) is >= 0.03f and <= 0.6f ? perPixel : estimate;
    }

    /// <summary>
    /// Every bot stops, and one of them moves to a spot in the open a few metres from the shooter,
    /// in the first direction where nothing stands in between.
    /// </summary>
    private static Player PlaceInTheOpen(EngineHost master, Player shooter, Player[] bots) => GameRig.In(master, () =>
    {
        var victim = bots[0];
        var parked = 0;
        foreach (var bot in bots)
        {
            bot.GetComponent<Bot>()!.Enabled = false;
            bot.GetComponent<TessixPlayerMovement>()!.Enabled = false;
            // The others wait out of the way, under the yard, where no shot or barrel meets them.
            if (bot != victim)
                bot.Transform.Position = new Vector3(3f * parked++, -20f, 0f);
        }
        var from = shooter.Transform.Position + new Vector3(0f, PlayerShooting.ChestHeight, 0f);
        for (var step = 0; step < 16; step++)
        {
            var yaw = step * 22.5f;
            var along = Rotation.Rotate(Rotation.Euler(0f, yaw, 0f), Vector3.UnitZ);
            // Clear to well behind the spot, and no wall so near either side that an aim a little off would rest the barrel on it.
            if (Physics.Raycast(from, along, out _, TargetDistance + 1.5f)
                || Physics.Raycast(from, Rotation.Rotate(Rotation.Euler(0f, yaw - 20f, 0f), Vector3.UnitZ), out _, 4f)
                || Physics.Raycast(from, Rotation.Rotate(Rotation.Euler(0f, yaw + 20f, 0f), Vector3.UnitZ), out _, 4f))
                continue;
            var spot = shooter.Transform.Position + along * TargetDistance;
            if (!Physics.Raycast(spot + new Vector3(0f, 1f, 0f), -Vector3.UnitY, out var floor, 3f))
                continue;
            victim.Transform.Position = floor.Point + new Vector3(0f, 0.02f, 0f);
            Physics.SyncTransforms();
            return victim;
        }
        throw new InvalidOperationException("No open spot around the window's player to put a bot");
    });

    private static Player? ShooterOn(EngineHost host) => GameRig.In(host, () =>
        host.Objects.FindObjectsOfType<Player>().FirstOrDefault(p => p.ArenaPlayer?.PlayerInfo is { IsBot: false, Name: Shooter }));

    private static Player[] Bots(EngineHost host) => GameRig.In(host, () =>
        host.Objects.FindObjectsOfType<Player>().Where(p => p.ArenaPlayer?.PlayerInfo is { IsBot: true }).ToArray());

    private static WeaponImpact[] Impacts(EngineHost host) => GameRig.In(host, () => host.Objects.FindObjectsOfType<WeaponImpact>().ToArray());

    private static IReadOnlyList<TessixLobbyPlayer> LobbyRows(EngineHost host) => GameRig.In(host, () => TessixLobbyManager.Instance!.MatchLobby!.LobbyPlayers.ToArray());

    private static float YawOf(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    private static float ElevationOf(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * MathUtil.Rad2Deg;

    private static string Pixels(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
