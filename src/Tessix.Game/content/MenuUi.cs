/*
 * Builds the menu's user interface in code. Rect makes a named object with a RectTransform under a
 * parent, and Fill, Image, Text and Button build on it and add their own component. The builders
 * return that component, so callers go through its SceneObject to nest or switch off the object. A
 * parent has to carry a RectTransform, because Rect attaches the new rectangle to that.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Content;

/// <summary>Small builders for the menu window's rectangles, images, texts and buttons, in one colour scheme.</summary>
public static class MenuUi
{
    public static readonly Color WindowColor = new(0.08f, 0.1f, 0.15f, 1f);
    public static readonly Color PanelColor = new(0.13f, 0.16f, 0.23f, 1f);
    public static readonly Color ButtonColor = new(0.2f, 0.42f, 0.72f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 1f, 1f);
    public static readonly Color DimTextColor = new(0.72f, 0.78f, 0.88f, 1f);
    public static readonly Color AccentColor = new(0.98f, 0.72f, 0.2f, 1f);

    /// <summary>A child rectangle centred at <paramref name="position"/> (from the parent's centre, y up).</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        var rect = node.AddComponent<RectTransform>();
        rect.SetParent(parent.GetComponent<RectTransform>());
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name)
    {
        // The zero size is only a starting value: StretchToParent then ties the rectangle to its
        // parent's extent.
        var rect = Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rect.StretchToParent();
        return rect;
    }

    /// <summary>
    /// Unlike Text, this leaves RaycastTarget at the component's default, so a purely decorative
    /// image has to switch it off itself.
    /// </summary>
    public static Image Image(SceneObject parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Text(SceneObject parent, string name, Vector2 position, Vector2 size, string value, float fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var text = Rect(parent, name, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        // A default argument must be a compile-time constant, which TextColor is not, so null
        // stands for it.
        text.Color = color ?? TextColor;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with its caption as a child text; <paramref name="onClick"/> is bound to its click.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, string caption, Action onClick,
        float fontSize = 44f, Color? color = null)
    {
        var image = Image(parent, name, position, size, color ?? ButtonColor);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = Fill(image.SceneObject, "Text").SceneObject.AddComponent<Text>();
        label.Value = caption;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        // The color argument reaches only the background image; the caption keeps TextColor.
        label.Color = TextColor;
        // The caption covers the whole button, so it must let the pointer through to the image
        // beneath.
        label.RaycastTarget = false;
        return button;
    }
}
