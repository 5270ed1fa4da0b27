/*
 * Registers a tile template for each map, from which the map selection can create its tiles.
 * Register draws the preview and hands the registry a callback; Build later fills the root object
 * with frames, picture, caption, panel component and button. Tile names derive from the map name
 * alone, so map names need to be distinct.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>One map tile template per map ("MapPanel " + map name), each with the map's plan drawn once as its preview.</summary>
public static class MapTiles
{
    public static readonly Vector2 TileSize = new(300f, 210f);

    public static string TemplateName(MapDefinition map) => "MapPanel " + map.MapName;

    public static IReadOnlyList<ObjectTemplate> Register(TemplateRegistry templates, IReadOnlyList<MapDefinition> maps)
    {
        var registered = new List<ObjectTemplate>();
        foreach (var map in maps)
        {
            // Drawn outside the callback, so the per-pixel work happens once per map and every
            // tile built from the template shares the same sprite.
            var preview = MapPreview.Draw(map);
            registered.Add(templates.Register(TemplateName(map), root => Build(root, map, preview)));
        }
        return registered;
    }

    private static void Build(SceneObject root, MapDefinition map, Sprite preview)
    {
        root.Name = TemplateName(map);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = TileSize;
        var background = root.AddComponent<Image>();
        background.Color = MenuUi.PanelColor;
        var selected = MenuUi.Image(root, "Selected", Vector2.Zero, TileSize, MenuUi.AccentColor);
        // The frames and the picture ignore pointer hits, so a click reaches the background image,
        // which is the button's target.
        selected.RaycastTarget = false;
        // Eight units smaller than the "Selected" image, which leaves a margin of 4 on each side.
        var unselected = MenuUi.Image(root, "Unselected", Vector2.Zero, TileSize - new Vector2(8f), MenuUi.PanelColor);
        unselected.RaycastTarget = false;
        var picture = MenuUi.Image(root, "Preview", new Vector2(0f, 22f), new Vector2(272f, 150f), Color.White);
        picture.Sprite = preview;
        picture.RaycastTarget = false;
        MenuUi.Text(root, "Name", new Vector2(0f, -80f), new Vector2(280f, 44f), map.MapName, 34f);

        var tile = root.AddComponent<TessixMapPanel>();
        tile.MapName = map.MapName;
        tile.SceneName = map.SceneName;
        tile.ScreenShot = preview;
        tile.ToggleSelected = selected;
        tile.ToggleUnselected = unselected;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(tile.BtnClicked);
        // Comes after both frames are assigned to the tile, so it starts with its references in
        // place.
        tile.SetActive(false);
    }
}
