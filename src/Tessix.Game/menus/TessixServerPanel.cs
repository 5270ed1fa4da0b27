/*
 * Shows one listed room as a row and joins that room on a click. SetMatchInfo has to run first: it
 * keeps the room that BtnJoinClick later hands to a new join state, and until then a click does
 * nothing.
 */
using System.Globalization;
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Rooms.Client;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>One row of the server list: "map (master)" and "players/max"; its button joins the room.</summary>
public sealed class TessixServerPanel : Behaviour
{
    public Text? ServerName { get; set; }

    public Text? ServerPlayers { get; set; }

    public RoomInfo? Room { get; private set; }

    public void SetMatchInfo(RoomInfo room)
    {
        ArgumentNullException.ThrowIfNull(room);
        Room = room;
        // A value that is null or not a string becomes empty text, so a room with neither name
        // reads " ()".
        var mapName = room.CustomProperties.GetOrNull("MapName") as string ?? "";
        var masterName = room.CustomProperties.GetOrNull("MasterName") as string ?? "";
        if (ServerName is not null)
            ServerName.Value = mapName + " (" + masterName + ")";
        if (ServerPlayers is not null)
            ServerPlayers.Value = room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "/" + room.MaxPlayers.ToString(CultureInfo.InvariantCulture);
    }

    public void BtnJoinClick()
    {
        if (Room is not null)
            TessixGameModel.Instance?.ChangeState(new TessixJoinRoomState(Room));
    }
}
