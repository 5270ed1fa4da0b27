/*
 * Starts the menu scene without a server on an emulated headset and checks which platform objects
 * are built for it. The default headset gives the Oculus rig, where the laser is also tested by
 * moving the mouse, stepping a frame and projecting a point of the beam back to the screen. The
 * second test chooses Daydream and expects the Google objects instead.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Headset;
using Tessix.Testing;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Input;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Core;

public sealed class MenuStartupTests
{
    [Fact]
    public void The_menu_scene_starts_with_VRMain_its_rig_and_the_spectator_looking_through_the_rig()
    {
        using var games = new GameRig(withServer: false);
        var host = games.AddGame("menu", new HeadsetOptions { UserName = "Ann" });
        var input = games.Input(host);
        Assert.Equal(VRPlatform.Oculus, VRMain.Instance!.VRPlatform);
        Assert.NotNull(VRMain.Instance.Basics!.GetComponent<OVRBasics>());
        var rig = Spectator.Instance!.GetComponent<Spectator>()!.Rig!;
        var root = rig.GetComponent<OVRRoot>()!;
        Assert.Same(root.MainCamera, Camera.Main);
        Assert.True(VRMain.LaserPointerActive);
        Assert.Equal("Ann", VRMain.GetPlayerName());

        // The laser follows the cursor: it runs from the hand through the point under the cursor at the
        // headset's aim distance (with nothing to hit, the pointer module ends it far beyond).
        var laser = root.Pointer!.GetComponentInChildren<LineRenderer>()!;
        // The second cursor place differs in both directions, so a laser that stays still cannot
        // pass both; the step lets the game take in the move.
        input.MoveMouseTo(new Vector2(host.Screen.Width * 0.8f, host.Screen.Height * 0.5f));
        games.Step();
        var right = Camera.Main!.WorldToScreenPoint(AtAimDistance(laser, Camera.Main.Transform.Position));
        input.MoveMouseTo(new Vector2(host.Screen.Width * 0.2f, host.Screen.Height * 0.7f));
        games.Step();
        var left = Camera.Main.WorldToScreenPoint(AtAimDistance(laser, Camera.Main.Transform.Position));
        // Compared in pixels, with 12 allowed either way.
        Assert.Equal(host.Screen.Width * 0.8f, right.X, 12f);
        Assert.Equal(host.Screen.Height * 0.5f, right.Y, 12f);
        Assert.Equal(host.Screen.Width * 0.2f, left.X, 12f);
        Assert.Equal(host.Screen.Height * 0.7f, left.Y, 12f);
    }

    // Where the laser line is the desktop headset's aim distance from the eye.
    private static Vector3 AtAimDistance(LineRenderer laser, Vector3 eye, float distance = 3f)
    {
        var origin = laser.GetWorldPosition(0);
        var direction = Vector3.Normalize(laser.GetWorldPosition(1) - origin);
        var m = origin - eye;
        var b = Vector3.Dot(m, direction);
        // Solves |m + t * direction| = distance for t, where a ray leaves a sphere around the eye.
        // The plus sign picks the crossing ahead of the hand. With the hand at the eye, m and b
        // are zero and t is 3. The root needs the line to meet the sphere, which is certain while
        // the hand is within that distance of the eye.
        var t = -b + MathF.Sqrt(b * b - (m.LengthSquared() - distance * distance));
        return origin + direction * t;
    }

    [Fact]
    public void A_daydream_headset_builds_for_the_other_platform()
    {
        using var games = new GameRig(withServer: false);
        games.AddGame("menu", new HeadsetOptions { Headset = EmulatedHeadset.Daydream, UserName = "Ann" });
        Assert.Equal(VRPlatform.GoogleVR, VRMain.Instance!.VRPlatform);
        Assert.NotNull(GvrSingleton.Instance);
        Assert.NotNull(GooglePlayMain.Instance);
        // The name stays empty on this platform even though the headset options give one.
        Assert.Equal("", VRMain.GetPlayerName());
        Assert.Equal(GvrSpectatorRootTemplate.Name, Spectator.Instance!.GetComponent<Spectator>()!.Rig!.Name);
    }
}
