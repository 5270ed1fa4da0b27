/*
 * Checks what happens when a second copy of each singleton component appears, either by loading
 * the menu scene twice or by adding the copy by hand. The components differ: VRMain removes the
 * copy at once, GooglePlayMain removes it at start, LobbyMain raises an error and keeps the first,
 * and GvrSingleton reports an error but lets the newcomer take over. MenuGame and LoadMenu prepare
 * the scene-based tests, where the scene itself brings VRMain; the others add components to a
 * plain rig.
 */
using Tessix.Testing;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Game.Tests.Input;
using Tessix.Headset;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Input;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Core;

public sealed class SingletonTests
{
    private static HeadsetRig MenuGame(EmulatedHeadset headset, VRPlatform platform)
    {
        // The rig makes no VRMain of its own, because the menu scene brings one and a second would
        // upset the counts.
        var game = HeadsetRig.ForGame(ScriptedHeadsetSource.For(headset), withVRMain: false);
        PlatformService.Install(game.Host, "Ann");
        MenuScene.Register(game.Host, platform);
        return game;
    }

    private static void LoadMenu(HeadsetRig game)
    {
        game.Host.Scenes.LoadScene(MenuScene.Name);
        // The extra frames let the scene's objects start and any surplus copies go before a test
        // counts them.
        game.Steps(3);
    }

    /// <summary>
    /// Inactive objects count too, so a duplicate that was merely switched off still fails the
    /// test.
    /// </summary>
    private static int Count<T>(HeadsetRig game) where T : class => game.Host.Objects.FindObjectsOfType<T>(includeInactive: true).Length;

    [Theory]
    [InlineData(VRPlatform.Oculus, EmulatedHeadset.Go)]
    [InlineData(VRPlatform.GoogleVR, EmulatedHeadset.Daydream)]
    public void Loading_the_menu_scene_again_leaves_one_of_each_singleton(VRPlatform platform, EmulatedHeadset headset)
    {
        using var game = MenuGame(headset, platform);
        LoadMenu(game);
        var vrMain = VRMain.Instance;
        var spectator = Spectator.Instance;
        // The second load happens while the persistent objects of the first are alive, which is
        // what puts duplicates in the scene.
        LoadMenu(game);

        Assert.Same(vrMain, VRMain.Instance);
        Assert.Same(spectator, Spectator.Instance);
        Assert.Equal(1, Count<VRMain>(game));
        Assert.Equal(1, Count<Spectator>(game));
        Assert.Equal(1, Count<LobbyMain>(game));
        Assert.NotNull(LobbyMain.Instance);
        // The spectator outlives the reload, so the current LobbyMain has to point to that
        // spectator's UI root and not to the root of a discarded copy.
        Assert.Same(spectator!.GetComponent<Spectator>()!.LobbyUIRoot!.SceneObject, LobbyMain.Instance.UIRootObj);
        Assert.False(LobbyMain.Instance.UIRootObj!.IsDestroyed);
        Assert.Equal(0, game.Host.Log.ErrorCount);
        // Each platform must have its own set of singletons and none of the other's rig objects.
        if (platform == VRPlatform.Oculus)
        {
            Assert.Equal(1, Count<OVRBasics>(game));
            Assert.Equal(1, Count<OVRPlatformSDKMain>(game));
            Assert.Equal(1, Count<OVRRoot>(game));
            Assert.Equal(0, Count<GvrSingleton>(game));
        }
        else
        {
            Assert.Equal(1, Count<GooglePlayMain>(game));
            Assert.NotNull(GooglePlayMain.Instance);
            Assert.Equal(1, Count<GvrSingleton>(game));
            Assert.Equal(0, Count<OVRBasics>(game));
            Assert.Equal(0, Count<OVRRoot>(game));
        }
    }

    [Fact]
    public void A_second_VRMain_removes_itself_in_its_creation_step_before_making_a_rig()
    {
        using var game = MenuGame(EmulatedHeadset.Go, VRPlatform.Oculus);
        LoadMenu(game);
        SceneObject copy = null!;
        // The build callback runs inside Instantiate, so copy is set by the time the call returns.
        // The copy gets a rig template as well, so had it lived on it could have made a second
        // OVRBasics, which the count below would show.
        game.Host.Objects.Instantiate(new ObjectTemplate("VRMain", root =>
        {
            copy = root;
            var vrMain = root.AddComponent<VRMain>();
            vrMain.OvrBasicsTemplate = game.Host.Templates.Find(OVRBasicsTemplate.Name);
        }));
        Assert.True(copy.IsDestroyed, "destroyed at once, not at the end of the frame");
        Assert.Equal(1, Count<OVRBasics>(game));
    }

    [Fact]
    public void VRMain_makes_the_rig_of_its_platform_under_itself()
    {
        using var game = MenuGame(EmulatedHeadset.Go, VRPlatform.Oculus);
        LoadMenu(game);
        var basics = VRMain.Instance!.Basics!;
        Assert.Same(VRMain.Instance.Transform, basics.Transform.Parent);
        Assert.NotNull(basics.GetComponent<OVRBasics>());
        // Living in the persistent scene is what lets VRMain outlast a scene load.
        Assert.Equal(SceneManager.PersistentSceneName, VRMain.Instance.SceneObject.Scene!.Name);
    }

    [Fact]
    public void A_second_LobbyMain_in_one_scene_raises_the_singleton_error_and_the_first_keeps_its_role()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var first = new SceneObject("LobbyMain").AddComponent<LobbyMain>();
        // The first LobbyMain must have started and taken its role before the copy is made.
        game.Step();
        // The copy's failed start is logged as an error: that is what this case checks for.
        game.ExpectError("Singleton Error");
        new SceneObject("LobbyMain copy").AddComponent<LobbyMain>();
        game.Step();
        Assert.Same(first, LobbyMain.Instance);
        Assert.True(game.Host.Log.ContainsFragment("Singleton Error"));
    }

    [Fact]
    public void A_second_GvrSingleton_is_reported_and_takes_over()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Daydream, VRPlatform.GoogleVR);
        var first = new SceneObject("Gvr").AddComponent<GvrSingleton>();
        Assert.False(game.Host.Log.Contains("GvrSingleton already exists"));
        // The game reports the second one as an error: that is what this case checks for.
        game.ExpectError("GvrSingleton already exists");
        // The error is logged during AddComponent, as the next line finds it without a step.
        var second = new SceneObject("Gvr copy").AddComponent<GvrSingleton>();
        Assert.True(game.Host.Log.Contains("GvrSingleton already exists"));
        Assert.Same(second, GvrSingleton.Instance);
        game.Step();
        // Even after a frame the first object is alive: it loses the Instance role but is not
        // removed.
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_second_GooglePlayMain_removes_itself_at_start()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Daydream, VRPlatform.GoogleVR);
        var first = new SceneObject("GooglePlay").AddComponent<GooglePlayMain>();
        game.Step();
        var second = new SceneObject("GooglePlay copy").AddComponent<GooglePlayMain>();
        Assert.False(second.IsDestroyed, "the check is made at start");
        // The copy removes itself only in this step, so for a moment two GooglePlayMain components
        // exist side by side.
        game.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GooglePlayMain.Instance);
        Assert.Equal("", first.LocalPlayerName);
    }
}
