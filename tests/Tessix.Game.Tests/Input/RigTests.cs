/*
 * Checks the rigs that carry the camera, hands, pointer and canvases, along with the controller
 * manual and the spectator that makes a rig of its own. Most tests pick a headset and a platform,
 * instantiate a template, step the game and then look at the objects that result. Rig() does this
 * for a single rig template. The spectator tests register the templates themselves, because a
 * component there receives a template to build from. Several lookups go by object path, so
 * renaming a node in a template breaks them.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Input;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Input;

public sealed class RigTests
{
    /// <summary>
    /// Wraps the given template in another of the same name, so that configure runs after Build has
    /// added the components but still inside the instantiation. Settings such as canvas templates
    /// are thus in place before the rig's first frame. The step at the end gives the rig that frame
    /// before the caller looks at it.
    /// </summary>
    private static SceneObject Rig(HeadsetRig game, ObjectTemplate template, Action<SceneObject>? configure = null)
    {
        RigTemplates.Register(game.Host.Templates);
        var rig = game.Host.Objects.Instantiate(new ObjectTemplate(template.Name, root =>
        {
            template.Build(root);
            configure?.Invoke(root);
        }));
        game.Step();
        return rig;
    }

    [Fact]
    public void The_player_rig_keeps_camera_and_hand_on_the_tracked_poses_and_the_weapon_canvas_on_the_holding_hand()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go, leftHanded: true);
        var canvasTemplate = new ObjectTemplate("WeaponCanvas", _ => { });
        // GetComponent can find the player root here because configure runs after the template's
        // own Build.
        var rig = Rig(game, OVRPlayerRootTemplate.Create(), root => root.GetComponent<OVRPlayerRoot>()!.WeaponCanvasTemplate = canvasTemplate);
        var player = rig.GetComponent<OVRPlayerRoot>()!;
        var head = Rotation.Euler(-10f, 35f, 0f);
        var hand = Rotation.Euler(20f, -15f, 0f);
        // Head and hand get different rotations, so a rig that mixed up the two poses would fail.
        game.Source.State.HeadLocalRotation = head;
        game.Source.Pose(ControllerId.LTrackedRemote, hand, new Vector3(-0.2f, -0.3f, 0.3f));
        game.Step();

        Assert.Equal(head, player.MainCamera!.Transform.LocalRotation);
        // The weapon parent hangs below the tracked hand, so the pose is read from its parent and
        // not from the weapon parent itself.
        Assert.Equal(hand, player.LocalWeaponParent!.Parent!.LocalRotation);
        Assert.Equal(new Vector3(-0.2f, -0.3f, 0.3f), player.LocalWeaponParent.Parent.LocalPosition);
        Assert.Same(player.LeftWeaponController, player.LocalWeaponParent);
        Assert.Same(player.LeftTrackedRemote, player.ControllerObj);
        Assert.True(player.LeftTrackedRemote!.ActiveInHierarchy);
        Assert.False(player.RightTrackedRemote!.ActiveInHierarchy, "the empty hand shows no controller");
        Assert.Same(player.LeftWeaponCanvasRoot, player.WeaponCanvasObj!.Transform.Parent);
        // The canvas is hung at the origin of its root, so the root alone decides where it sits on
        // the hand.
        Assert.Equal(Vector3.Zero, player.WeaponCanvasObj.Transform.LocalPosition);

        // Hands are swapped while the game runs. Both the connected and the active controller must
        // change, and one step later the existing canvas object, the weapon parent and the
        // reported controller have moved to the right hand.
        game.Source.State.Connected = ControllerId.RTrackedRemote;
        game.Source.State.Active = ControllerId.RTrackedRemote;
        game.Step();
        Assert.Same(player.RightWeaponCanvasRoot, player.WeaponCanvasObj.Transform.Parent);
        Assert.Same(player.RightWeaponController, player.LocalWeaponParent);
        Assert.Equal(ControllerId.RTrackedRemote, player.Controller);
    }

    /// <summary>
    /// On Rift either index trigger clicks, so the expected value joins two flags; Go and Gear VR
    /// use button One.
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, "Oculus Go", ControllerButton.One, false)]
    [InlineData(EmulatedHeadset.Gear, "Gear VR", ControllerButton.One, false)]
    [InlineData(EmulatedHeadset.Rift, "Oculus Rift CV1", ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger, true)]
    public void The_menu_rig_picks_the_click_button_and_shows_the_avatar_only_on_rift(EmulatedHeadset headset, string product, ControllerButton click, bool avatar)
    {
        using var game = HeadsetRig.ForGame(headset);
        var root = Rig(game, OVRRootTemplate.Create()).GetComponent<OVRRoot>()!;
        // The product name is logged while the rig comes up, so the log can be read as soon as
        // Rig() returns.
        Assert.True(game.Host.Log.Contains("VR Product Name: " + product));
        Assert.Equal(click, root.JoyPadClickButton);
        Assert.Equal(avatar, root.LocalAvatar!.ActiveSelf);
        Assert.NotNull(root.Pointer!.GetComponentInChildren<OVRLaserVisual>());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_menu_rig_shows_the_front_facing_warning_only_when_the_user_chose_that_mode(bool frontFacing, bool shown)
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        // The model is made, stepped and given its setting before the rig exists. The rig is never
        // handed the model, so it has to find the setting by itself as it starts.
        var model = new SceneObject("GameModel").AddComponent<TessixGameModel>();
        game.Step();
        model.GameSettings.FrontFacing = frontFacing;

        var rig = Rig(game, OVRRootTemplate.Create());

        var canvas = rig.Transform.Find("TrackingSpace/CenterEyeAnchor/FrontFacingCanvas")!.SceneObject;
        Assert.Equal(shown, canvas.ActiveSelf);
    }

    /// <summary>
    /// The Daydream row has no controller connected as far as this rig can tell, so it shows the
    /// notice. In the Go row the canvas must be hidden and its text empty as well.
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, VRPlatform.Oculus, false)]
    [InlineData(EmulatedHeadset.Daydream, VRPlatform.GoogleVR, true)]
    public void The_input_manager_shows_the_notice_while_no_controller_is_connected(EmulatedHeadset headset, VRPlatform platform, bool shown)
    {
        using var game = HeadsetRig.ForGame(headset, platform);
        var rig = Rig(game, OVRPlayerRootTemplate.Create());
        game.Step();
        var canvas = rig.Transform.Find("TrackingSpace/CenterEyeAnchor/" + OVRInputManager.MESSAGE_CANVAS_NAME)!.SceneObject;
        Assert.Equal(shown, canvas.ActiveSelf);
        var text = canvas.Transform.Find(OVRInputManager.MESSAGE_TEXT_NAME)!.SceneObject.GetComponent<Text>()!;
        Assert.Equal(shown ? "Controller disconnected" : "", text.Value);
    }

    /// <summary>
    /// The platform outranks the headset: a Go run with the GoogleVR platform shows the Daydream
    /// model. With the Oculus platform the headset decides.
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, VRPlatform.Oculus, "Go")]
    [InlineData(EmulatedHeadset.Gear, VRPlatform.Oculus, "Gear")]
    [InlineData(EmulatedHeadset.Rift, VRPlatform.Oculus, "Touch")]
    [InlineData(EmulatedHeadset.Go, VRPlatform.GoogleVR, "Daydream")]
    public void The_manual_shows_the_model_of_the_headset_in_use(EmulatedHeadset headset, VRPlatform platform, string expected)
    {
        using var game = HeadsetRig.ForGame(headset, platform);
        var models = new Dictionary<string, SceneObject>();
        game.Host.Objects.Instantiate(new ObjectTemplate("Manual", root =>
        {
            foreach (var name in new[] { "Go", "Gear", "Touch", "Daydream" })
            {
                var model = new SceneObject(name);
                model.Transform.SetParent(root.Transform, false);
                // The models start switched off, so one that is on afterwards was switched on by
                // the manual.
                model.SetActive(false);
                models[name] = model;
            }
            var manual = root.AddComponent<ControllerManual>();
            manual.ModelOculusGoController = models["Go"];
            manual.ModelGearVrController = models["Gear"];
            manual.ModelOculusTouchController = models["Touch"];
            manual.ModelDaydreamController = models["Daydream"];
        }));
        game.Step();
        // Assert.Single fails when no model is on and also when two are, so this checks that the
        // others stayed hidden as well as which one is shown.
        Assert.Equal(expected, Assert.Single(models, m => m.Value.ActiveSelf).Key);
    }

    /// <summary>
    /// The spectator is given both templates in both rows, so the name of the rig it makes shows
    /// that the platform made the choice.
    /// </summary>
    [Theory]
    [InlineData(VRPlatform.Oculus, EmulatedHeadset.Go, OVRRootTemplate.Name)]
    [InlineData(VRPlatform.GoogleVR, EmulatedHeadset.Daydream, GvrSpectatorRootTemplate.Name)]
    public void The_spectator_makes_its_rig_under_its_parent_and_switches_the_laser_on_whenever_enabled(VRPlatform platform, EmulatedHeadset headset, string rigName)
    {
        using var game = HeadsetRig.ForGame(headset, platform);
        RigTemplates.Register(game.Host.Templates);
        SceneObject parent = null!;
        var spectatorObject = game.Host.Objects.Instantiate(new ObjectTemplate("Spectator", root =>
        {
            parent = new SceneObject("VR");
            parent.Transform.SetParent(root.Transform, false);
            var spectator = root.AddComponent<Spectator>();
            spectator.VrParent = parent;
            spectator.OvrRootTemplate = game.Host.Templates.Find(OVRRootTemplate.Name);
            spectator.GvrRootTemplate = game.Host.Templates.Find(GvrSpectatorRootTemplate.Name);
        }), new Vector3(2f, 0f, 1f), Rotation.Euler(0f, 90f, 0f));
        // Cleared after the spectator is made and before its first frame, so finding it on again
        // shows that the step switched it on.
        VRMain.LaserPointerActive = false;
        game.Step();

        var spectatorRig = spectatorObject.GetComponent<Spectator>()!.Rig!;
        Assert.Same(parent.Transform, spectatorRig.Transform.Parent);
        Assert.Equal(rigName, spectatorRig.Name);
        Assert.NotNull(spectatorRig.GetComponentInChildren<Camera>());
        Assert.Same(spectatorObject, Spectator.Instance);
        Assert.True(VRMain.LaserPointerActive);

        // The second round covers enabling again: the flag is cleared, the spectator is switched
        // off and on, and the flag must be back at once, without a step in between.
        VRMain.LaserPointerActive = false;
        spectatorObject.SetActive(false);
        // This GvrSingleton appears while the spectator is off. Enabling the spectator moves it to
        // the spectator's place at (2, 0, 1) and turns it the same 90 degrees, on either platform.
        var daydream = new SceneObject("GvrRig").AddComponent<GvrSingleton>();
        spectatorObject.SetActive(true);
        Assert.True(VRMain.LaserPointerActive);
        Assert.Equal(new Vector3(2f, 0f, 1f), daydream.Transform.Position);
        // Rotations are compared by the angle between them, which allows for rounding in the parts
        // of the quaternion.
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), daydream.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void The_daydream_rig_hears_through_its_own_listener_once_the_spectator_is_off()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Daydream, VRPlatform.GoogleVR);
        RigTemplates.Register(game.Host.Templates);
        var spectatorObject = game.Host.Objects.Instantiate(new ObjectTemplate("Spectator", root =>
        {
            var spectator = root.AddComponent<Spectator>();
            spectator.GvrRootTemplate = game.Host.Templates.Find(GvrSpectatorRootTemplate.Name);
        }));
        game.Step();
        var basics = game.Host.Objects.Instantiate(game.Host.Templates.Find(GvrBasicsTemplate.Name)!);
        // Two frames give the enabler time to act, and it must still hold no listener while the
        // spectator is on.
        game.Steps(2);
        var enabler = basics.GetComponent<GvrAudioListenerEnabler>()!;
        Assert.Null(enabler.Listener);

        spectatorObject.SetActive(false);
        game.Step();
        Assert.NotNull(enabler.Listener);
        Assert.Same(basics, enabler.Listener.SceneObject);
        // One more frame checks that the enabler does not add a second listener once it has its
        // own.
        game.Step();
        Assert.Single(basics.GetComponents<AudioListener>());
    }

    [Fact]
    public void The_daydream_player_rig_hangs_its_canvases_once()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Daydream, VRPlatform.GoogleVR);
        // The two offsets tell the canvases' rules apart: the player canvas keeps its (0, 0, 1) in
        // front of the camera, while the weapon canvas loses its (5, 5, 5) and lands on the origin
        // of its root.
        var playerCanvas = new ObjectTemplate("PlayerCanvas", root => root.Transform.LocalPosition = new Vector3(0f, 0f, 1f));
        var weaponCanvas = new ObjectTemplate("WeaponCanvas", root => root.Transform.LocalPosition = new Vector3(5f, 5f, 5f));
        var rig = Rig(game, GvrRootTemplate.Create(), root =>
        {
            var gvr = root.GetComponent<GvrRoot>()!;
            gvr.PlayerCanvasTemplate = playerCanvas;
            gvr.WeaponCanvasTemplate = weaponCanvas;
        }).GetComponent<GvrRoot>()!;
        Assert.Same(rig.CameraObj!.Transform, rig.PlayerCanvasObj!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 1f), rig.PlayerCanvasObj.Transform.LocalPosition);
        Assert.Same(rig.WeaponCanvasRoot!.Transform, rig.WeaponCanvasObj!.Transform.Parent);
        Assert.Equal(Vector3.Zero, rig.WeaponCanvasObj.Transform.LocalPosition);
    }
}
