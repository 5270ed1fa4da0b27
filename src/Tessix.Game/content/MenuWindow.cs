/*
 * Assembles the menu window as one object tree: a canvas root with a shared header, panels stacked
 * on one spot, a loading overlay and the music source. RegisterTemplates has to run before Build,
 * because ServerSelect looks up the server row's template by name. Build creates the
 * TessixLobbyManager early, since the header buttons bind to its methods, and then fills its
 * fields with the finished pieces. The private panel methods get their object from Panel, add the
 * component whose methods the buttons call, and return the TessixPanel that goes into the
 * manager's Panels.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.UI;
using TessixLobby.Menus;
using TessixLobby.Pointer;

namespace TessixLobby.Content;

/// <summary>
/// The menu window: a world-space canvas with the shared title and buttons, every named panel and the loading
/// screen. Panels whose own component comes later are plain named panels.
/// </summary>
public static class MenuWindow
{
    public const string Name = "TessixLobbyManager";
    public const string ServerPanelTemplateName = "ServerPanel";

    /// <summary>
    /// In canvas units: the height of 800 becomes 1.6 m at Scale. Child positions count from the
    /// centre, so the window reaches from -600 to 600 across and from -400 to 400 up.
    /// </summary>
    public static readonly Vector2 Size = new(1200f, 800f);

    /// <summary>Metres per canvas unit: the window is 2.4 m wide, read from 3 m.</summary>
    public const float Scale = 0.002f;

    private static readonly Vector2 PanelSize = new(1160f, 660f);
    /// <summary>
    /// Lowered by 50, so a panel spans -380 to 280 in height and stays under the header, whose
    /// title reaches down to 340 - 45 = 295.
    /// </summary>
    private static readonly Vector2 PanelCentre = new(0f, -50f);
    /// <summary>
    /// The main, online and LAN menus set these buttons 130 apart, which leaves a gap of 130 - 96 =
    /// 34; a taller button needs wider steps there.
    /// </summary>
    private static readonly Vector2 MenuButton = new(460f, 96f);

    public static void RegisterTemplates(TemplateRegistry templates)
    {
        // A name already in the registry is skipped, so calling this again keeps the first row
        // template.
        if (!templates.Contains(ServerPanelTemplateName))
            templates.Register(ServerPanelTemplateName, BuildServerRow);
        ArenaMenuPanel.RegisterTemplates(templates);
    }

    public static TessixLobbyManager Build(EngineHost host, IReadOnlyList<ObjectTemplate> mapTiles)
    {
        var root = new SceneObject(Name);
        // Has to be there before the first child, because MenuUi.Rect attaches children to the
        // parent's RectTransform.
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = Size;
        root.Transform.LocalScale = new Vector3(Scale);
        var canvas = root.AddComponent<Canvas>();
        // The laser's ray caster; the window switches it on for the Oculus platform at its start.
        var raycaster = root.AddComponent<ControllerOVRRaycaster>();
        raycaster.Enabled = false;
        var manager = root.AddComponent<TessixLobbyManager>();
        manager.WindowCanvas = canvas;
        manager.VrRaycaster = raycaster;

        var background = MenuUi.Fill(root, "Background").SceneObject.AddComponent<Image>();
        background.Color = MenuUi.WindowColor;

        // Header, notice and panels hang below this one object; the background and the overlay are
        // its siblings under the root.
        var window = MenuUi.Fill(root, "Window").SceneObject;
        manager.Window = window;
        // Starts empty, as the titles belong to the panels, which receive them through Configure.
        manager.MainTitle = MenuUi.Text(window, "Title", new Vector2(0f, 340f), new Vector2(700f, 90f), "", 60f);
        manager.BtnBack = MenuUi.Button(window, "BtnBack", new Vector2(-480f, 340f), new Vector2(200f, 76f), "Back", manager.BtnBackClicked).SceneObject;
        manager.SettingsButton = MenuUi.Button(window, "BtnSettings", new Vector2(400f, 340f), new Vector2(220f, 76f), "Settings", manager.BtnSettingsClicked, 40f).SceneObject;
        // The lower edge, -365 - 28 = -393, stays just inside the window's -400. Being a MenuUi
        // text, it takes no pointer hits from what it overlaps.
        manager.Notice = MenuUi.Text(window, "Notice", new Vector2(0f, -365f), new Vector2(1100f, 56f), "", 36f, color: MenuUi.AccentColor);
        // A tight fit: its left edge at 550 - 38 = 512 just clears the Settings button, which ends
        // at 400 + 110 = 510.
        manager.CloseButton = MenuUi.Button(window, "BtnClose", new Vector2(550f, 340f), new Vector2(76f, 76f), "X", manager.BtnCloseClicked).SceneObject;

        // The match lobby, arena menu and settings panels are filled by their own classes, which
        // receive the object and its TessixPanel as a pair. All panels share one place, and this
        // method itself switches none of them off.
        manager.Panels =
        [
            MainMenu(window),
            OnlineMenu(window),
            LanMenu(window),
            ServerSelect(host, window),
            MapSelect(window, mapTiles),
            MatchLobbyPanel.Build(manager, Panel(window, "MatchLobby", "Match Lobby")),
            ArenaMenuPanel.Build(host, manager, Panel(window, "ArenaMenu", "Arena Menu", close: true)),
            SettingsPanel.Build(Panel(window, "Settings", "Settings")),
        ];

        // The window shows and hides its direct children as a whole; the loading screen sits one level
        // below, so showing the window does not also raise a loading screen nobody asked for.
        var overlay = MenuUi.Fill(root, "Overlay").SceneObject;
        manager.LoadingScreen = LoadingScreen(overlay);
        // Only the screen is switched off; the overlay above it stays active, so activating the
        // screen alone is enough to show it.
        manager.LoadingScreen.SetActive(false);

        var music = root.AddComponent<AudioSource>();
        music.Clip = MenuMusic.Create();
        music.Loop = true;
        // The source does not start by itself; the manager receives it through BgmMusic.
        music.PlayOnAwake = false;
        music.Volume = 0.5f;
        manager.BgmMusic = music;
        return manager;
    }

    /// <summary>
    /// Returns both halves because callers need the object to attach children and behaviour, and
    /// the component for the manager's Panels. The close and settings flags only pass through to
    /// Configure.
    /// </summary>
    private static (SceneObject Panel, TessixPanel Component) Panel(SceneObject window, string name, string title, bool close = false, bool settings = false)
    {
        var panel = MenuUi.Rect(window, name, PanelCentre, PanelSize).SceneObject;
        var component = panel.AddComponent<TessixPanel>();
        component.Configure(title, close, settings);
        return (panel, component);
    }

    private static TessixPanel MainMenu(SceneObject window)
    {
        // The one panel here that asks for both the close and the settings option.
        var (panel, component) = Panel(window, "MainMenu", "Main Menu", close: true, settings: true);
        var menu = panel.AddComponent<TessixMainMenu>();
        MenuUi.Button(panel, "BtnOnline", new Vector2(0f, 140f), MenuButton, "Online", menu.BtnOnlineClick);
        MenuUi.Button(panel, "BtnOffline", new Vector2(0f, 10f), MenuButton, "Offline", menu.BtnOfflineClick);
        MenuUi.Button(panel, "BtnLan", new Vector2(0f, -120f), MenuButton, "LAN", menu.BtnLanClick);
        MenuUi.Text(panel, "Hint", new Vector2(0f, -260f), new Vector2(1000f, 50f), "Offline plays against bots", 32f, color: MenuUi.DimTextColor);
        return component;
    }

    private static TessixPanel OnlineMenu(SceneObject window)
    {
        var (panel, component) = Panel(window, "OnlineMenu", "Online");
        var menu = panel.AddComponent<TessixOnlineMenu>();
        MenuUi.Button(panel, "BtnQuickMatch", new Vector2(0f, 140f), MenuButton, "Quick Match", menu.BtnQuickMatch);
        MenuUi.Button(panel, "BtnCreateMatch", new Vector2(0f, 10f), MenuButton, "Create Match", menu.BtnCreateMatch);
        MenuUi.Button(panel, "BtnFindMatch", new Vector2(0f, -120f), MenuButton, "Find Match", menu.BtnFindMatch);
        return component;
    }

    private static TessixPanel LanMenu(SceneObject window)
    {
        var (panel, component) = Panel(window, "LanMenu", "LAN");
        var menu = panel.AddComponent<TessixLanMenu>();
        MenuUi.Button(panel, "BtnCreate", new Vector2(0f, 100f), MenuButton, "Create", menu.BtnCreateClick);
        MenuUi.Button(panel, "BtnJoin", new Vector2(0f, -30f), MenuButton, "Join", menu.BtnJoinClick);
        MenuUi.Text(panel, "Note", new Vector2(0f, -200f), new Vector2(1000f, 50f), "LAN play is not available yet", 32f, color: MenuUi.DimTextColor);
        return component;
    }

    private static TessixPanel ServerSelect(EngineHost host, SceneObject window)
    {
        var (panel, component) = Panel(window, "ServerSelectMenu", "Server List");
        // Both headings repeat the x position and width of the columns in BuildServerRow (-230 and
        // 540, 200 and 200). They line up because the list is centred and as wide as a row, so
        // change them together.
        MenuUi.Text(panel, "HeaderRoom", new Vector2(-230f, 275f), new Vector2(540f, 50f), "Room", 34f, TextAnchor.MiddleLeft, MenuUi.DimTextColor);
        MenuUi.Text(panel, "HeaderPlayers", new Vector2(200f, 275f), new Vector2(200f, 50f), "Players", 34f, color: MenuUi.DimTextColor);
        var list = MenuUi.Rect(panel, "Rows", new Vector2(0f, 20f), new Vector2(1040f, 440f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without padding, four rows take 4 * 84 + 3 * 10 = 366 of the list's 440 units; a fifth
        // would bring it to 460.
        layout.Spacing = 10f;
        // Rows keep the height of 84 they set themselves, and the next setting keeps spare space
        // from stretching them.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        var select = panel.AddComponent<TessixServerSelect>();
        // No row is made here: the component gets the template and the parent to put rows under.
        select.ServerPanelTemplate = host.Templates.Find(ServerPanelTemplateName);
        select.ServerPanelParent = list.SceneObject;
        select.EmptyListText = MenuUi.Text(panel, "EmptyList", new Vector2(0f, 60f), new Vector2(1000f, 160f), TessixServerSelect.NoRoomText, 38f,
            color: MenuUi.DimTextColor);
        MenuUi.Button(panel, "BtnRefresh", new Vector2(-220f, -270f), new Vector2(360f, 90f), "Refresh", select.BtnRefreshClicked);
        MenuUi.Button(panel, "BtnCreate", new Vector2(220f, -270f), new Vector2(360f, 90f), "Create", select.BtnCreateClicked);
        return component;
    }

    /// <summary>
    /// The registry's build callback for one row. It works only on the root it is given, and the
    /// Join button is bound to that row's own TessixServerPanel, so a click concerns just that row.
    /// </summary>
    private static void BuildServerRow(SceneObject root)
    {
        root.Name = ServerPanelTemplateName;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1040f, 84f);
        root.AddComponent<Image>().Color = MenuUi.PanelColor;
        var row = root.AddComponent<TessixServerPanel>();
        row.ServerName = MenuUi.Text(root, "ServerName", new Vector2(-230f, 0f), new Vector2(540f, 70f), "", 38f, TextAnchor.MiddleLeft);
        row.ServerPlayers = MenuUi.Text(root, "ServerPlayers", new Vector2(200f, 0f), new Vector2(200f, 70f), "", 38f);
        // Spans 320 to 500, between the player count, which ends at 300, and the row's edge at
        // 520.
        MenuUi.Button(root, "BtnJoin", new Vector2(410f, 0f), new Vector2(180f, 68f), "Join", row.BtnJoinClick, 38f);
    }

    private static TessixPanel MapSelect(SceneObject window, IReadOnlyList<ObjectTemplate> mapTiles)
    {
        var (panel, component) = Panel(window, "MapSelectMenu", "Map Selection");
        // The left column, from -570 to 70; the screenshot, title and Apply button share the right
        // one, centred at 330.
        var tiles = MenuUi.Rect(panel, "Tiles", new Vector2(-250f, 40f), new Vector2(640f, 460f));
        var grid = tiles.SceneObject.AddComponent<GridLayoutGroup>();
        // Taken from MapTiles so that the cells follow the tiles' own size.
        grid.CellSize = MapTiles.TileSize;
        grid.Spacing = new Vector2(20f, 20f);
        var select = panel.AddComponent<TessixMapSelectPanel>();
        // The spread copies the references in their order into a collection of the component's
        // own; an empty list gives an empty one.
        select.MapPanelTemplates = [.. mapTiles];
        select.MapPanelParent = tiles.Transform;
        select.ImageScreenshot = MenuUi.Image(panel, "Screenshot", new Vector2(330f, 90f), new Vector2(440f, 275f), Color.White);
        // The frame is 440 by 275, or 1.6 to 1; a screenshot of another ratio keeps its shape
        // instead of being stretched.
        select.ImageScreenshot.PreserveAspect = true;
        select.LblTitle = MenuUi.Text(panel, "MapTitle", new Vector2(330f, -90f), new Vector2(440f, 60f), "", 44f);
        MenuUi.Button(panel, "BtnApply", new Vector2(330f, -250f), new Vector2(360f, 90f), "Apply", select.BtnApplyClicked);
        return component;
    }

    /// <summary>
    /// Both circles get the same centre, so they lie one inside the other: radii of 100 and 60
    /// leave 40 between their edges. The arc image is a child of the returned rectangle, and its
    /// colour goes to SpinnerArc while the image itself stays white.
    /// </summary>
    private static RectTransform Circle(SceneObject screen, string name, float size, Color color)
    {
        var circle = MenuUi.Rect(screen, name, new Vector2(0f, 110f), new Vector2(size, size));
        var arc = circle.SceneObject.AddComponent<SpinnerArc>();
        arc.ArcColor = color;
        arc.Arc = MenuUi.Image(circle.SceneObject, "Arc", Vector2.Zero, new Vector2(size, size), Color.White);
        arc.Arc.RaycastTarget = false;
        return circle;
    }

    private static SceneObject LoadingScreen(SceneObject root)
    {
        var screen = MenuUi.Fill(root, "LoadingScreen").SceneObject;
        var loading = screen.AddComponent<TessixLoadingScreen>();
        loading.OutterCircle = Circle(screen, "OutterCircle", 200f, MenuUi.ButtonColor);
        loading.InnerCircle = Circle(screen, "InnerCircle", 120f, MenuUi.AccentColor);
        loading.SecondaryText = MenuUi.Text(screen, "SecondaryText", new Vector2(0f, -80f), new Vector2(1000f, 80f), "", 56f);
        var cancel = MenuUi.Button(screen, "BtnCancel", new Vector2(0f, -240f), new Vector2(320f, 90f), "Cancel", loading.BtnCancelClicked);
        loading.BtnCancel = cancel.SceneObject;
        // Hidden only after its click is bound; the loading screen holds the object in BtnCancel
        // and can bring it up when cancelling is possible.
        cancel.SceneObject.SetActive(false);
        return screen;
    }
}
