/*
 * Pins down what disposing a GameRig does with the errors its games logged. The tests build a rig
 * without a server, write straight to a game's log and call Dispose by hand instead of through a
 * using, since whether it throws is the thing under test.
 */
using Tessix.Engine;
using Tessix.Testing;

namespace Tessix.Game.Tests.Testing;

/// <summary>The shared rig fails a test at clean-up for an error a game logged, unless the test declared it.</summary>
public sealed class RigErrorCheckTests
{
    [Fact]
    public void An_undeclared_error_fails_the_clean_up_and_names_the_game()
    {
        var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        var quiet = rig.AddGame("Quiet", "Quiet");
        game.Log.Write(LogLevel.Error, "the arena fell over");
        quiet.Log.Write(LogLevel.Warning, "a warning is not a fault");

        var failure = Assert.Throws<UnexpectedErrorException>(rig.Dispose);
        // The list is compared whole, so the warning from the quiet game must be absent.
        Assert.Equal([new LoggedError("Solo", "the arena fell over")], failure.Errors);
        Assert.Contains("[Solo] the arena fell over", failure.Message);
    }

    [Fact]
    public void A_declared_error_passes_and_another_one_still_fails()
    {
        var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        rig.ExpectError("fell over");
        game.Log.Write(LogLevel.Error, "the arena fell over twice");
        // Closing the game early does not lose its error: Errors still counts 2 at the end, though
        // only the undeclared one is reported.
        rig.Close(game);
        var other = rig.AddGame("Other", "Other");
        other.Log.Write(LogLevel.Error, "a different fault");

        var failure = Assert.Throws<UnexpectedErrorException>(rig.Dispose);
        Assert.Equal([new LoggedError("Other", "a different fault")], failure.Errors);
        Assert.Equal(2, rig.Errors.Count);
    }

    [Fact]
    public void A_clean_run_closes_quietly()
    {
        var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        rig.ExpectError("fell over");
        game.Log.Write(LogLevel.Error, "the arena fell over");
        rig.Steps(3);
        rig.Dispose();
        // A second Dispose must pass without throwing too.
        rig.Dispose();
    }

    [Fact]
    public void A_test_that_already_failed_keeps_its_own_message()
    {
        var rig = new GameRig(withServer: false);
        var game = rig.AddGame("Solo", "Solo");
        game.Log.Write(LogLevel.Error, "the arena fell over");
        // ThrowsAny catches the failed assertion, yet its having been raised is enough for Dispose
        // to keep silent about the undeclared error.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Assert.Equal(1, 2));
        rig.Dispose();
    }
}
