/*
 * Lets the player pick a map and hands the choice to whichever game state is active. Start builds
 * the tiles from the templates and routes their clicks to ActivatePanel, which keeps the choice in
 * currentMapInfo and updates the tiles, title and preview. Nothing reaches the game model until
 * apply is pressed. Apply and back both branch on the model's ActiveState, because the same panel
 * serves offline play, room creation and an existing lobby; in a state they don't list, they do
 * nothing.
 */
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Netcode;
using TessixLobby.Core;

namespace TessixLobby.Menus;

/// <summary>The panel "MapSelectMenu": a tile per map; apply creates the room, or changes the map from the match lobby.</summary>
public sealed class TessixMapSelectPanel : Behaviour
{
    private readonly List<TessixMapPanel> mapPanels = [];
    private TessixMapInfo currentMapInfo;
    private TessixPanel? panel;

    public ObjectTemplate[] MapPanelTemplates { get; set; } = [];

    public Transform? MapPanelParent { get; set; }

    public Text? LblTitle { get; set; }

    public Image? ImageScreenshot { get; set; }

    public TessixMapInfo CurrentMapInfo => currentMapInfo;

    public IReadOnlyList<TessixMapPanel> MapPanels => mapPanels;

    public void ActivatePanel(TessixMapInfo mapInfo)
    {
        // The map name is the identity here: choosing the current map again changes nothing, and
        // neither does a null name while no map has been chosen yet.
        if (mapInfo.MapName == currentMapInfo.MapName)
            return;
        // Stored before the tiles are searched, so a map without a matching tile still becomes the
        // choice, while the title and preview keep their former content.
        currentMapInfo = mapInfo;
        foreach (var tile in mapPanels)
        {
            var selected = tile.MapName == mapInfo.MapName;
            tile.SetActive(selected);
            if (!selected)
                continue;
            if (LblTitle is not null)
                LblTitle.Value = tile.MapName ?? "";
            if (ImageScreenshot is not null)
                ImageScreenshot.Sprite = tile.ScreenShot;
        }
        Log.Info("Activated Map is " + mapInfo.MapName);
    }

    public void MapPanelClicked(TessixMapPanel mapPanel) => ActivatePanel(mapPanel.MapInfo);

    public void BtnApplyClicked()
    {
        var model = TessixGameModel.Instance;
        switch (model?.ActiveState)
        {
            // After a failed creation the state stays and its map selection is shown again: apply tries anew.
            case TessixConfigureMatchState or TessixOfflineState or TessixCreateOnlineState:
                model.ChangeState(new TessixCreateOnlineState(currentMapInfo));
                break;
            // This guarded case must stay above the plain lobby case, which would otherwise take
            // every client. Comparing with "!= true" also sends a missing network down this path.
            case TessixOnlineMatchLobbyState when Tessix.Netcode.Network.For(Host)?.Client.IsMasterClient != true:
                // Only the master client picks the room's map.
                TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
                break;
            case TessixOnlineMatchLobbyState:
                // An empty or null scene name skips the scene change, yet the map name below is
                // still passed to the model.
                if (currentMapInfo.SceneName is { Length: > 0 } scene)
                    NetworkController.Instance?.ChangeScene(scene);
                model.ChangeMapName(currentMapInfo.MapName);
                TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
                break;
        }
    }

    protected override void Awake() => panel = GetComponent<TessixPanel>();

    protected override void Start()
    {
        if (panel is not null)
            panel.BackButtonClickedClbk = BackButtonClicked;
        foreach (var template in MapPanelTemplates)
        {
            var tile = Host.Objects.Instantiate(template, MapPanelParent);
            // A template without a TessixMapPanel still leaves its instance under the parent, but
            // it is not listed and gets no click handler.
            if (tile.GetComponent<TessixMapPanel>() is not { } mapPanel)
                continue;
            mapPanel.MapPanelClicked = MapPanelClicked;
            mapPanels.Add(mapPanel);
        }
        // Runs after the loop because ActivatePanel marks only tiles already listed; called
        // earlier, it would store the name, and a repeat with the same map would return at once.
        if (TessixGameModel.Instance is { } model)
            ActivatePanel(model.MapInfo);
    }

    private static void BackButtonClicked()
    {
        var model = TessixGameModel.Instance;
        switch (model?.ActiveState)
        {
            case TessixOfflineState:
                model.ChangeState(new TessixInitState());
                break;
            case TessixConfigureMatchState:
                model.ChangeState(new TessixOnlineState());
                break;
            case TessixCreateOnlineState:
                // Back from a failed creation goes where the map selection came from: offline play or the online menu.
                var offline = Network.For(model.Host)?.Client.OfflineMode ?? false;
                model.ChangeState(offline ? new TessixInitState() : new TessixOnlineState());
                break;
            case TessixOnlineMatchLobbyState:
                TessixLobbyManager.Instance?.NavigateToPanel("MatchLobby");
                break;
        }
    }
}
