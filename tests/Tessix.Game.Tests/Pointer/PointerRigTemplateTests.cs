/*
 * Checks the game's own OVRRoot template rather than the hand-built PointerRig. Each test
 * registers the templates, instantiates the rig in a HeadsetRig game and steps it. One then
 * inspects the wiring of its input module, and the other clicks a button through the laser.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Game.Tests.Input;
using Tessix.Headset;
using TessixLobby.Content;
using TessixLobby.Input;
using TessixLobby.Pointer;

namespace Tessix.Game.Tests.Pointer;

public sealed class PointerRigTemplateTests
{
    [Theory]
    [InlineData(EmulatedHeadset.Go, ControllerButton.One)]
    [InlineData(EmulatedHeadset.Rift, ControllerButton.PrimaryIndexTrigger | ControllerButton.SecondaryIndexTrigger)]
    public void The_menu_rig_carries_the_module_on_its_laser_and_sets_the_click_button_for_the_headset(EmulatedHeadset headset, ControllerButton click)
    {
        using var game = HeadsetRig.ForGame(headset);
        // Registration must come first, because Find looks the template up by name.
        RigTemplates.Register(game.Host.Templates);
        var rig = game.Host.Objects.Instantiate(game.Host.Templates.Find(OVRRootTemplate.Name)!);
        // The headset's click button is read only after a frame has run.
        game.Step();
        var root = rig.GetComponent<OVRRoot>()!;
        var module = root.InputModule!;
        Assert.Equal(click, module.JoyPadClickButton);
        Assert.NotNull(module.GetComponent<EventSystem>());
        Assert.Same(root.Pointer!.GetComponentInChildren<LineRenderer>(), module.LineRenderer);
        Assert.Same(root.MainCamera!.Transform, module.RayTransform);
        Assert.NotNull(root.MainCamera.GetComponent<PhysicsRaycaster>());
        Assert.True(game.Host.Templates.Contains(ControllerOVRGazePointer.TemplateName));
    }

    [Fact]
    public void The_rig_laser_clicks_a_canvas_where_the_controller_points()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        RigTemplates.Register(game.Host.Templates);
        var rig = game.Host.Objects.Instantiate(game.Host.Templates.Find(OVRRootTemplate.Name)!);
        var canvasObject = new SceneObject("Menu");
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        canvasObject.Transform.Position = new Vector3(0f, 1.6f, 2f);
        // At this scale the 100 unit canvas is 1 m wide, and the button covers all of it.
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<ControllerOVRRaycaster>();
        var button = new SceneObject("Button");
        button.AddComponent<RectTransform>().SetParent(canvasObject.GetComponent<RectTransform>());
        button.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        // The hand is a little right of and below the eye, at the tracking space's height above the rig.
        var hand = new Vector3(0.2f, -0.3f, 0.2f);
        // Controller poses are relative to the tracking space, so its world position is subtracted
        // from the canvas centre. This holds only while the tracking space is not rotated.
        var target = new Vector3(0f, 1.6f, 2f) - rig.Transform.Find("TrackingSpace")!.Position;
        game.Source.Pose(ControllerId.RTrackedRemote, Rotation.LookRotation(target - hand), hand);
        // The ray gets a frame to reach the button before the press.
        game.Step();
        game.Source.Hold(ControllerId.RTrackedRemote, ControllerButton.One);
        game.Step();
        game.Source.Release(ControllerId.RTrackedRemote, ControllerButton.One);
        game.Step();
        // Press and release on separate frames must make exactly one click.
        Assert.Equal(1, clicks);
        var laser = rig.GetComponent<OVRRoot>()!.InputModule!.LineRenderer!;
        Assert.True(laser.Enabled);
        // The laser's end is compared in world space, which confirms the conversion of the target
        // above.
        Assert.True(Vector3.Distance(new Vector3(0f, 1.6f, 2f), laser.GetWorldPosition(1)) < 1e-3f, $"laser ends at {laser.GetWorldPosition(1)}");
    }
}
