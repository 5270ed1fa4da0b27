/*
 * Lays out the arena scoreboard and connects its parts to the menu components that use them.
 * RegisterTemplates stores one row template per mode, and Build looks them up by name, so
 * registration has to come first. Headers and rows are placed from the same column tables, which
 * keeps titles above their values. Build creates both lists but leaves only the deathmatch one
 * active.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>
/// The panel "ArenaMenu": the late joiner's countdown above the scoreboard of the mode, a deathmatch list of
/// every player or the two team lists with their totals, and the row templates of both.
/// </summary>
public static class ArenaMenuPanel
{
    public const string DMRowTemplateName = "ArenaDMRow";
    public const string TDMRowTemplateName = "ArenaTDMRow";

    /// <summary>
    /// With the spacing of 6 set in RowList, six rows take 6 * 58 + 5 * 6 = 378, which fits both
    /// list heights; a seventh brings it to 442, past the 440 of the taller one.
    /// </summary>
    private const float RowHeight = 58f;
    private const float RowFont = 34f;
    private static readonly Vector2 DMListSize = new(1040f, 440f);
    private static readonly Vector2 TeamListSize = new(540f, 400f);

    public static void RegisterTemplates(TemplateRegistry templates)
    {
        // A name that is already registered is left alone, so calling this again keeps the
        // existing template.
        if (!templates.Contains(DMRowTemplateName))
            templates.Register(DMRowTemplateName, root => BuildRow(root, DMRowTemplateName, DMListSize.X, DMColumns));
        if (!templates.Contains(TDMRowTemplateName))
            templates.Register(TDMRowTemplateName, root => BuildRow(root, TDMRowTemplateName, TeamListSize.X, TeamColumns));
    }

    /// <summary>
    /// Adds the menu to a panel the caller has already created, publishes it on the manager, and
    /// returns the same component it was given.
    /// </summary>
    public static TessixPanel Build(EngineHost host, TessixLobbyManager manager, (SceneObject Panel, TessixPanel Component) built)
    {
        var (panel, component) = built;
        var menu = panel.AddComponent<TessixArenaMenu>();
        manager.ArenaMenu = menu;

        var dm = MenuUi.Rect(panel, "TessixArenaDMList", new Vector2(0f, -45f), new Vector2(1040f, 520f)).SceneObject;
        var dmList = dm.AddComponent<TessixArenaDMList>();
        // The header spans 193 to 237 and the list below it -250 to 190, so the two don't overlap;
        // move or resize them together.
        Header(dm, new Vector2(0f, 215f), DMListSize.X, DMColumns);
        dmList.PlayerListParent = RowList(dm, "PlayerList", new Vector2(0f, -30f), DMListSize);
        dmList.ArenaPlayerTemplate = host.Templates.Find(DMRowTemplateName);
        menu.TessixArenaDMList = dmList;

        // The team columns are 540 wide and centred at -290 and 290, which leaves a gap of 40
        // between them and 10 at each outer edge.
        var tdm = MenuUi.Rect(panel, "TessixArenaTDMList", new Vector2(0f, -45f), new Vector2(1140f, 520f)).SceneObject;
        var tdmList = tdm.AddComponent<TessixArenaTDMList>();
        tdmList.ArenaPlayerTemplate = host.Templates.Find(TDMRowTemplateName);
        (tdmList.RedPlayerListParent, tdmList.TxtRedScore) = Team(tdm, "Red", -290f, PlayerThemeColors.Get(PlayerTheme.RED));
        (tdmList.BluePlayerListParent, tdmList.TxtBlueScore) = Team(tdm, "Blue", 290f, PlayerThemeColors.Get(PlayerTheme.BLUE));
        // Starts hidden because both lists occupy the same area; showing it calls for hiding the
        // deathmatch list.
        tdm.SetActive(false);
        menu.TessixArenaTDMList = tdmList;

        // Above the lists: a late joiner counts down to its spawn with the match's scoreboard in view.
        menu.Countdown = MenuUi.Text(panel, "Countdown", new Vector2(0f, 282f), new Vector2(300f, 90f), "", 80f, color: MenuUi.AccentColor);
        // Starts empty and inactive, so whoever uses the countdown must activate its object as
        // well as set the text.
        menu.Countdown.SceneObject.SetActive(false);
        return component;
    }

    /// <summary>
    /// X is a column's centre measured from the middle of the row: Name at -180 with width 560 runs
    /// from -460 to 100. The names also serve as header titles and as the keys BuildRow switches
    /// on, so a rename has to be made there too.
    /// </summary>
    private static readonly (string Name, float X, float Width, TextAnchor Alignment)[] DMColumns =
    [
        ("Name", -180f, 560f, TextAnchor.MiddleLeft),
        ("Kills", 230f, 180f, TextAnchor.MiddleCenter),
        ("Deaths", 380f, 140f, TextAnchor.MiddleCenter),
        ("Ping", 480f, 60f, TextAnchor.MiddleCenter),
    ];

    /// <summary>
    /// These columns meet edge to edge, from -220 to 270, the row's right edge; widening one means
    /// shifting or narrowing its neighbours.
    /// </summary>
    private static readonly (string Name, float X, float Width, TextAnchor Alignment)[] TeamColumns =
    [
        ("Name", -75f, 290f, TextAnchor.MiddleLeft),
        ("Kills", 125f, 110f, TextAnchor.MiddleCenter),
        ("Deaths", 215f, 70f, TextAnchor.MiddleCenter),
        ("Ping", 260f, 20f, TextAnchor.MiddleCenter),
    ];

    private static void Header(SceneObject parent, Vector2 position, float width, (string Name, float X, float Width, TextAnchor Alignment)[] columns)
    {
        var header = MenuUi.Rect(parent, "Header", position, new Vector2(width, 44f)).SceneObject;
        foreach (var (name, x, columnWidth, alignment) in columns)
        {
            // Ping has a value in each row but no title above it.
            if (name != "Ping")
                MenuUi.Text(header, name, new Vector2(x, 0f), new Vector2(columnWidth, 44f), name, 30f, alignment, MenuUi.DimTextColor);
        }
    }

    private static SceneObject RowList(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var list = MenuUi.Rect(parent, name, position, size).SceneObject;
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // Leaves each row the height BuildRow gave it, instead of letting the layout resize or
        // stretch rows to fill the list.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return list;
    }

    /// <summary>
    /// Stacks band, header and rows from top to bottom, and returns the row parent and score text
    /// for Build to hand to the team list.
    /// </summary>
    private static (SceneObject Rows, Text Score) Team(SceneObject parent, string team, float x, Color color)
    {
        var column = MenuUi.Rect(parent, team + "Team", new Vector2(x, 0f), new Vector2(TeamListSize.X, 520f)).SceneObject;
        MenuUi.Image(column, "Band", new Vector2(0f, 215f), new Vector2(TeamListSize.X, 50f), color);
        MenuUi.Text(column, "LblTeam", new Vector2(-120f, 215f), new Vector2(280f, 50f), team, 36f, TextAnchor.MiddleLeft);
        var score = MenuUi.Text(column, "TxtScore", new Vector2(170f, 215f), new Vector2(180f, 50f), "", 36f);
        Header(column, new Vector2(0f, 165f), TeamListSize.X, TeamColumns);
        var rows = RowList(column, "PlayerList", new Vector2(0f, -60f), TeamListSize);
        return (rows, score);
    }

    private static void BuildRow(SceneObject root, string name, float width, (string Name, float X, float Width, TextAnchor Alignment)[] columns)
    {
        root.Name = name;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(width, RowHeight);
        var background = root.AddComponent<Image>();
        background.Color = MenuUi.PanelColor;
        var row = root.AddComponent<TessixPlayerListPlayer>();
        row.PlayerPanelImage = background;
        // Centred 28 in from the left edge: in a 1040 row the swatch covers -512 to -472, clear of
        // the name that starts at -460.
        row.Color = MenuUi.Image(root, "Color", new Vector2(-width / 2f + 28f, 0f), new Vector2(40f, 40f), Color.White);
        foreach (var (column, x, columnWidth, alignment) in columns)
        {
            var text = MenuUi.Text(root, column, new Vector2(x, 0f), new Vector2(columnWidth, RowHeight), "", RowFont, alignment);
            // Keeps a long name or a ping wider than its narrow column on one line, so it can't
            // break into a second one within the fixed row height.
            text.Wrap = false;
            switch (column)
            {
                case "Name":
                    row.PlayerName = text;
                    break;
                case "Kills":
                    row.Kills = text;
                    break;
                case "Deaths":
                    row.Deaths = text;
                    break;
                // Catches Ping, but also any column name without a case above, so a new column
                // needs its own case or it would replace the ping text.
                default:
                    row.Ping = text;
                    break;
            }
        }
    }
}
