/*
 * Checks that a player's movement, turning and weapon pitch work in his own game and reach the
 * copy of him in another. Each test starts a two-player match without bots, drives Bob by scripted
 * keys or mouse, and reads two objects: own in Bob's game and copy in Alice's. Reads go through In
 * with the game that holds the object. Bob's own values are checked after a fixed number of
 * frames, while Alice's arrive over the network and are mostly awaited with StepUntil.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Testing;
using TessixLobby.Player;
using static Tessix.Game.Tests.Arena.ArenaMatch;
using static Tessix.Testing.GameRig;

namespace Tessix.Game.Tests.Arena;

public sealed class BodyMovementTests
{
    /// <summary>
    /// Heading in world space, in degrees.
    /// </summary>
    private static float Yaw(Transform t) => Rotation.ToEuler(t.Rotation).Y;

    /// <summary>
    /// Takes the shorter way round, so 350 and 10 are 20 apart. Sums such as yaw + 60 can therefore
    /// pass 360 without being wrapped.
    /// </summary>
    private static float AngleBetween(float a, float b) => MathF.Abs(MathUtil.DeltaAngle(a, b));

    [Fact]
    public void W_walks_where_the_controller_points_and_the_other_machine_sees_the_body_go()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        var copy = CopyOf(alice, bob);
        var input = In(bob, () => own.GetComponent<FPSDaydreamCharacterController>()!);
        var before = In(bob, () => own.Transform.Position);
        // Read before the walk, as the direction against which the distance is measured.
        var forward = In(bob, () => own.Transform.Forward);

        Hold(rig, bob, KeyCode.W, 60);
        var after = In(bob, () => own.Transform.Position);
        var walked = after - before;
        // The dot product counts only the distance covered along the starting direction. The
        // bounds treat 60 held frames as about one second at walking speed, with more room below
        // than above.
        Assert.InRange(Vector3.Dot(walked, forward), input.m_WalkSpeed * 0.7f, input.m_WalkSpeed * 1.05f);
        Assert.InRange(MathF.Abs(walked.Y), 0f, 0.05f);
        rig.StepUntil(() => Vector3.Distance(In(alice, () => copy.Transform.Position), after) < 0.1f, "Alice sees Bob where he walked to");
        In(alice, () => Assert.True(copy.RendererToggler!.Renderers.All(r => r.Enabled), "and sees his body"));
    }

    [Fact]
    public void E_and_Q_snap_turn_by_thirty_degrees_a_second_click_within_the_cooldown_is_lost_and_the_copy_turns_smoothly()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        var copy = CopyOf(alice, bob);
        var yaw = In(bob, () => Yaw(own.Transform));

        Press(rig, bob, KeyCode.E);
        Assert.InRange(AngleBetween(In(bob, () => Yaw(own.Transform)), yaw + 30f), 0f, 0.01f);
        // Let go at once: the turn came less than the 0.1 s cooldown before, so this click is lost.
        Keys(bob).Press(KeyCode.Q);
        rig.Step();
        Keys(bob).Release(KeyCode.Q);
        rig.Step();
        // Had the Q click counted, the yaw would be back at its starting value instead of 30
        // degrees on.
        Assert.InRange(AngleBetween(In(bob, () => Yaw(own.Transform)), yaw + 30f), 0f, 0.01f);
        // Ten idle frames let the cooldown run out, so the next E counts and the total becomes 60.
        rig.Settle(10);
        Press(rig, bob, KeyCode.E);
        Assert.InRange(AngleBetween(In(bob, () => Yaw(own.Transform)), yaw + 60f), 0f, 0.01f);

        // The visible body is a transform apart from the copy's root and is turned separately, so
        // the smoothing has to be measured on it.
        var soldier = In(alice, () => copy.GetComponent<ModelPositionSync>()!.SoldierTransform!);
        rig.StepUntil(() => In(alice, () => AngleBetween(copy.ArenaPlayer!.PlayerInfo.ModelYaw, yaw + 60f) < 0.5f), "the body yaw reaches Alice's record");
        // The body follows over many frames rather than in one, and only ever toward the record: no frame moves it
        // by more than a third of the 30-degree turn, and the root's own turn, which streams apart from the record,
        // does not carry it past the recorded yaw.
        var start = In(alice, () => AngleBetween(Yaw(soldier), yaw + 60f));
        var previous = start;
        var biggestStep = 0f;
        var farthestBack = 0f;
        for (var frame = 0; frame < 90; frame++)
        {
            rig.Step();
            var left = In(alice, () => AngleBetween(Yaw(soldier), yaw + 60f));
            biggestStep = MathF.Max(biggestStep, MathF.Abs(previous - left));
            // Grows only when a frame leaves more angle than the one before: from 20 to 17 gives
            // −3 and keeps the 0, from 17 to 18 gives 1.
            farthestBack = MathF.Max(farthestBack, left - previous);
            previous = left;
        }
        // The start > 1 condition keeps the test from passing on a body that had already arrived,
        // where there would be no turn to measure.
        Assert.True(start > 1f && biggestStep < 10f, $"the copy turns a step at a time ({start}° left when the record came, biggest step {biggestStep}°)");
        Assert.True(farthestBack < 0.01f, $"the copy only turns toward the record (one frame took it {farthestBack}° back)");
        Assert.InRange(previous, 0f, 1f);
    }

    [Fact]
    public void Pitching_the_controller_pitches_the_weapon_and_the_copy_follows_once_the_change_passes_the_threshold()
    {
        using var rig = new GameRig();
        var alice = rig.AddGame("alice", "Alice");
        var bob = rig.AddGame("bob", "Bob");
        Start(rig, "DM", bots: false, alice, bob);
        var own = OwnPlayer(bob);
        var copy = CopyOf(alice, bob);
        var pivot = In(alice, () => copy.GetComponent<ModelPositionSync>()!.WeaponPivot!);

        // 0.15° a pixel: 40 pixels is 6°, below the 10° threshold; 40 more pass it.
        Keys(bob).MoveMouseBy(new Vector2(0f, -40f));
        rig.Settle(20);
        // Exactly zero: a change below the threshold isn't sent at all, rather than sent late.
        Assert.Equal(0f, In(alice, () => copy.ArenaPlayer!.PlayerInfo.WeaponPitch));
        // Each move is only 6°, so the threshold is passed by their sum, 80 × 0.15 = 12°, measured
        // from the last pitch sent. The range of 11 to 13 below rests on that number.
        Keys(bob).MoveMouseBy(new Vector2(0f, -40f));
        rig.StepUntil(() => In(alice, () => copy.ArenaPlayer!.PlayerInfo.WeaponPitch) > 0f, "the pitch reaches Alice's record");
        var target = In(alice, () => copy.ArenaPlayer!.PlayerInfo.WeaponPitch);
        Assert.InRange(target, 11f, 13f);
        rig.Steps(90);
        // The record jumps to its new value while the pivot turns towards it, hence the 90 frames
        // before this comparison.
        Assert.InRange(In(alice, () => AngleBetween(pivot.LocalEulerAngles.X, target)), 0f, 1f);
    }
}
