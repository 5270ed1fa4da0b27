using Tessix.Engine.Rendering;
using TessixLobby.Menus;
using Tessix.Testing;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Menus;

public sealed class LoadingScreenDrawTests
{
    [Fact]
    public void The_first_loading_screen_draws_its_spinner_pictures_from_the_moment_it_shows()
    {
        using var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Ann", "Ann");

        // Shown from inside a frame (a click, a network report), the screen is drawn before its next start step.
        In(game, () => Window(game).ToggleLoadingScreen(true, "Connecting", () => { }));
        var commands = In(game, () =>
        {
            var list = new CanvasDrawList();
            new UICanvasView(Window(game).WindowCanvas!).BuildDrawList(list);
            return list.Commands.ToArray();
        });
        var arcs = In(game, () => Window(game).LoadingScreen!.GetComponentsInChildren<SpinnerArc>().Select(a => a.Arc!).ToArray());
        Assert.Equal(2, arcs.Length);

        // Guards the solid white squares that stood in for the rings until their pictures were made.
        foreach (var arc in arcs)
        {
            Assert.NotNull(arc.Sprite);
            Assert.True(arc.IsActiveAndEnabled, $"{arc.SceneObject.Name} of {arc.Transform.Parent!.SceneObject.Name} is not drawn");
        }
        Assert.DoesNotContain(commands, c => c.Kind == CanvasDrawKind.Image && c.Texture is null && c.Color.R == 1f && c.Color.G == 1f && c.Color.B == 1f);
    }
}
