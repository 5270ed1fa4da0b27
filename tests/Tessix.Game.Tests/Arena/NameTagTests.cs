/*
 * Checks the name tag over Bob's body as Alice's machine shows it, in matches of two players on a
 * rig with a server. The tag belongs to Alice's copy of Bob, so nearly all reads go through In
 * with her game. One test covers a teammate's lasting tag, with its text, colour, facing and size;
 * the other covers the timed notice after a kill in deathmatch.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Testing;
using TessixLobby;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class NameTagTests
{
    /// <summary>
    /// Brings b into a's team as a's machine sees it. If they already match it must not click,
    /// since a click changes b's team; otherwise it clicks on b's machine and waits for the change
    /// to reach a.
    /// </summary>
    private static void SameTeam(GameRig rig, EngineHost a, EngineHost b)
    {
        if (RowOf(a, b).PlayerInfo.Team == Own(a).PlayerInfo.Team)
            return;
        In(b, () => Own(b).BtnColorClick());
        rig.StepUntil(() => RowOf(a, b).PlayerInfo.Team == Own(a).PlayerInfo.Team, "both in one team");
    }

    [Fact]
    public void In_team_deathmatch_a_teammate_carries_a_Teammate_tag_in_the_team_colour_that_faces_the_camera()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "TDM", bots: false, () => SameTeam(rig, alice, bob), alice, bob);
        var copy = CopyOf(alice, bob);
        // The pair may end up in either team, so the expected theme and colour are worked out from
        // the team the copy reports.
        var team = In(alice, () => copy.ArenaPlayer!.PlayerInfo.Team);

        In(alice, () =>
        {
            var tag = copy.PlayerNameCanvas!;
            Assert.True(tag.ShowCanvas && tag.IsTeamMate);
            Assert.Equal("Bob", tag.TxtPlayerName!.Value);
            Assert.Equal("Teammate", tag.SubText!.Value);
            var theme = team == "RED" ? PlayerTheme.RED : PlayerTheme.BLUE;
            Assert.Equal(RendererToggler.GetPlayerThemeColor(theme) with { A = 0.7f }, tag.Color!.Color);
            Assert.True(tag.TxtPlayerName.SceneObject.ActiveInHierarchy);
            var above = tag.Transform.Position - copy.Transform.Position;
            Assert.True(above.Y > 1.9f, $"the tag floats above the head, {above.Y} m up");
            Assert.Equal(theme, copy.RendererToggler!.CurrentTheme);
        });
        // Bob walks away: Alice's view of his tag keeps turning to her camera and grows with the distance.
        Hold(rig, bob, Tessix.Engine.Input.KeyCode.S, 120);
        // Lets Bob's last steps arrive and the tag catch up before it is measured.
        rig.Settle(30);
        In(alice, () =>
        {
            var tag = copy.PlayerNameCanvas!.Transform;
            var camera = Camera.Main!.Transform.Position;
            var fromCamera = tag.Position - camera;
            // The tag's forward runs the same way as the line from camera to tag, so it points
            // away from the viewer; 0.999 allows under 3 degrees of error.
            Assert.True(Vector3.Dot(Vector3.Normalize(fromCamera), tag.Forward) > 0.999f, "the tag's front faces the camera");
            // The size factor is the distance over ScaleDistance, held between 1 and 5: at half
            // that distance it is still 1, at three times it is 3, and at eight times it stays 5.
            var expected = Math.Clamp(fromCamera.Length() / PlayerNameCanvas.ScaleDistance, 1f, 5f);
            Assert.Equal(expected, tag.LocalScale.Y / 0.0022f, 2);
        });
        In(bob, () => Assert.False(OwnPlayer(bob).PlayerNameCanvas!.ShowCanvas, "nobody sees a tag on their own body"));
    }

    [Fact]
    public void In_deathmatch_tags_stay_hidden_until_a_kill_notice_which_lasts_the_respawn_time()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var copy = CopyOf(alice, bob);
        var tag = In(alice, () => copy.PlayerNameCanvas!);
        Assert.False(In(alice, () => tag.ShowCanvas));

        // The notice is raised directly, without a shot, so Bob stays alive and it is the notice's
        // own time that hides it, not a respawn.
        In(alice, tag.SetKilledByLocalPlayer);
        Assert.Equal("You Killed", In(alice, () => tag.SubText!.Value));
        // Stops 10 frames short of the respawn time; the 20 frames after the check end 10 past it,
        // so the notice must vanish within that window.
        rig.Steps((int)(copy.RespawnTime / Rig.FrameSeconds) - 10);
        Assert.True(In(alice, () => tag.ShowCanvas), "the notice is still up just before the respawn time");
        rig.Steps(20);
        Assert.False(In(alice, () => tag.ShowCanvas), "and gone after it");
    }
}
