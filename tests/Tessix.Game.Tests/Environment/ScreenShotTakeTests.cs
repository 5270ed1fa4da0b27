using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.UI;
using Tessix.Headset;
using Tessix.Testing;
using TessixLobby.EnvironmentLoading;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Environment;

/// <summary>
/// The screenshot key on a headless game: it asks for a capture (which a host without a window reports as
/// skipped, naming the file) when P or the controller's Three is let go.
/// </summary>
public sealed class ScreenShotTakeTests
{
    private const string Skipped = "Screen capture skipped, this host has no window: ";

    [Fact]
    public void Letting_go_of_P_asks_for_one_picture_per_release_in_the_screenshot_folder_and_a_P_typed_into_a_text_field_does_not()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");
        var keys = rig.Input(game);

        keys.Press(KeyCode.P);
        rig.Steps(3);
        Assert.Empty(Requests(game));
        keys.Release(KeyCode.P);
        rig.Step();
        keys.Press(KeyCode.P);
        rig.Step();
        keys.Release(KeyCode.P);
        rig.Step();

        var requests = Requests(game);
        Assert.Equal(2, requests.Count);
        Assert.NotEqual(requests[0], requests[1]);
        var dataFolder = Path.GetDirectoryName(game.Preferences.Path)!;
        Assert.All(requests, path => Assert.Equal(ScreenshotFiles.Folder(dataFolder), Path.GetDirectoryName(path)));

        In(game, () =>
        {
            var field = new SceneObject("Name").AddComponent<InputField>();
            EventSystem.Current!.SetSelectedGameObject(field.SceneObject);
            Assert.True(field.IsFocused);
        });
        keys.Press(KeyCode.P);
        rig.Step();
        keys.Release(KeyCode.P);
        rig.Step();
        Assert.Equal(2, Requests(game).Count);
    }

    [Fact]
    public void Letting_go_of_the_Touch_controllers_X_button_asks_for_a_picture()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", new HeadsetOptions { UserName = "Ann", Headset = EmulatedHeadset.Rift });
        var pad = rig.Input(game);
        pad.SetJoysticks("Gamepad");
        // The gamepad's west face button is the left Touch controller's X, the pair's Three.
        pad.PressJoystickButton(2);
        rig.Steps(2);
        Assert.Empty(Requests(game));
        pad.ReleaseJoystickButton(2);
        rig.Step();
        Assert.Single(Requests(game));
    }

    private static List<string> Requests(EngineHost game) =>
        game.Log.Entries.Where(e => e.Text.StartsWith(Skipped, StringComparison.Ordinal)).Select(e => e.Text[Skipped.Length..]).ToList();
}
