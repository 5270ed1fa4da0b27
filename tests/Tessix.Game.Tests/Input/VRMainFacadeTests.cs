/*
 * Checks the answers VRMain and its helpers give about controllers, buttons and poses on different
 * headsets and platforms. A table of cases feeds two theories: one asks with nothing held, the
 * other after the script holds controls and sets poses. Start() turns a case into a running game.
 * The remaining tests follow single controls frame by frame, or cover what happens on Daydream,
 * before VRMain exists and when the laser flag changes. Input set on the source reaches the
 * queries after a step.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Input;

namespace Tessix.Game.Tests.Input;

public sealed class VRMainFacadeTests
{
    /// <summary>
    /// The part up to Platform is the setup and the rest is the expected answers. A null Connected
    /// or Active leaves the source's own default for that headset in place.
    /// </summary>
    public sealed record Case(
        string Name, EmulatedHeadset Headset, bool LeftHanded, ControllerId? Connected, ControllerId? Active, VRPlatform Platform,
        bool IsAnalogStick, bool HasStick, bool IsConnected, ControllerId Current, bool IsLeft, bool IsRift, ControllerId Physical)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every property, so that a case
        /// reads as its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Some answers differ where one might expect them to agree. Gear VR with its touchpad alone
    /// has a current controller but counts as not connected. On Rift, IsAnalogStick needs both
    /// Touch controllers while AnalogStickPos answers with one. A GoogleVR build on a Go still
    /// finds the remote as current, yet VRMain reports none connected.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("Go", EmulatedHeadset.Go, false, null, null, VRPlatform.Oculus, false, false, true, ControllerId.RTrackedRemote, false, false, ControllerId.RTrackedRemote),
        new("Go, left hand", EmulatedHeadset.Go, true, null, null, VRPlatform.Oculus, false, false, true, ControllerId.LTrackedRemote, true, false, ControllerId.LTrackedRemote),
        new("Gear VR", EmulatedHeadset.Gear, false, null, null, VRPlatform.Oculus, false, false, true, ControllerId.RTrackedRemote, false, false, ControllerId.RTrackedRemote),
        new("Gear VR, headset touchpad only", EmulatedHeadset.Gear, false, ControllerId.Touchpad, ControllerId.Touchpad, VRPlatform.Oculus, false, false, false, ControllerId.Touchpad, false, false, ControllerId.Touchpad),
        new("Rift, both Touch", EmulatedHeadset.Rift, false, null, null, VRPlatform.Oculus, true, true, true, ControllerId.RTouch, false, true, ControllerId.Active),
        new("Rift, left Touch only", EmulatedHeadset.Rift, false, ControllerId.LTouch, ControllerId.LTouch, VRPlatform.Oculus, false, true, true, ControllerId.LTouch, true, true, ControllerId.Active),
        new("Rift, right Touch only", EmulatedHeadset.Rift, false, ControllerId.RTouch, ControllerId.RTouch, VRPlatform.Oculus, false, true, true, ControllerId.RTouch, false, true, ControllerId.Active),
        new("Daydream", EmulatedHeadset.Daydream, false, null, null, VRPlatform.GoogleVR, false, false, false, ControllerId.None, false, false, ControllerId.Active),
        new("Daydream build on a headset with a controller", EmulatedHeadset.Go, false, null, null, VRPlatform.GoogleVR, false, false, false, ControllerId.RTrackedRemote, false, false, ControllerId.RTrackedRemote),
    };

    /// <summary>
    /// The overrides go onto the source before the game is built from it, so the game never runs a
    /// frame with the defaults they replace.
    /// </summary>
    private static HeadsetRig Start(Case c)
    {
        var source = ScriptedHeadsetSource.For(c.Headset, c.LeftHanded);
        if (c.Connected is { } connected)
            source.State.Connected = connected;
        if (c.Active is { } active)
            source.State.Active = active;
        return HeadsetRig.ForGame(source, c.Platform);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_headset_answers_the_controller_questions_as_the_table_says(Case c)
    {
        using var game = Start(c);
        Assert.Equal(c.IsAnalogStick, VRMain.IsAnalogStick());
        // The returned flag tells whether there is a stick at all; the position is dropped here
        // and checked in the next theory.
        Assert.Equal(c.HasStick, VRMain.AnalogStickPos(out _));
        Assert.Equal(c.IsConnected, VRMain.ControllerIsConnected());
        Assert.Equal(c.Current, OVRInputUtils.GetCurrentController());
        Assert.Equal(c.IsLeft, OVRInputUtils.IsLeftController());
        Assert.Equal(c.IsRift, VRMain.IsOculusRift());
        Assert.Equal(c.Physical, OVRTrackedController.PhysicalController);
        // Nothing is held in this theory, so the weapon button must be off in each row.
        Assert.False(VRMain.SwitchWeaponButton());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Held_controls_reach_the_queries_on_oculus_and_never_on_daydream(Case c)
    {
        using var game = Start(c);
        var oculus = c.Platform == VRPlatform.Oculus;
        // The trigger that fires is the physical controller's primary one; in the Touch pair that is the left one.
        var triggerDevice = c.Physical == ControllerId.Active
            ? (c.Active ?? ControllerId.Touch) == ControllerId.RTouch ? ControllerId.RTouch : ControllerId.LTouch
            : c.Physical;
        // The touch goes to the trigger's device. That is LTouch for the Touch pair and for the
        // left one alone, RTouch for the right one alone, and Touchpad for Gear VR without a
        // controller.
        var touchDevice = triggerDevice;
        var pose = Rotation.Euler(10f, 20f, 0f);
        var head = Rotation.Euler(-5f, 40f, 0f);
        // The pose goes to the current controller, which need not be the one that fires: with both
        // Touch it is RTouch, while the trigger is held on LTouch. Daydream has no current
        // controller, so RTrackedRemote stands in to show that even a posed remote is ignored. The
        // stick is pushed on LTouch in every row.
        game.Source.Hold(triggerDevice, ControllerButton.PrimaryIndexTrigger | ControllerButton.PrimaryTouchpad)
            .Touch(touchDevice, new Vector2(0.2f, 0.8f))
            .Stick(ControllerId.LTouch, new Vector2(0f, 1f))
            .Pose(c.Current == ControllerId.None ? ControllerId.RTrackedRemote : c.Current, pose);
        game.Source.State.HeadLocalRotation = head;
        game.Step();

        // Where this is false the controls are held all the same, so the checks below show that
        // the platform blocks them and not that there was no input.
        var live = oculus && c.Headset != EmulatedHeadset.Daydream;
        Assert.Equal(live, VRMain.FireDown());
        Assert.Equal(live, VRMain.TouchButton());
        Assert.Equal(live, VRMain.MenuButton());
        Assert.Equal(live, VRMain.ControllerIsTouching());
        // The y axis is flipped on the way out: a touch at (0.2, 0.8) is reported as (0.2, -0.8).
        Assert.Equal(live ? new Vector2(0.2f, -0.8f) : Vector2.Zero, VRMain.ControllerTouchPos());
        Assert.Equal(oculus ? head : Quaternion.Identity, VRMain.HeadOrientation());
        Assert.Equal(live ? pose : Quaternion.Identity, VRMain.ControllerOrientation());
        // Entered for the Rift rows. With the right Touch alone the push on LTouch does not count,
        // so the stick reads zero.
        if (VRMain.AnalogStickPos(out var stick))
            Assert.Equal(c.Active == ControllerId.RTouch ? Vector2.Zero : new Vector2(0f, 1f), stick);
    }

    [Fact]
    public void Fire_is_true_on_the_one_frame_the_trigger_is_let_go_and_FireDown_on_every_held_frame()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var frames = new List<(bool Down, bool Fire)>();
        // Takes one sample after each step, so the list has one entry per frame.
        void Sample() => frames.Add((VRMain.FireDown(), VRMain.Fire()));
        game.Source.Hold(ControllerId.RTrackedRemote, ControllerButton.PrimaryIndexTrigger);
        for (var i = 0; i < 3; i++) { game.Step(); Sample(); }
        game.Source.Release(ControllerId.RTrackedRemote, ControllerButton.PrimaryIndexTrigger);
        for (var i = 0; i < 2; i++) { game.Step(); Sample(); }
        // Three held frames give FireDown, the frame of the release gives Fire, and the frame
        // after gives neither.
        Assert.Equal([(true, false), (true, false), (true, false), (false, true), (false, false)], frames);
    }

    [Theory]
    [InlineData(0f, 0.9f, "switch")]
    [InlineData(0f, -0.9f, "menu")]
    [InlineData(-0.9f, 0f, "left")]
    [InlineData(0.9f, 0f, "right")]
    [InlineData(0f, 0f, "")]
    public void A_click_let_go_in_a_zone_is_that_zone_s_button_for_one_frame(float x, float y, string expected)
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Gear);
        game.Source.Touch(ControllerId.RTrackedRemote, new Vector2(x, y)).Hold(ControllerId.RTrackedRemote, ControllerButton.PrimaryTouchpad);
        game.Step();
        Assert.Equal("", Pressed());
        game.Source.Release(ControllerId.RTrackedRemote, ControllerButton.PrimaryTouchpad);
        game.Step();
        Assert.Equal(expected, Pressed());
        // A further frame without new input shows that the press is not repeated.
        game.Step();
        Assert.Equal("", Pressed());

        // Joins whichever buttons answer true, so a click that counted for two of them would fail
        // too.
        static string Pressed() => string.Join(",", new[]
        {
            VRMain.SwitchWeaponButtonUp() ? "switch" : null,
            VRMain.PlayerMenuButtonUp() ? "menu" : null,
            VRMain.TurnLeftUp() ? "left" : null,
            VRMain.TurnRigthUp() ? "right" : null,
        }.Where(s => s is not null));
    }

    [Fact]
    public void On_daydream_the_player_menu_button_is_reported_missing_on_every_call()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Daydream, VRPlatform.GoogleVR);
        // Every ask is logged as an error: that is what this case checks for.
        game.ExpectError("PlayerMenuButton not exists for Daydream.");
        Assert.False(VRMain.PlayerMenuButtonUp());
        Assert.False(VRMain.PlayerMenuButtonUp());
        // Counted before the turn queries below. Two asks leave two entries, so the message is not
        // held back after the first.
        Assert.Equal(2, game.Host.Log.Count("PlayerMenuButton not exists for Daydream."));
        Assert.False(VRMain.TurnLeftUp());
        Assert.False(VRMain.TurnRigthUp());
    }

    [Fact]
    public void Asking_before_VRMain_exists_is_an_error_except_for_the_stick_and_the_product()
    {
        // Rift is used because both exceptions answer true there, which a plain default of false
        // could not pass for.
        using var game = HeadsetRig.ForGame(ScriptedHeadsetSource.For(EmulatedHeadset.Rift), withVRMain: false);
        Assert.Throws<InvalidOperationException>(() => VRMain.FireDown());
        Assert.Throws<InvalidOperationException>(() => VRMain.ControllerIsConnected());
        Assert.True(VRMain.AnalogStickPos(out _));
        Assert.True(VRMain.IsOculusRift());
    }

    [Fact]
    public void The_laser_flag_starts_on_and_tells_the_headset_whether_a_menu_is_driven()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var headset = HeadsetSystem.Find(game.Host)!;
        Assert.True(VRMain.LaserPointerActive);
        Assert.True(headset.MenuPointerActive);
        // The headset's flag follows at once, with no step in between.
        VRMain.LaserPointerActive = false;
        Assert.False(headset.MenuPointerActive);
    }
}
