/*
 * Checks where VRMain.GetPlayerName takes the player's name from, and how OVRPlatformSDKMain
 * behaves while it waits for the platform service. The Game helper builds a rig, installs the
 * service, adds the platform objects and steps the game, so tests that use it see a settled state.
 * Tests that look at the moment before the answer, or that run with no service at all, build their
 * rig themselves.
 */
using Tessix.Testing;
using Tessix.Engine;
using Tessix.Game.Tests.Input;
using Tessix.Headset;
using TessixLobby.Core;

namespace Tessix.Game.Tests.Core;

public sealed class PlayerNameTests
{
    private static HeadsetRig Game(VRPlatform platform, string? userName, bool withPlatformSdk, bool withGooglePlay = false)
    {
        var game = HeadsetRig.ForGame(ScriptedHeadsetSource.For(EmulatedHeadset.Go), platform);
        // The service goes in before the platform components are added, so it is already there
        // when they ask for the user.
        PlatformService.Install(game.Host, userName);
        if (withPlatformSdk)
            new SceneObject("PlatformSDK").AddComponent<OVRPlatformSDKMain>();
        if (withGooglePlay)
            new SceneObject("GooglePlay").AddComponent<GooglePlayMain>();
        // The name is not there right after AddComponent; it takes some frames to arrive.
        game.Steps(3);
        return game;
    }

    /// <summary>
    /// Only an Oculus build with both a user name and the SDK object yields a name. A GoogleVR
    /// build gives an empty one even with "Ann" known to the service and both platform objects
    /// present.
    /// </summary>
    [Theory]
    [InlineData(VRPlatform.Oculus, "Ann", true, false, "Ann")]
    [InlineData(VRPlatform.Oculus, null, true, false, "")]
    [InlineData(VRPlatform.Oculus, "Ann", false, false, "")]
    [InlineData(VRPlatform.GoogleVR, "Ann", true, true, "")]
    [InlineData(VRPlatform.GoogleVR, "Ann", true, false, "")]
    public void The_player_name_comes_from_the_platform_of_the_build(VRPlatform platform, string? userName, bool withPlatformSdk, bool withGooglePlay, string expected)
    {
        using var game = Game(platform, userName, withPlatformSdk, withGooglePlay);
        Assert.Equal(expected, VRMain.GetPlayerName());
    }

    [Fact]
    public void The_logged_in_user_is_logged_once_the_service_answers()
    {
        using var game = HeadsetRig.ForGame(ScriptedHeadsetSource.For(EmulatedHeadset.Go));
        PlatformService.Install(game.Host, "Ann");
        var sdk = new SceneObject("PlatformSDK").AddComponent<OVRPlatformSDKMain>();
        Assert.Equal("", sdk.UserName);
        game.Steps(2);
        Assert.Equal("Ann", sdk.UserName);
        Assert.Equal(1, game.Host.Log.Count("Logged In User: Ann"));
    }

    [Fact]
    public void Without_a_name_the_user_stays_empty_and_nothing_is_logged_as_logged_in()
    {
        using var game = Game(VRPlatform.Oculus, null, withPlatformSdk: true);
        Assert.Equal("", OVRPlatformSDKMain.Instance!.UserName);
        Assert.False(game.Host.Log.ContainsFragment("Logged In User"));
    }

    [Fact]
    public void A_second_platform_sdk_object_removes_itself_at_once()
    {
        using var game = Game(VRPlatform.Oculus, "Ann", withPlatformSdk: true);
        var copy = new SceneObject("PlatformSDK copy");
        copy.AddComponent<OVRPlatformSDKMain>();
        // No step runs between adding the component and this check, so the copy must go during
        // AddComponent itself.
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void Without_a_platform_service_the_name_is_empty_and_the_game_goes_on()
    {
        using var game = HeadsetRig.ForGame(ScriptedHeadsetSource.For(EmulatedHeadset.Go));
        new SceneObject("PlatformSDK").AddComponent<OVRPlatformSDKMain>();
        game.Steps(2);
        Assert.Equal("", VRMain.GetPlayerName());
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
