/*
 * Turns NetworkController's events into two lists that tests compare with expected sequences:
 * States for the general state change, Events for the specific ones as text with their argument,
 * such as "Counter:3". Subscription happens in the constructor, so a recorder must be created
 * before the action it is to observe.
 */
using Tessix.Engine;
using TessixLobby;

namespace Tessix.Game.Tests.Network;

/// <summary>Listens to a host's network controller events and writes them down in order.</summary>
public sealed class StateRecorder
{
    public StateRecorder(EngineHost host)
    {
        // The static events are subscribed with this host entered, so recorders on two hosts keep
        // separate lists.
        using var _ = host.Enter();
        NetworkController.OnNetworkStateChange += s => States.Add(s);
        NetworkController.OnConnectedToMaster += () => Events.Add("ConnectedToMaster");
        NetworkController.OnGameConnected += () => Events.Add("GameConnected");
        NetworkController.OnRoomCreated += () => Events.Add("RoomCreated");
        NetworkController.OnRoomJoinFailed += () => Events.Add("RoomJoinFailed");
        NetworkController.OnDisconnectedFromMaster += () => Events.Add("Disconnected");
        NetworkController.OnMasterSwitched += () => Events.Add("MasterSwitched");
        NetworkController.OnSomePlayerConnected += p => Events.Add($"PlayerConnected:{p.ActorNumber}");
        NetworkController.OnSomePlayerDisconnected += p => Events.Add($"PlayerDisconnected:{p.ActorNumber}");
        NetworkController.OnUpdateMatchSettings += t => Events.Add($"MatchSettings:{t.Count}");
        NetworkController.OnUpdateMatchCounter += n => Events.Add($"Counter:{n}");
        NetworkController.OnChangeScene += s => Events.Add($"ChangeScene:{s}");
    }

    /// <summary>
    /// Kept apart from Events, so the order between a state and a specific event is not recorded.
    /// Tests clear it to start a new sequence.
    /// </summary>
    public List<NetworkState> States { get; } = new();

    public List<string> Events { get; } = new();
}
