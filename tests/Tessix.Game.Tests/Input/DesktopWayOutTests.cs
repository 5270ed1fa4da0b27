/*
 * Checks that a desktop player can leave the game with F10 under any of the emulated headsets
 * listed, and that the key map appears unasked when the controller is not read. The test finds the
 * panel in the persistent scene, reads its text and then taps the key.
 */
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Headset;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Input;

/// <summary>The desktop's way out of the game, whatever headset is emulated.</summary>
public sealed class DesktopWayOutTests
{
    [Theory]
    [InlineData(EmulatedHeadset.Daydream, true)]
    [InlineData(EmulatedHeadset.Go, false)]
    public void The_key_map_says_when_the_controller_is_not_read_and_F10_quits(EmulatedHeadset headset, bool controllerIgnored)
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Dee", new HeadsetOptions { Headset = headset, UserName = "Dee" });
        rig.Step();

        // Guards the Daydream dead end: no pointer, nothing on screen, and no key to leave by.
        var keyMap = KeyMapPanel(game);
        Assert.Equal(controllerIgnored, keyMap.Enabled);
        // Single also demands that exactly one of the panel's elements carries text, so splitting
        // the key map into several texts would break this test.
        var text = In(game, () => Enumerable.Range(0, keyMap.ElementCount).Select(i => keyMap.GetElement(i).Text).OfType<string>().Single());
        Assert.Equal(controllerIgnored, text.Contains(DesktopKeyMap.DaydreamNotice, StringComparison.Ordinal));
        Assert.Contains("F10: quit the game", text, StringComparison.Ordinal);

        Assert.False(game.QuitRequested);
        game.GetSystem<ScriptedInput>()!.Tap(KeyCode.F10);
        // The tap is only scripted input until a step processes it.
        rig.Step();
        Assert.True(game.QuitRequested);
    }

    private static PanelCanvas KeyMapPanel(EngineHost game) => In(game, () =>
        game.Scenes.PersistentScene.RootObjects.Single(o => o.Name == "KeyMap").GetComponent<PanelCanvas>()!);
}
