/*
 * Assembles a dropdown from ordinary menu buttons: one head button carrying the TessixDropdown
 * component, and beneath it a list with one button per item. Build configures a TessixDropdownItem
 * for each entry and hands the list to the dropdown as its panel. The list is a child of the head
 * button, so it moves along with it.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Menus;

namespace TessixLobby.Content;

/// <summary>Builds a keyed dropdown of the menu window: a button that opens its list of items below it.</summary>
public static class MenuDropdown
{
    /// <summary>The first item is the default; an item with a swatch colour shows it, and the button shows the chosen one's.</summary>
    public static TessixDropdown Build(SceneObject parent, string name, Vector2 position, Vector2 size, Action<string> onSelected,
        (string Key, string Label, Color? Swatch)[] items)
    {
        var button = MenuUi.Button(parent, name, position, size, "", () => { }, 38f);
        // MenuUi.Button needs a handler, so an empty one is passed and cleared here. Clearing
        // comes before the component is added, so that listeners the component attaches are not
        // lost.
        button.OnClick.RemoveAllListeners();
        var dropdown = button.SceneObject.AddComponent<TessixDropdown>();
        dropdown.OnItemSelected.AddListener(onSelected);
        // One coloured item is enough to give the head button a swatch; items without a colour get
        // no image.
        if (items.Any(item => item.Swatch is not null))
        {
            dropdown.Image = MenuUi.Image(button.SceneObject, "Swatch", new Vector2(-110f, 0f), new Vector2(50f, 50f), Color.White);
            dropdown.Image.RaycastTarget = false;
        }

        // Centres the list so that it starts just below the button. For a height of 70 and two
        // items the centre is at -111 and the height 148, putting the top at -37, 2 units under
        // the button's edge.
        var list = MenuUi.Image(button.SceneObject, "Items", new Vector2(0f, -(size.Y + 4f) * (items.Length + 1) / 2f),
            new Vector2(size.X, (size.Y + 4f) * items.Length), MenuUi.WindowColor).SceneObject;
        for (var i = 0; i < items.Length; i++)
        {
            var (key, label, swatch) = items[i];
            // Spreads the entries evenly around the list's centre, first item on top: two items of
            // height 70 land at 37 and -37.
            var y = (size.Y + 4f) * ((items.Length - 1) / 2f - i);
            var entry = MenuUi.Button(list, "Item " + key, new Vector2(0f, y), size, label, () => { }, 38f, MenuUi.PanelColor);
            entry.OnClick.RemoveAllListeners();
            Image? image = null;
            if (swatch is { } tint)
            {
                image = MenuUi.Image(entry.SceneObject, "Swatch", new Vector2(-110f, 0f), new Vector2(50f, 50f), tint);
                image.RaycastTarget = false;
            }
            var item = entry.SceneObject.AddComponent<TessixDropdownItem>();
            item.Configure(key, label, image);
            if (i == 0)
                dropdown.DefaultItem = item;
        }
        dropdown.Panel = list;
        return dropdown;
    }
}
