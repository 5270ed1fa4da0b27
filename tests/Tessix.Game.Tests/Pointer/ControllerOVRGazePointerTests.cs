/*
 * Checks the life cycle, placement and fading of ControllerOVRGazePointer, the ring shown where a
 * pointer hits. Reading Instance creates the ring from its template on first use, and later reads
 * return the same one. The tests then call SetPosition, RequestShow or RequestHide and step the
 * rig's host, since fading and the trail follow frame time. Step lengths are chosen so that the
 * expected strengths can be worked out by hand.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using TessixLobby.Pointer;

namespace Tessix.Game.Tests.Pointer;

public sealed class ControllerOVRGazePointerTests : IDisposable
{
    private readonly PointerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_ring_is_made_once_from_its_template_and_a_second_ring_destroys_itself()
    {
        var ring = ControllerOVRGazePointer.Instance!;
        Assert.True(rig.Host.Log.Contains("Instanciating GazePointer"));
        Assert.Equal(ControllerOVRGazePointer.TemplateName, ring.Name);
        Assert.Equal(ControllerOVRGazePointer.TrailFollowerName, ring.TrailFollower!.Name);
        Assert.Same(ring, ControllerOVRGazePointer.Instance);

        // With one ring registered, adding the component to another object destroys that whole
        // object within AddComponent; no frame is needed.
        var second = new SceneObject("Second ring");
        second.AddComponent<ControllerOVRGazePointer>();
        Assert.True(second.IsDestroyed);
        Assert.Same(ring, ControllerOVRGazePointer.Instance);
    }

    [Fact]
    public void Without_its_template_there_is_no_ring_and_the_loss_is_reported_once()
    {
        // A host without the template. Instance is read twice so that the single error entry
        // proves the report is not repeated on each read.
        using var bare = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json") });
        Assert.Null(ControllerOVRGazePointer.Instance);
        Assert.Null(ControllerOVRGazePointer.Instance);
        Assert.Single(bare.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(ControllerOVRGazePointer.TemplateName));
    }

    [Fact]
    public void Placed_two_units_from_the_ray_origin_the_ring_has_scale_and_radius_0_06()
    {
        // Instance has not been read in this test, so this ring is the first and does not destroy
        // itself as a duplicate.
        var ring = new SceneObject("Ring").AddComponent<ControllerOVRGazePointer>();
        // Must be set before SetPosition, because the depth that decides the scale is measured
        // from this transform.
        ring.RayTransform = rig.Camera.Transform;
        ring.SetPosition(new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        Assert.Equal(2f, ring.Depth, 5);
        Assert.Equal(0.06f, ring.CurrentScale, 5);
        Assert.Equal(0.06f, ring.GetCurrentRadius(), 5);
        Assert.Equal(new Vector3(0.06f), ring.Transform.LocalScale);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ring.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void Without_further_requests_the_ring_hides_one_second_after_the_last_show_request()
    {
        var ring = ControllerOVRGazePointer.Instance!;
        var renderer = ring.GetComponent<MeshRenderer>()!;
        // Quarter seconds add up exactly.
        rig.Host.Step(0.25f);
        // Strength falls linearly from 1 over one second after the request: three steps of 0.25
        // leave 1 - 0.75 = 0.25, and the fourth brings it to 0 and hides the ring with its trail.
        ring.RequestShow();
        rig.Host.Step(0.25f);
        rig.Host.Step(0.25f);
        rig.Host.Step(0.25f);
        Assert.False(ring.Hidden);
        Assert.Equal(0.25f, ring.VisibilityStrength, 5);
        Assert.True(renderer.Enabled);
        Assert.True(ring.TrailFollower!.SceneObject.ActiveSelf);

        rig.Host.Step(0.25f);
        Assert.True(ring.Hidden);
        Assert.Equal(0f, ring.VisibilityStrength);
        Assert.False(renderer.Enabled);
        Assert.False(ring.TrailFollower.SceneObject.ActiveSelf);

        // Showing takes effect within the call, without waiting for a frame.
        ring.RequestShow();
        Assert.False(ring.Hidden);
        Assert.True(renderer.Enabled);
    }

    [Theory]
    [InlineData(true, 0.1f, false)]
    [InlineData(false, 0f, true)]
    public void A_hide_request_dims_or_hides_for_its_period(bool dim, float strength, bool hiddenAtOnce)
    {
        var ring = ControllerOVRGazePointer.Instance!;
        ring.DimOnHideRequest = dim;
        ring.RequestShow();
        // The hide request overrides the fresh show request at once: strength drops to 0.1 when
        // dimming, or to 0 with the ring hidden.
        ring.RequestHide();
        Assert.Equal(strength, ring.VisibilityStrength, 5);
        Assert.Equal(hiddenAtOnce, ring.Hidden);
        // By now the hide period has run out and the show request's fade applies again, at 1 -
        // 0.125 = 0.875.
        rig.Host.Step(0.125f);
        Assert.Equal(1f - 0.125f, ring.VisibilityStrength, 5);
        Assert.False(ring.Hidden);
    }

    [Fact]
    public void The_trail_follower_turns_to_point_back_along_the_ring_motion()
    {
        var ring = ControllerOVRGazePointer.Instance!;
        ring.SetPosition(new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        // This frame fixes the first position as the reference, so the next one sees a motion of
        // 0.1 along +x and turns the trail's up to -x.
        rig.Step();
        ring.SetPosition(new Vector3(0.1f, 0f, 2f), Vector3.UnitZ);
        rig.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitX, ring.TrailFollower!.Up) < 1e-4f, $"trail up {ring.TrailFollower.Up}");
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0f, 0f), ring.PositionDelta) < 1e-5f);
    }
}
