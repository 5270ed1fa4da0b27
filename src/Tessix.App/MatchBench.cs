/*
 * Drives the game from the menu into a bot match and then times it, one small step at the end of
 * each frame. Advance is a state machine: step says what to wait for next, and wait holds it still
 * for a number of frames after an action. Steps 0 to 3 click through the menus, step 4 arms the
 * bots once all bodies exist, and step 5 calls Measure on every frame. Measure accumulates the
 * platform's stage times until it has enough frames, prints one line and asks the host to quit.
 */
using System.Diagnostics;
using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.Raylib;
using Tessix.Engine.UI;
using Tessix.Netcode;
using Tessix.Rooms.Protocol;
using TessixLobby.Bots;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Menus;
using TessixLobby.Weapons;
using Player = TessixLobby.Player.Player;

namespace Tessix.App;

/// <summary>
/// --bench-match FRAMES: the menu's own buttons take the game offline onto the Courtyard against five bots, each
/// bot gets a weapon of the roster and fires twice a second; once the six bodies have stood a while, FRAMES frames
/// are measured and the frame's stages printed (simulation, canvas repaints, world drawing, present) with the canvas repaints and
/// mesh draw calls per frame, then it quits.
/// </summary>
internal sealed class MatchBench(EngineHost host, RaylibPlatform platform, int frames) : IHostSystem
{
    private const int SettleFrames = 180;
    private static readonly string[] BotWeapons = [WeaponRoster.Pistol, WeaponRoster.Rifle, WeaponRoster.Shotgun, WeaponRoster.Launcher, WeaponRoster.Rifle];

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> frameTimes = [];
    private double canvas, world, present, draw;
    private long meshDraws;
    /// <summary>
    /// Here and in repaintsAtStart, -1 means not yet taken; neither a clock reading nor a repaint
    /// count is negative.
    /// </summary>
    private double last = -1;
    private int repaintsAtStart = -1;
    private int step;
    private int wait;

    public void OnFrameEnd()
    {
        // The engine's objects are reached through the current host, as in Bodies, so the host is
        // entered before any step runs.
        using (host.Enter())
            Advance();
    }

    private void Advance()
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        var window = TessixLobbyManager.Instance;
        // The guards do the work: Click presses the button as it is tested and comes last, so that
        // it runs only when the other conditions hold. If a guard fails, step stays as it is and
        // the same test is made again next frame.
        switch (step)
        {
            case 0 when window?.ActivePanel?.SceneObject.Name == "MainMenu" && Click(window, "BtnOffline"):
            case 1 when Click(window, "MapPanel Courtyard"):
            case 2 when Click(window, "BtnApply"):
                step++;
                // The next two frames only count down, and the third tries the next button.
                wait = 2;
                return;
            case 3 when host.Scenes.LoadedScenes[0].Name == "Courtyard" && TessixGameModel.Instance?.ActiveState is TessixOnlineMatchLobbyState
                && window?.LoadingScreen is { ActiveSelf: false } && Click(window, "BtnJoin"):
                step++;
                return;
            // Six is the player plus five bots, counting only bodies that already have their
            // ArenaPlayer, which ArmBots relies on.
            case 4 when Bodies().Count(p => p.ArenaPlayer is not null) == 6:
                ArmBots();
                step++;
                wait = SettleFrames;
                return;
            case 5:
                Measure();
                return;
        }
    }

    private void Measure()
    {
        var now = clock.Elapsed.TotalSeconds;
        if (repaintsAtStart < 0)
            repaintsAtStart = platform.CanvasRepaintCount;
        // The first call only sets the starting time, because an interval needs two readings.
        // Measuring 200 frames therefore takes 201 calls.
        if (last >= 0)
        {
            frameTimes.Add(now - last);
            canvas += platform.CanvasPaintTimes.LastSeconds;
            world += platform.WorldTimes.LastSeconds;
            present += platform.PresentTimes.LastSeconds;
            draw += platform.DrawTimes.LastSeconds;
            meshDraws += platform.MeshDrawCount;
        }
        last = now;
        if (frameTimes.Count < frames)
            return;
        var total = frameTimes.Sum();
        var sorted = frameTimes.Order().ToArray();
        // Gives the mean per frame and the share of the whole. With 200 frames in 4 s, a part of 1
        // s prints as 5.00ms(25%).
        string Share(double part) => string.Create(CultureInfo.InvariantCulture, $"{part / frames * 1000:0.00}ms({part / total * 100:0}%)");
        // Percentiles are plain indexes into the sorted times: for 200 frames, p50 is index 100
        // and p95 is index 190. Simulation is not timed directly; it is whatever part of the total
        // the platform did not count as drawing.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench scene=arena bodies={Bodies().Length} size={host.Screen.Width}x{host.Screen.Height} frames={frames} mean={total / frames * 1000:0.00}ms p50={sorted[frames / 2] * 1000:0.00}ms p95={sorted[(int)(frames * 0.95)] * 1000:0.00}ms fps={frames / total:0.0}") +
            $" simulation={Share(total - draw)} canvases={Share(canvas)} world={Share(world)} present={Share(present)}" +
            string.Create(CultureInfo.InvariantCulture, $" canvas-repaints/frame={(platform.CanvasRepaintCount - repaintsAtStart) / (double)frames:0.00} mesh-draws/frame={meshDraws / (double)frames:0}"));
        host.Quit();
    }

    private static Player[] Bodies() => EngineHost.Current!.Objects.FindObjectsOfType<Player>().Where(p => p.ArenaPlayer is not null).ToArray();

    private static void ArmBots()
    {
        var bots = Bodies().Where(p => p.ArenaPlayer!.PlayerInfo.IsBot).ToArray();
        for (var i = 0; i < bots.Length; i++)
        {
            var weapon = BotWeapons[i % BotWeapons.Length];
            var brain = bots[i].GetComponent<Bot>()!;
            brain.DefaultWeaponName = weapon;
            brain.ShotCoolDown = 0.5f;
            // The weapon is collected before it is made active. The method is named by a string,
            // so the compiler will not catch a rename.
            bots[i].GetComponent<WeaponList>()!.NetworkView!.RPC("RpcCollectWeapon", RpcTarget.All, weapon);
            bots[i].ArenaPlayer!.ChangeActiveWeapon(weapon);
        }
    }

    /// <summary>
    /// Invokes the button's handler directly, without pointer input. A missing window, a missing or
    /// inactive button and one that is not interactable all return false, which the caller treats
    /// as "try again next frame".
    /// </summary>
    private static bool Click(TessixLobbyManager? window, string name)
    {
        var button = window?.SceneObject.GetComponentsInChildren<Button>(includeInactive: false).FirstOrDefault(b => b.SceneObject.Name == name);
        if (button is null || !button.IsInteractable())
            return false;
        button.OnClick.Invoke();
        return true;
    }
}
