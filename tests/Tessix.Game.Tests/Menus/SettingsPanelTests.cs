/*
 * Checks the settings panel from the click on a dropdown to the preferences file and back into a
 * restarted game. A choice lives in three places, the dropdown, the model's GameSettings and the
 * JSON file, and the tests compare them separately because each can go wrong alone. OpenSettings
 * and Choose act as the player does, while Selected, Field and StoredFile read the three places. A
 * dropdown can be read after OpenSettings, and the file after a frame has been stepped.
 */
using System.Text.Json;
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Headset;
using Tessix.Testing;
using TessixLobby.Core;
using TessixLobby.Menus;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

public sealed class SettingsPanelTests
{
    /// <summary>
    /// Go and Gear offer the movement input row and Rift the sensor setup row; the other row must
    /// be hidden, not just unused.
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, "SettingsMovementInput", "SettingsSensorSetup")]
    [InlineData(EmulatedHeadset.Gear, "SettingsMovementInput", "SettingsSensorSetup")]
    [InlineData(EmulatedHeadset.Rift, "SettingsSensorSetup", "SettingsMovementInput")]
    public void The_settings_button_opens_the_panel_with_the_row_that_fits_the_headset_and_back_returns_to_the_main_menu(
        EmulatedHeadset headset, string shownRow, string hiddenRow)
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", new HeadsetOptions { UserName = "Ann", Headset = headset });
        Click(game, "BtnSettings");
        rig.Step();

        Assert.Equal("Settings", ActivePanel(game));
        Assert.Equal("Settings", Window(game).MainTitle!.Value);
        Assert.Contains(game.Log.Entries, e => e.Text == "TessixSettings started");
        // Rotation and walk direction are offered on each of the three headsets.
        Assert.True(IsShown(game, "SlctRotation") && IsShown(game, "SlctWalkDirection"));
        Assert.True(IsShown(game, shownRow), $"{shownRow} is shown on {headset}");
        Assert.False(IsShown(game, hiddenRow), $"{hiddenRow} is hidden on {headset}");

        Click(game, "BtnBack");
        rig.Step();
        Assert.Equal("MainMenu", ActivePanel(game));
    }

    /// <summary>
    /// Each case picks a key other than the default, so a choice that was lost cannot pass as a
    /// stored one. Front facing is a bool, which is why the key "FRONT" is stored as "true".
    /// </summary>
    [Theory]
    [InlineData(EmulatedHeadset.Go, "SlctRotation", "FREE", GameSettingsSaver.RotationKey, "FREE")]
    [InlineData(EmulatedHeadset.Go, "SlctWalkDirection", "HEAD", GameSettingsSaver.WalkDirectionKey, "HEAD")]
    [InlineData(EmulatedHeadset.Gear, "SlctMovementInput", "TAP", GameSettingsSaver.MovementInputKey, "TAP")]
    [InlineData(EmulatedHeadset.Rift, "SlctSensorSetup", "FRONT", GameSettingsSaver.FrontFacingKey, "true")]
    public void A_choice_is_stored_in_the_same_frame_and_a_restarted_game_plays_and_shows_it(
        EmulatedHeadset headset, string dropdown, string key, string preferenceKey, string storedValue)
    {
        using var rig = new GameRig(withServer: false);
        var options = new HeadsetOptions { UserName = "Ann", Headset = headset };
        var game = rig.AddGame("Ann", options);
        // The path is taken before the game closes, as the second game has to open the same file.
        var path = game.Preferences.Path;
        OpenSettings(rig, game);

        Choose(game, dropdown, key);
        // The dropdown shows the choice at once; the file is read only after the next step.
        Assert.Equal(key, Selected(game, dropdown).Key);
        rig.Step();
        Assert.Equal(storedValue, StoredFile(path)[preferenceKey]);

        // The first game is gone before the second starts, so what the second one shows can only
        // come from the file.
        rig.Close(game);
        var again = rig.AddGame("Ann", options, path);
        // Checked before the panel is opened: loading the settings must not depend on the player
        // visiting the menu.
        Assert.Equal(storedValue, Field(Model(again).GameSettings, preferenceKey));
        OpenSettings(rig, again);
        var shown = Selected(again, dropdown);
        Assert.Equal(key, shown.Key);
        // Compares the visible text too, which catches a dropdown that restores its key but still
        // displays the default caption.
        Assert.NotEqual(shown.DefaultCaption, shown.Caption);
    }

    [Fact]
    public void Reset_brings_every_option_back_to_its_default_and_stores_the_defaults()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", new HeadsetOptions { UserName = "Ann", Headset = EmulatedHeadset.Go });
        OpenSettings(rig, game);
        Choose(game, "SlctRotation", "FREE");
        Choose(game, "SlctWalkDirection", "HEAD");
        Choose(game, "SlctMovementInput", "TAP");
        // The sensor setup row is hidden on Go, so this option is changed in the model directly.
        // Reset must cover it all the same.
        In(game, () => Model(game).GameSettings.FrontFacing = true);

        Click(game, "BtnResetToDefault");
        rig.Step();

        var settings = Model(game).GameSettings;
        Assert.Equal(("SNAP", "WEAPON", "SLIDE", false), (settings.Rotation, settings.WalkDirection, settings.MovementInput, settings.FrontFacing));
        // The dropdowns are checked apart from the model, since resetting the values alone would
        // leave the old choices on screen.
        Assert.Equal(("SNAP", "WEAPON", "SLIDE"), (Selected(game, "SlctRotation").Key, Selected(game, "SlctWalkDirection").Key, Selected(game, "SlctMovementInput").Key));
        var stored = StoredFile(game.Preferences.Path);
        Assert.Equal(("SNAP", "WEAPON", "SLIDE", "false"), (stored[GameSettingsSaver.RotationKey], stored[GameSettingsSaver.WalkDirectionKey],
            stored[GameSettingsSaver.MovementInputKey], stored[GameSettingsSaver.FrontFacingKey]));
    }

    [Fact]
    public void A_stored_choice_that_is_no_option_falls_back_to_its_default_with_a_warning_and_the_good_ones_load()
    {
        var path = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json");
        // The file is written before any game has run, so the folder may not exist yet. The call
        // does nothing if it does.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Three bad values and one good one: "SPIN" is no option, "tap" differs from "TAP" in
        // case, and "yes" is neither "true" nor "false". "HEAD" is valid and must load in spite of
        // its neighbours.
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [GameSettingsSaver.RotationKey] = "SPIN",
            [GameSettingsSaver.WalkDirectionKey] = "HEAD",
            [GameSettingsSaver.MovementInputKey] = "tap",
            [GameSettingsSaver.FrontFacingKey] = "yes",
        }));
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", new HeadsetOptions { UserName = "Ann" }, path);

        var settings = Model(game).GameSettings;
        Assert.Equal(("SNAP", "HEAD", "SLIDE", false), (settings.Rotation, settings.WalkDirection, settings.MovementInput, settings.FrontFacing));
        // The expected text spells out the stored preference key, so renaming the key breaks this
        // check as well as players' existing files.
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("gameSettings_rotation holds 'SPIN'", StringComparison.Ordinal));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("gameSettings_movementinput holds 'tap'", StringComparison.Ordinal));
        OpenSettings(rig, game);
        Assert.Equal(("SNAP", "HEAD", "SLIDE"), (Selected(game, "SlctRotation").Key, Selected(game, "SlctWalkDirection").Key, Selected(game, "SlctMovementInput").Key));
    }

    /// <summary>
    /// Checks the panel right here, so that a failure to open is not mistaken for a missing
    /// dropdown later on.
    /// </summary>
    private static void OpenSettings(GameRig rig, EngineHost game)
    {
        Click(game, "BtnSettings");
        rig.Step();
        Assert.Equal("Settings", ActivePanel(game));
    }

    /// <summary>Opens the dropdown with a click and clicks its item, as a player does.</summary>
    private static void Choose(EngineHost game, string dropdown, string key)
    {
        Click(game, dropdown);
        // Items are named "Item " plus their key, so the key "FREE" clicks "Item FREE".
        Click(game, "Item " + key);
    }

    /// <summary>
    /// Inactive objects are searched too, so a dropdown in a hidden row can be read. Single fails
    /// if the name is missing or used twice; the caption is the first Text below the control.
    /// </summary>
    private static (string? Key, string Caption, string? DefaultCaption) Selected(EngineHost game, string dropdown) => In(game, () =>
    {
        var control = Window(game).SceneObject.GetComponentsInChildren<TessixDropdown>(includeInactive: true).Single(d => d.Name == dropdown);
        return (control.SelectedItemKey, control.GetComponentInChildren<Text>(includeInactive: true)!.Value, control.DefaultItem!.Label);
    });

    /// <summary>
    /// Reads the file from disk, not the game's memory, so it sees only what has really been
    /// written.
    /// </summary>
    private static Dictionary<string, string> StoredFile(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;

    /// <summary>
    /// Gives the setting in the form in which it is stored. The last arm serves the front-facing
    /// key, and any unknown key would land there too, so a new setting needs its own arm.
    /// </summary>
    private static string? Field(TessixLobby.TessixGameSettings settings, string preferenceKey) => preferenceKey switch
    {
        GameSettingsSaver.RotationKey => settings.Rotation,
        GameSettingsSaver.WalkDirectionKey => settings.WalkDirection,
        GameSettingsSaver.MovementInputKey => settings.MovementInput,
        _ => settings.FrontFacing ? "true" : "false",
    };
}
