/*
 * Fills an already created panel with the controls of the match lobby and connects them to a
 * TessixMatchLobby component. Build adds that component first, because the controls take its
 * methods as click and change handlers, and then stores each control it creates in the component's
 * fields. The lobby itself is handed to the manager, while the caller gets back the panel
 * component it passed in. Creation order matters where controls overlap, as later ones lie on top.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.UI;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>
/// The panel "MatchLobby": the players' rows on the left; on the right the game mode, the own colour or team,
/// the bots switch and the map button (the last three and the mode are the master client's), and the countdown pop-up.
/// </summary>
public static class MatchLobbyPanel
{
    /// <summary>
    /// Centre of the right-hand column; its captions sit 55 units above the control they describe.
    /// </summary>
    private const float ColumnX = 410f;
    private static readonly Vector2 ControlSize = new(300f, 70f);

    public static TessixPanel Build(TessixLobbyManager manager, (SceneObject Panel, TessixPanel Component) built)
    {
        var (panel, component) = built;
        var lobby = panel.AddComponent<TessixMatchLobby>();
        manager.MatchLobby = lobby;

        MenuUi.Text(panel, "HeaderPlayers", new Vector2(-170f, 290f), new Vector2(800f, 50f), "Players", 34f, TextAnchor.MiddleLeft, MenuUi.DimTextColor);
        var rows = MenuUi.Rect(panel, "PlayerList", new Vector2(-170f, 25f), new Vector2(800f, 470f));
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        // The layout group stacks the rows with the spacing above but leaves their heights alone,
        // so each row has to bring its own.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        // Player rows belong under this transform, where the layout group arranges them.
        lobby.PlayerParent = rows.Transform;

        MenuUi.Text(panel, "LblColourOrTeam", new Vector2(ColumnX, 160f), new Vector2(300f, 44f), "Colour / Team", 32f, color: MenuUi.DimTextColor);
        var colorButton = MenuUi.Button(panel, "BtnColorChange", new Vector2(ColumnX, 105f), ControlSize, "Colour", lobby.BtnChangeColor, 38f);
        lobby.BtnColorChange = colorButton;
        lobby.ColorImage = MenuUi.Image(colorButton.SceneObject, "ColorImage", new Vector2(-110f, 0f), new Vector2(50f, 50f), Color.White);
        lobby.ColorImage.RaycastTarget = false;
        // Takes exactly the same place as the colour button, so only one of the two should be
        // active at a time.
        lobby.SlctTeamChange = MenuDropdown.Build(panel, "SlctTeamChange", new Vector2(ColumnX, 105f), ControlSize, lobby.SlctTeam,
            [("RED", "Red", PlayerThemeColors.Get(PlayerTheme.RED)), ("BLUE", "Blue", PlayerThemeColors.Get(PlayerTheme.BLUE))]);
        // The lobby starts with the colour button showing; the team choice stays hidden until it
        // is switched on.
        lobby.SlctTeamChange.SceneObject.SetActive(false);

        var bots = MenuUi.Rect(panel, "ToggleWithBots", new Vector2(ColumnX, 10f), ControlSize).SceneObject;
        var box = MenuUi.Image(bots, "Box", new Vector2(-110f, 0f), new Vector2(54f, 54f), MenuUi.ButtonColor);
        var check = MenuUi.Image(box.SceneObject, "Check", Vector2.Zero, new Vector2(32f, 32f), MenuUi.AccentColor);
        // The check mark lies over the box and must not catch the pointer, since the box is the
        // toggle's target graphic.
        check.RaycastTarget = false;
        MenuUi.Text(bots, "Label", new Vector2(40f, 0f), new Vector2(220f, 60f), "Bots", 38f, TextAnchor.MiddleLeft);
        var toggle = bots.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        // The new value is dropped because the handler takes no argument; the toggle is also
        // stored in WithBots, where its state can be read.
        toggle.OnValueChanged.AddListener(_ => lobby.ToggleWithBotsClicked());
        lobby.WithBots = toggle;

        lobby.BtnChangeMap = MenuUi.Button(panel, "BtnChangeMap", new Vector2(ColumnX, -90f), ControlSize, "Change Map", lobby.BtnMapSelectClicked, 38f);
        // Starts empty and has wrapping turned off, so a long map name stays on one line beside
        // the other controls.
        lobby.LblMapName = MenuUi.Text(panel, "LblMapName", new Vector2(ColumnX, -160f), new Vector2(300f, 50f), "", 34f);
        lobby.LblMapName.Wrap = false;

        lobby.StartGame = MenuUi.Button(panel, "BtnStartGame", new Vector2(ColumnX, -250f), new Vector2(300f, 84f), "Start", lobby.BtnStartGameClicked, 44f);

        // Last of the column, so its open list lies over the controls below it.
        MenuUi.Text(panel, "LblGameMode", new Vector2(ColumnX, 290f), new Vector2(300f, 44f), "Game Mode", 32f, color: MenuUi.DimTextColor);
        // The strings "DM" and "TDM" are the item keys, separate from the labels shown. Neither
        // item has a colour, so this dropdown is built without a swatch.
        lobby.SlctGameModeDropdown = MenuDropdown.Build(panel, "SlctGameMode", new Vector2(ColumnX, 235f), ControlSize, lobby.SlctGameMode,
            [("DM", "Deathmatch", null), ("TDM", "Team DM", null)]);
        // MenuDropdown puts the dropdown component on the button's own object, so GetComponent
        // finds the button if the property is not set yet.
        lobby.BtnGameMode = lobby.SlctGameModeDropdown.Button ?? lobby.SlctGameModeDropdown.GetComponent<Button>();

        // Framed in the accent colour, so the countdown stands out from the rows it covers.
        var popUp = MenuUi.Image(panel, "PopUp", Vector2.Zero, new Vector2(380f, 250f), MenuUi.AccentColor).SceneObject;
        // Twelve units smaller than the frame in both directions, which leaves a border of 6 units
        // in the accent colour.
        MenuUi.Image(popUp, "Inside", Vector2.Zero, new Vector2(368f, 238f), MenuUi.WindowColor);
        MenuUi.Text(popUp, "Caption", new Vector2(0f, 70f), new Vector2(360f, 56f), "Match starts in", 42f);
        lobby.TxtPopUp = MenuUi.Text(popUp, "TxtPopUp", new Vector2(0f, -25f), new Vector2(300f, 120f), "", 100f, color: MenuUi.AccentColor);
        lobby.PopUp = popUp;
        // Hidden only after its caption and countdown text are in place; the lobby holds the
        // object through PopUp to show it later.
        popUp.SetActive(false);
        // On the panel rather than the pop-up, which is still switched off when the first second is heard.
        var tickObject = new SceneObject("CountdownAudio");
        tickObject.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var tick = tickObject.AddComponent<AudioSource>();
        // Without this the tick could sound as soon as the panel appears, before any countdown
        // runs.
        tick.PlayOnAwake = false;
        tick.Clip = PlayerSounds.Get().CountdownTick;
        lobby.CountdownAudio = tick;
        return component;
    }
}
