/*
 * Checks how a body's renderers are switched on and off after a delay, and how a theme puts
 * materials on it. Each test builds a small body with a visible head and an inactive part in its
 * own engine host, then moves time on by hand with fixed steps. Calls on the toggler are made with
 * the host entered.
 */
using Tessix.Engine;
using Tessix.Engine.Rendering;
using TessixLobby;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Body;

public sealed class RendererTogglerTests
{
    /// <summary>
    /// The host is handed back still running and the caller must dispose it. It is entered only
    /// while this method builds the body, so callers enter it again for their own calls.
    /// </summary>
    private static (EngineHost Host, RendererToggler Toggler, MeshRenderer Head) Body()
    {
        var host = new EngineHost(new HostOptions
        {
            Name = "toggler-test",
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
        });
        using var _ = host.Enter();
        RendererToggler toggler = null!;
        MeshRenderer head = null!;
        host.Objects.Instantiate(new ObjectTemplate("Body", root =>
        {
            var headObject = new SceneObject("Head");
            headObject.Transform.SetParent(root.Transform, worldPositionStays: false);
            head = headObject.AddComponent<MeshRenderer>();
            var hidden = new SceneObject("Hidden");
            hidden.Transform.SetParent(root.Transform, worldPositionStays: false);
            hidden.AddComponent<MeshRenderer>();
            // Made inactive on purpose: a search that skips inactive objects would find one
            // renderer instead of two.
            hidden.SetActive(false);
            toggler = root.AddComponent<RendererToggler>();
            toggler.HeadRenderer = head;
            // Only RED has materials, which leaves other theme values free for the case without
            // any.
            toggler.ThemeMaterials[PlayerTheme.RED] = (new Material("red head", Color.Red), new Material("red torso", Color.Red), new Material("red leg", Color.Red));
        }));
        return (host, toggler, head);
    }

    [Fact]
    public void Renderers_of_inactive_parts_count_and_delayed_toggles_wait_their_delays()
    {
        var (host, toggler, _) = Body();
        using var _ = host;
        Assert.Equal(2, toggler.Renderers.Count);
        Assert.All(toggler.Renderers, r => Assert.False(r.Enabled));
        using (host.Enter())
            toggler.ToggleRenderersDelayed(true);
        // After 0.05 s nothing has changed and after 0.11 s all are on, so the delay for switching
        // on lies between the two.
        host.Step(0.05f);
        Assert.All(toggler.Renderers, r => Assert.False(r.Enabled));
        host.Step(0.06f);
        Assert.All(toggler.Renderers, r => Assert.True(r.Enabled));
        using (host.Enter())
            toggler.ToggleRenderersDelayed(false);
        // Switching off waits longer: still on after 30 * 0.1 = 3 s, off by 3.6 s.
        for (var i = 0; i < 30; i++)
            host.Step(0.1f);
        Assert.All(toggler.Renderers, r => Assert.True(r.Enabled));
        for (var i = 0; i < 6; i++)
            host.Step(0.1f);
        Assert.All(toggler.Renderers, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void A_theme_dresses_once_and_one_without_materials_still_counts_as_applied()
    {
        var (host, toggler, head) = Body();
        using var _ = host;
        using (host.Enter())
        {
            toggler.ChangeTheme(PlayerTheme.RED);
            var dressed = head.Material;
            Assert.Equal("red head", dressed.Name);
            // A marker material: if the second RED call dressed the body again, the name would
            // return to "red head".
            head.Material = new Material("changed meanwhile", Color.White);
            toggler.ChangeTheme(PlayerTheme.RED);
            Assert.Equal("changed meanwhile", head.Material.Name);

            // A value with no entry in ThemeMaterials leaves the head as it is but is still
            // recorded as the current theme.
            toggler.ChangeTheme((PlayerTheme)42);
            Assert.Equal("changed meanwhile", head.Material.Name);
            Assert.True(toggler.ThemeAssigned);
            Assert.Equal((PlayerTheme)42, toggler.CurrentTheme);
        }
    }
}
