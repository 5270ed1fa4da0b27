/*
 * Sends room names to a test server and checks which ones it takes. A bad name is tried twice by
 * one client, first to create a room and then to join one, and both must fail with InvalidOptions,
 * leave no room behind and keep the raw name out of the log. The length limit is pinned from both
 * sides: 65 characters are refused, 64 are kept unchanged.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;
using Tessix.Rooms.Tests.Support;
using Tessix.Testing;

namespace Tessix.Rooms.Tests.Server;

/// <summary>Guards against room names with control characters or line breaks reaching the log and every lobby list raw.</summary>
public sealed class RoomNameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so every name meets its own server, with no
    /// rooms and no log lines from another row.
    /// </summary>
    private readonly RoomRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn")]
    [InlineData("tab\there")]
    [InlineData("nul\0")]
    [InlineData("escape\u001b[2J")]
    [InlineData("delete\u007f")]
    [InlineData("next line\u0085")]
    [InlineData("line separator\u2028")]
    [InlineData("paragraph separator\u2029")]
    [InlineData("right-to-left\u202Eevil")]
    [InlineData("isolate\u2067")]
    [InlineData("")]
    [InlineData("sixty-five characters are one too many, which the server must see")]
    public void A_name_that_does_not_stay_on_one_line_or_is_empty_or_too_long_is_refused(string name)
    {
        var creator = rig.AddConnectedClient();
        var recorder = new ClientRecorder(creator);
        creator.CreateRoom(name, new RoomOptions());
        rig.StepUntil(() => recorder.HasPrefix("CreateRoomFailed"), "create answered");
        Assert.Equal($"CreateRoomFailed:{RoomFailure.InvalidOptions}", recorder.Calls[^1]);

        creator.JoinRoom(name);
        rig.StepUntil(() => recorder.HasPrefix("JoinRoomFailed"), "join answered");
        Assert.Equal($"JoinRoomFailed:{RoomFailure.InvalidOptions}", recorder.Calls[^1]);
        Assert.Equal(0, rig.Server.Stats.RoomCount);
        // Contains with a zero-length argument is true for any string, so for the empty name this
        // check would fail on whatever line the log holds.
        if (name.Length > 0)
        {
            Assert.DoesNotContain(rig.Log.Lines, line => line.Contains(name, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("Ünïcødé arena 🎮")]
    [InlineData("x")]
    [InlineData("sixty-four characters are just allowed, as the lobby shows them.")]
    public void Names_of_printable_text_up_to_the_limit_are_kept(string name)
    {
        var creator = rig.AddConnectedClient();
        creator.CreateRoom(name, new RoomOptions());
        rig.StepUntil(() => creator.InRoom, "room created");
        Assert.Equal(name, creator.CurrentRoom!.Name);
    }
}
