/*
 * Checks the laser's easing curve and how the bend of its line drives the colours and the reticle.
 * The easing tests call a static method and read the host's log. The others build a laser with
 * Laser(), set the line's positions, step the game and then read the line or the reticle back.
 * That step has to come between the two, since the visual updates during a frame.
 */
using Tessix.Testing;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Headset;
using TessixLobby.Input;

namespace Tessix.Game.Tests.Input;

public sealed class OVRLaserVisualTests
{
    /// <summary>
    /// The curve is min + (max - min) * (1 - (1 - value)^3) with value held to 0..1: 0.5 gives 1 -
    /// 0.125 = 0.875, 2 counts as 1 and -1 as 0. Equal bounds are allowed and give that bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.875f)]
    [InlineData(0f, 1f, 2f, 1f)]
    [InlineData(0f, 1f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(2f, 4f, 1f, 4f)]
    [InlineData(1f, 1f, 0.3f, 1f)]
    public void EaseOutCubic_eases_out_between_min_and_max(float min, float max, float value, float expected)
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        Assert.Equal(expected, OVRLaserVisual.EaseOutCubic(min, max, value), 5);
        // Equal bounds must not be taken for bad ones, so the row with 1 and 1 has to leave the
        // error log empty.
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void EaseOutCubic_with_min_above_max_logs_and_returns_its_input()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        // Bad bounds are logged as errors: that is what this case checks for.
        game.ExpectError("Invalid values passed to EaseOutCubic");
        // Compared without a tolerance, because the input must come back untouched rather than
        // eased or clamped to a bound.
        Assert.Equal(0.3f, OVRLaserVisual.EaseOutCubic(1f, 0f, 0.3f));
        Assert.True(game.Host.Log.Contains("Invalid values passed to EaseOutCubic, max must be greater than min. min: 1, max: 0"));
        OVRLaserVisual.EaseOutCubic(2.5f, -0.5f, 0f);
        Assert.True(game.Host.Log.Contains("Invalid values passed to EaseOutCubic, max must be greater than min. min: 2.5, max: -0.5"));
    }

    /// <summary>
    /// Fills the three locals from inside the build callback, so they are set by the time
    /// Instantiate returns. The reticle is assigned in the same callback, which puts it in place
    /// before the first step.
    /// </summary>
    private static (LineRenderer Line, OVRLaserVisual Visual, SceneObject Reticle) Laser(HeadsetRig game)
    {
        LineRenderer line = null!;
        OVRLaserVisual visual = null!;
        SceneObject reticle = null!;
        game.Host.Objects.Instantiate(new ObjectTemplate("Laser", root =>
        {
            line = root.AddComponent<LineRenderer>();
            // Positions are local to the laser object at (1, 2, 3), so a far end of (0, 0, 2) lies
            // at (1, 2, 5) in the world.
            line.UseWorldSpace = false;
            visual = root.AddComponent<OVRLaserVisual>();
            reticle = new SceneObject("Reticle");
            visual.Reticle = reticle;
        }), new Vector3(1f, 2f, 3f), Quaternion.Identity);
        return (line, visual, reticle);
    }

    /// <summary>
    /// Two degrees of bend is the full range. One degree gives a ratio of 0.5, eased to 0.875, so
    /// the start's alpha falls from 0.25 to about 0.031 and the end's rises from 0 to about 0.219.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(1f, 0.875f)]
    public void The_colours_fade_and_swap_ends_as_the_line_bends(float bendDegrees, float eased)
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var (line, visual, _) = Laser(game);
        line.SetPositions([Vector3.Zero, Rotation.Rotate(Rotation.Euler(0f, bendDegrees, 0f), new Vector3(0f, 0f, 4f))]);
        game.Step();

        var bright = new Color(1f, 1f, 1f, 0.25f);
        var clear = new Color(1f, 1f, 1f, 0f);
        Assert.Equal(Math.Clamp(bendDegrees / 2f, 0f, 1f), visual.ShrinkRatio, 3);
        AssertColor(Color.Lerp(bright, clear, eased), line.StartColor);
        AssertColor(Color.Lerp(clear, bright, eased), line.EndColor);
    }

    [Fact]
    public void Without_shrinking_the_line_keeps_its_colours_however_it_bends()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var (line, visual, _) = Laser(game);
        visual.ShrinkLaser = false;
        visual.LaserColor = new Color(1f, 0f, 0f, 0.5f);
        // This line bends about 72 degrees, far past the two that would swap the ends if shrinking
        // were on.
        line.SetPositions([Vector3.Zero, new Vector3(3f, 0f, 1f)]);
        game.Step();
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), line.StartColor);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), line.EndColor);
    }

    [Fact]
    public void The_reticle_sits_at_the_far_end_while_the_line_is_on()
    {
        using var game = HeadsetRig.ForGame(EmulatedHeadset.Go);
        var (line, _, reticle) = Laser(game);
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 2f)]);
        game.Step();
        Assert.True(reticle.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 5f), reticle.Transform.Position);
        line.Enabled = false;
        game.Step();
        Assert.False(reticle.ActiveSelf);
    }

    /// <summary>
    /// Compares channel by channel with a small tolerance, since the bend is measured from rotated
    /// floats and is not exact.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 0.001f);
        Assert.Equal(expected.G, actual.G, 0.001f);
        Assert.Equal(expected.B, actual.B, 0.001f);
        Assert.Equal(expected.A, actual.A, 0.001f);
    }
}
