/*
 * Checks that player settings survive in the preferences and how missing or odd values are
 * treated. LoadSettings writes into an object that already holds defaults, so each test fills it
 * first and then looks at which fields were replaced. Each host gets its own preferences file, so
 * no run sees another's values.
 */
using Tessix.Engine;
using TessixLobby;
using TessixLobby.Core;

namespace Tessix.Game.Tests.Core;

public sealed class GameSettingsSaverTests
{
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", false)]
    [InlineData("yes", false)]
    [InlineData("", true)]
    public void Stored_front_facing_reads_true_only_for_the_exact_word_and_empty_keeps_the_default(string stored, bool expected)
    {
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        using var _ = host.Enter();
        Preferences.SetString(GameSettingsSaver.FrontFacingKey, stored);
        Preferences.SetString(GameSettingsSaver.RotationKey, "");
        Preferences.SetString(GameSettingsSaver.WalkDirectionKey, "HEAD");
        // The default for front facing is true, so "TRUE" and "yes" really overwrite it with
        // false, while the empty text leaves it alone.
        var settings = new TessixGameSettings("SNAP", "WEAPON", "SLIDE", true);
        GameSettingsSaver.LoadSettings(settings);
        Assert.Equal(expected, settings.FrontFacing);
        Assert.Equal("SNAP", settings.Rotation);
        Assert.Equal("HEAD", settings.WalkDirection);
        // No movement value was stored, and the default stays, as it does for the empty rotation.
        Assert.Equal("SLIDE", settings.MovementInput);
    }

    [Fact]
    public void Saved_settings_load_back_over_other_defaults()
    {
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        using var _ = host.Enter();
        GameSettingsSaver.SaveSettings(new TessixGameSettings("FREE", "HEAD", "TAP", true));
        // Each field differs from the saved one, so a field that was not loaded would show.
        var loaded = new TessixGameSettings("SNAP", "WEAPON", "SLIDE", false);
        GameSettingsSaver.LoadSettings(loaded);
        Assert.Equal(("FREE", "HEAD", "TAP", true), (loaded.Rotation, loaded.WalkDirection, loaded.MovementInput, loaded.FrontFacing));
        Assert.Equal(100, Usernames.USER_NAMES.Count);
        Assert.Equal(("Michael", "Anna"), (Usernames.USER_NAMES[0], Usernames.USER_NAMES[99]));
    }
}
