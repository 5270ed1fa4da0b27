/*
 * Turns a RoomClient's callbacks into texts that tests compare as whole strings or by prefix. The
 * constructor subscribes to the client's events, and each handler appends one line to a shared
 * list, except room-list updates, which only raise a counter. Create the recorder before the
 * action under test, since earlier callbacks are not recorded. The texts are a contract with the
 * tests: changing a format here breaks their string matches.
 */
using Tessix.Rooms.Client;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Tests.Support;

/// <summary>Writes down every callback a client raises, in order, as short texts.</summary>
public sealed class ClientRecorder
{
    private readonly List<string> calls = new();

    public ClientRecorder(RoomClient client)
    {
        Client = client;
        client.Connected += () => calls.Add("Connected");
        client.ConnectFailed += (cause, text) => calls.Add($"ConnectFailed:{cause}:{text}");
        // The second argument is left out of the text, here and in the failure and refusal lines
        // below, so tests match on the cause alone.
        client.Disconnected += (cause, _) => calls.Add($"Disconnected:{cause}");
        client.LobbyJoined += () => calls.Add("LobbyJoined");
        client.RoomListUpdated += () => RoomListUpdates++;
        client.RoomCreated += () => calls.Add("RoomCreated");
        client.RoomJoined += () => calls.Add("RoomJoined");
        client.CreateRoomFailed += (failure, _) => calls.Add($"CreateRoomFailed:{failure}");
        client.JoinRoomFailed += (failure, _) => calls.Add($"JoinRoomFailed:{failure}");
        client.JoinRandomFailed += (failure, _) => calls.Add($"JoinRandomFailed:{failure}");
        client.LeftRoom += () => calls.Add("LeftRoom");
        client.ParticipantEntered += p => calls.Add($"Entered:{p.ActorNumber}");
        client.ParticipantLeft += p => calls.Add($"Left:{p.ActorNumber}");
        client.MasterSwitched += p => calls.Add($"MasterSwitched:{p.ActorNumber}");
        // The table is turned into text at once, so later changes to it do not alter the record.
        client.RoomPropertiesChanged += t => calls.Add($"RoomProps:{Describe(t)}");
        client.PlayerPropertiesChanged += (p, t) => calls.Add($"PlayerProps:{p.ActorNumber}:{Describe(t)}");
        // Content is written with its default formatting: code 4 carrying true from actor 1 gives
        // "Event:4:True:1".
        client.EventReceived += (code, content, sender) => calls.Add($"Event:{code}:{content}:{sender}");
        client.RemoteCallReceived += call => calls.Add($"Rpc:{call.Method}({string.Join(",", call.Arguments)}) from {call.SenderActor}");
        client.Instantiated += m => calls.Add($"Instantiated:{m.Template}:{m.ViewId}:owner {m.OwnerActor}");
        client.Destroyed += (viewId, sender) => calls.Add($"Destroyed:{viewId}:{sender}");
        // Only the length of the state is kept, not its content.
        client.StreamReceived += (sender, viewId, state) => calls.Add($"Stream:{viewId}:{state.Length}:{sender}");
        client.SceneChangeRequested += scene => calls.Add($"Scene:{scene}");
        client.OperationRefused += (op, _) => calls.Add($"Refused:{op}");
    }

    public RoomClient Client { get; }

    /// <summary>Room-list pushes are counted apart: they arrive whenever any room changes.</summary>
    public int RoomListUpdates { get; private set; }

    /// <summary>
    /// This is the live list, not a snapshot: it grows with later callbacks and Clear empties it.
    /// </summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>
    /// Matches the whole text; use HasPrefix when the ending is not known.
    /// </summary>
    public bool Has(string call) => calls.Contains(call);

    public int Count(string call) => calls.Count(c => c == call);

    public bool HasPrefix(string prefix) => calls.Any(c => c.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Leaves RoomListUpdates as it is.
    /// </summary>
    public void Clear() => calls.Clear();

    /// <summary>
    /// Sorted by key so the text does not depend on the table's own order: b = null and a = 1 give
    /// "a=1,b=null". An empty table gives an empty text.
    /// </summary>
    private static string Describe(PropertyTable table) =>
        string.Join(",", table.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value ?? "null"}"));
}
