using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Tessix.Rooms.Protocol;

namespace Tessix.Rooms.Client;

// Following a redirect: with several servers behind one directory, a room may live on another server than the one
// this client reached. The client connects there and asks again, and the owner sees nothing but a longer join.
public sealed partial class RoomClient
{
    /// <summary>More hops than this means the servers disagree about where the room is: the join fails instead.</summary>
    private const int MaxRedirects = 3;

    private string? connectVersion;
    private IPEndPoint? serverEndPoint;
    private PendingJoin? pendingJoin;
    private RedirectState? redirect;

    /// <summary>The server this client is connected or connecting to; after a redirect, the room's server.</summary>
    public IPEndPoint? ServerEndPoint => serverEndPoint;

    private void ResetRedirect()
    {
        redirect = null;
        pendingJoin = null;
    }

    private void ReadRedirect(ref PacketReader reader)
    {
        var op = (OperationCode)reader.ReadByte();
        var address = reader.ReadRequiredString();
        var name = reader.ReadString();
        reader.EnsureEnd();

        // A redirect for a join this client has since cancelled, or for nothing it asked, is stale.
        if (pendingLeaves > 0 || State != ClientState.Joining || pendingJoin is not { } join)
        {
            return;
        }

        var hops = (redirect?.Hops ?? 0) + 1;
        var next = op switch
        {
            OperationCode.CreateRoom when join.Options is not null => join with { Operation = op, Name = name, Placed = true },
            OperationCode.JoinRoom or OperationCode.JoinRandomRoom when name is not null => join with { Operation = OperationCode.JoinRoom, Name = name },
            _ => null,
        };
        if (next is null || hops > MaxRedirects || !TryParseAddress(address, out var target))
        {
            FailPendingJoin(RoomFailure.ServerUnreachable, $"The server sent this client on to {address}, which cannot be followed");
            return;
        }

        pendingJoin = next;
        redirect = new RedirectState(redirect?.Home ?? serverEndPoint, hops, Returning: false, FailureText: null);

        // Whatever else the old server still sends belongs to a lobby this client is leaving.
        StopNetwork();
        inbox.Clear();
        StartConnection(target);
    }

    /// <summary>The redirect's connection is up: asks there what was asked here, or fails the join back home. True when handled.</summary>
    private bool OnRedirectConnected()
    {
        if (redirect is not { } r)
        {
            return false;
        }

        var join = pendingJoin;
        if (!r.Returning && join is not null)
        {
            if (stateBeforeJoin == ClientState.InLobby)
            {
                SendLobbyJoinQuietly();
            }

            State = ClientState.Joining;
            WriteJoin(join);
            SendWritten(DeliveryMethod.ReliableOrdered);
            return true;
        }

        redirect = null;
        pendingJoin = null;
        if (join is null)
        {
            // Cancelled on the way: the client is simply connected, as after any cancelled join.
            State = ClientState.Connected;
            if (AutoJoinLobby)
            {
                JoinLobby();
            }

            return true;
        }

        if (stateBeforeJoin == ClientState.InLobby)
        {
            SendLobbyJoinQuietly();
        }

        State = stateBeforeJoin;
        RaiseJoinFailed(join.OriginalOperation, RoomFailure.ServerUnreachable, r.FailureText ?? "The room's server could not be reached");
        return true;
    }

    /// <summary>
    /// The room's server could not be reached (or dropped this client before the answer): goes back to the server this
    /// client came from, to report the failed join there. True when handled; false lets the loss be reported as usual.
    /// </summary>
    private bool OnRedirectDisconnected(in Inbox.Entry entry)
    {
        if (redirect is not { } r)
        {
            return false;
        }

        if (!r.Returning && r.Home is { } home)
        {
            redirect = r with { Returning = true, FailureText = $"Cannot reach the room's server: {entry.Text}" };
            StopNetwork();
            StartConnection(home);
            return true;
        }

        ResetRedirect();
        return false;
    }

    /// <summary>Enters the lobby on the new server without a report: to the owner, this client never left the one it was in.</summary>
    private void SendLobbyJoinQuietly()
    {
        writer.Reset();
        writer.WriteByte((byte)OperationCode.JoinLobby);
        SendWritten(DeliveryMethod.ReliableOrdered);
    }

    private void WriteJoin(PendingJoin join)
    {
        switch (join.Operation)
        {
            case OperationCode.CreateRoom:
                WriteCreateRoom(join.Name, join.Options!, join.Placed);
                break;
            case OperationCode.JoinRoom:
                WriteJoinRoom(join.Name!);
                break;
            default:
                WriteJoinRandomRoom();
                break;
        }
    }

    private void FailPendingJoin(RoomFailure failure, string message)
    {
        var join = pendingJoin;
        ResetRedirect();
        State = stateBeforeJoin;
        if (join is not null)
        {
            RaiseJoinFailed(join.OriginalOperation, failure, message);
        }
    }

    private void RaiseJoinFailed(OperationCode op, RoomFailure failure, string message)
    {
        switch (op)
        {
            case OperationCode.CreateRoom:
                CreateRoomFailed?.Invoke(failure, message);
                break;
            case OperationCode.JoinRoom:
                JoinRoomFailed?.Invoke(failure, message);
                break;
            case OperationCode.JoinRandomRoom:
                JoinRandomFailed?.Invoke(failure, message);
                break;
        }
    }

    /// <summary>Reads "host:port" (an IPv6 address in brackets); names are resolved, since a server may give its DNS name.</summary>
    private static bool TryParseAddress(string address, out IPEndPoint endPoint)
    {
        endPoint = null!;
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), out var port) || port is < 1 or > 65535)
        {
            return false;
        }

        var host = address[..colon].Trim('[', ']');
        try
        {
            endPoint = NetUtils.MakeEndPoint(host, port);
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A create or join on its way, kept so it can be asked again on another server. <see cref="OriginalOperation"/>
    /// is what the owner asked for, and names the failure it is told of.
    /// </summary>
    private sealed record PendingJoin(OperationCode OriginalOperation, OperationCode Operation, string? Name, RoomOptions? Options, bool Placed);

    /// <summary>Where a redirect stands: <see cref="Home"/> is the server first reached, where a failed redirect is reported.</summary>
    private sealed record RedirectState(IPEndPoint? Home, int Hops, bool Returning, string? FailureText);
}
