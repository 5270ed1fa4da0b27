/*
 * Assembles a world-space canvas from hard-coded positions, counted in canvas units from the
 * parent's centre. Build goes through Button, Image and Text, which all rely on Rect for the
 * object and its placement, while Ring paints the badge's pixels. Mouse clicks need both the
 * raycaster on the canvas and the event system with its mouse module, which Build creates last.
 * PointerTestPanel later looks for that raycaster and adds a laser one beside it, so the menu has
 * to be built first.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.UI;

namespace Tessix.DemoRoom;

/// <summary>
/// A small menu of the UI toolkit in the demo room, at about the distance the game's menus float: a
/// title, two buttons that the mouse can click, a half-faded canvas group and a sprite.
/// </summary>
internal static class DemoMenu
{
    public static Canvas Build(AudioSource blip)
    {
        var canvasObject = new SceneObject("Demo Menu");
        var root = canvasObject.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(600f, 400f);
        // The forward axis runs from the camera to the menu, so it points away from the viewer,
        // just as PointerTestPanel.Pose turns its panel.
        canvasObject.Transform.SetPositionAndRotation(DemoLayout.Menu, Rotation.LookRotation(DemoLayout.Menu - DemoLayout.CameraPosition, Vector3.UnitY));
        // Turns 600 by 400 units into 1.2 by 0.8 metres.
        canvasObject.Transform.LocalScale = new Vector3(DemoLayout.MenuMetresPerUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();

        Image(root, "Background", Vector2.Zero, root.SizeDelta, new Color(0.12f, 0.13f, 0.16f, 0.95f));
        Image(root, "Title Bar", new Vector2(0f, 160f), new Vector2(600f, 80f), new Color(0.85f, 0.45f, 0.1f));
        Text(root, "Title", new Vector2(0f, 160f), new Vector2(560f, 80f), DemoLayout.MenuTitle, 48f, TextAnchor.MiddleCenter);
        var play = Button(root, "Play Button", DemoLayout.PlayButton, "Play a sound");
        play.OnClick.AddListener(blip.Play);
        Button(root, "Quiet Button", new Vector2(0f, -40f), "Does nothing");

        var faded = Rect(root, "Faded Group", new Vector2(0f, -140f), new Vector2(520f, 70f));
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        Image(faded, "Faded Box", Vector2.Zero, new Vector2(520f, 70f), new Color(0.3f, 0.8f, 0.4f));
        Text(faded, "Faded Text", Vector2.Zero, new Vector2(500f, 70f), "Canvas group at 45%", 30f, TextAnchor.MiddleCenter);
        // Parented to root and not to the faded group, so the group's alpha does not reach it,
        // though the two overlap between x 220 and 260.
        var badge = Image(root, "Badge", new Vector2(250f, -140f), new Vector2(60f, 60f), Color.White);
        badge.Sprite = Ring(32);

        var events = new SceneObject("Event System");
        events.AddComponent<EventSystem>();
        events.AddComponent<DesktopMouseInputModule>();
        return canvas;
    }

    /// <summary>
    /// The helpers share their names with component types: a call picks the method, a type argument
    /// of AddComponent picks the type.
    /// </summary>
    private static Button Button(RectTransform parent, string name, Vector2 position, string label)
    {
        var image = Image(parent, name, position, new Vector2(420f, 70f), new Color(0.25f, 0.45f, 0.85f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text(image.RectTransform, name + " Label", Vector2.Zero, new Vector2(400f, 70f), label, 34f, TextAnchor.MiddleCenter);
        return button;
    }

    private static RectTransform Rect(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Image(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Text(RectTransform parent, string name, Vector2 position, Vector2 size, string value, float fontSize, TextAnchor alignment)
    {
        var text = Rect(parent, name, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Color.White;
        return text;
    }

    // A ring like the pointer's, drawn into a sprite.
    private static Sprite Ring(int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distances are measured from pixel centres. For size 32 the ring lies between 9.6
                // and 15.36 pixels from the middle: pixel (1, 16), about 14.5 away, is painted,
                // and pixel (0, 16), about 15.5 away, stays clear.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                var inRing = d < size * 0.48f && d > size * 0.3f;
                pixels[y * size + x] = inRing ? new Color(1f, 0.85f, 0.2f) : Color.Clear;
            }
        }
        return new Sprite("Ring", size, size, pixels);
    }
}
