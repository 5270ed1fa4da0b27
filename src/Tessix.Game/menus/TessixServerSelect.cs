/*
 * Keeps the rows of the room list in step with what the network controller returns. Showing the
 * panel, starting it and the refresh button all lead to Rebuild, which fetches the list and passes
 * it to OnInternetMatchList; that destroys the old rows before it makes new ones. Between
 * refreshes the rows do not follow the service, because the controller returns a copy of its list.
 */
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Rooms.Client;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>The panel "ServerSelectMenu": one row per room the service last reported, rebuilt whenever the panel is shown.</summary>
public sealed class TessixServerSelect : Behaviour
{
    private List<TessixServerPanel> serverPanels = [];
    private TessixPanel? panel;

    public ObjectTemplate? ServerPanelTemplate { get; set; }

    public SceneObject? ServerPanelParent { get; set; }

    public const string NoRoomText = "No room is open yet.\nCreate opens one for others to join; Refresh looks again.";

    /// <summary>Shown instead of the rows while the service lists no room.</summary>
    public Text? EmptyListText { get; set; }

    public IReadOnlyList<TessixServerPanel> ServerPanels => serverPanels;

    public void BtnRefreshClicked() => Rebuild();

    public void BtnCreateClicked() => TessixGameModel.Instance?.ChangeState(new TessixConfigureMatchState(true));

    public void OnInternetMatchList(IEnumerable<RoomInfo> rooms)
    {
        DestroyAll();
        if (ServerPanelTemplate is null)
            return;
        foreach (var room in rooms)
        {
            var row = Host.Objects.Instantiate(ServerPanelTemplate, ServerPanelParent?.Transform);
            // A row without the component is destroyed here because it never enters serverPanels,
            // the only list DestroyAll works from; it would stay on screen after the next refresh.
            if (row.GetComponent<TessixServerPanel>() is not { } serverPanel)
            {
                row.DestroyImmediate();
                continue;
            }
            serverPanel.SetMatchInfo(room);
            serverPanels.Add(serverPanel);
        }
        // Counts the rows made, not the rooms received, so the notice also appears when no
        // instance had the component.
        EmptyListText?.SceneObject.SetActive(serverPanels.Count == 0);
    }

    public void DestroyAll()
    {
        if (serverPanels.Count == 0)
            return;
        foreach (var row in serverPanels)
            row.SceneObject.DestroyImmediate();
        serverPanels = [];
    }

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    protected override void OnEnable() => Rebuild();

    protected override void Start()
    {
        if (panel is not null)
            panel.BackButtonClickedClbk = static () => TessixGameModel.Instance?.ChangeState(new TessixOnlineState());
        Rebuild();
    }

    private void Rebuild()
    {
        if (NetworkController.Instance is { } controller)
            OnInternetMatchList(controller.GetRoomList());
        else
        {
            // Without a controller, rows from an earlier refresh are removed too, so no room can
            // be clicked.
            DestroyAll();
            EmptyListText?.SceneObject.SetActive(true);
        }
    }
}
