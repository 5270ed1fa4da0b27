/*
 * Checks the two things that shape a headset session: the profile ScriptedHeadsetSource builds for
 * an emulated device, read through ControllerInput after one step, and the options HeadsetOptions
 * parses from arguments, which needs no host.
 */
using Tessix.Testing;

namespace Tessix.Headset.Tests.Sources;

public sealed class HeadsetProfileTests
{
    /// <summary>
    /// Connected can hold more flags than active: Gear connects a remote and a touchpad, but the
    /// remote is the active one. Daydream has neither.
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, false, "Oculus Go", ControllerId.RTrackedRemote, ControllerId.RTrackedRemote)]
    [InlineData(EmulatedHeadset.Go, true, "Oculus Go", ControllerId.LTrackedRemote, ControllerId.LTrackedRemote)]
    [InlineData(EmulatedHeadset.Gear, false, "Gear VR", ControllerId.RTrackedRemote | ControllerId.Touchpad, ControllerId.RTrackedRemote)]
    [InlineData(EmulatedHeadset.Rift, false, "Oculus Rift CV1", ControllerId.Touch, ControllerId.Touch)]
    [InlineData(EmulatedHeadset.Daydream, false, "Daydream View", ControllerId.None, ControllerId.None)]
    public void Each_headset_reports_its_name_and_controllers(EmulatedHeadset headset, bool leftHanded, string name, ControllerId connected, ControllerId active)
    {
        using var h = new HeadsetRig(ScriptedHeadsetSource.For(headset, leftHanded));
        h.Step();
        Assert.Equal(name, ControllerInput.ProductName);
        Assert.Equal(connected, ControllerInput.GetConnectedControllers());
        Assert.Equal(active, ControllerInput.GetActiveController());
    }

    /// <summary>
    /// A value may follow its option or be joined to it by an equals sign, and GEAR shows that case
    /// does not matter. The --port pair is passed over without an error, and no arguments give a
    /// right-handed Go with no name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], EmulatedHeadset.Go, false, null)]
    [InlineData(new[] { "--headset", "rift", "--name", "Ann" }, EmulatedHeadset.Rift, false, "Ann")]
    [InlineData(new[] { "--port", "5000", "--headset=GEAR", "--left-handed" }, EmulatedHeadset.Gear, true, null)]
    [InlineData(new[] { "--name=Bo Lee", "--headset", "daydream" }, EmulatedHeadset.Daydream, false, "Bo Lee")]
    public void Options_come_from_the_command_line(string[] args, EmulatedHeadset headset, bool leftHanded, string? name)
    {
        var options = HeadsetOptions.Parse(args);
        // Compares the options as a whole, so a field set by mistake fails the row too.
        Assert.Equal(new HeadsetOptions { Headset = headset, LeftHanded = leftHanded, UserName = name }, options);
    }

    /// <summary>
    /// In the last row --name is followed by another option, which is not taken as its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headset", "vive" }, "--headset must be go, gear, rift or daydream, not 'vive'.")]
    [InlineData(new[] { "--headset" }, "--headset needs a value.")]
    [InlineData(new[] { "--name", "--headset", "go" }, "--name needs a value.")]
    public void A_bad_option_says_what_is_wrong(string[] args, string message)
    {
        var error = Assert.Throws<FormatException>(() => HeadsetOptions.Parse(args));
        Assert.Equal(message, error.Message);
    }
}
