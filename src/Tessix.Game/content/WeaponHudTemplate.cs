/*
 * Builds the template of the display shown with a weapon. Register adds it once under Name; each
 * instance then gets a tilted canvas with two captions and two numbers. The texts that can change
 * are handed to a WeaponCanvas component on the root, which starts them at "0".
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using TessixLobby.Weapons;

namespace TessixLobby.Content;

/// <summary>The small display above the weapon hand: health on the left, the rounds ready on the right.</summary>
public static class WeaponHudTemplate
{
    public const string Name = "WeaponCanvas";

    private static readonly Vector2 size = new(300f, 120f);
    private static readonly Color Background = new(0f, 0f, 0f, 0.55f);

    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(Name))
            templates.Register(Name, Build);
    }

    private static void Build(SceneObject root)
    {
        root.Name = Name;
        var face = RigParts.Child(root, "Face");
        // Tilted toward the eyes of someone holding the weapon out in front.
        face.Transform.LocalRotation = Rotation.Euler(35f, 0f, 0f);
        // Layout is in canvas units; at this scale the 300 by 120 face measures 0.12 by 0.048
        // world units.
        face.Transform.LocalScale = new Vector3(0.0004f);
        face.AddComponent<RectTransform>().SizeDelta = size;
        face.AddComponent<Canvas>().SortingOrder = 20;
        var background = MenuUi.Image(face, "Background", Vector2.Zero, size, Background);
        // The backdrop is only decoration, so it must not catch the pointer.
        background.RaycastTarget = false;
        var canvas = root.AddComponent<WeaponCanvas>();
        canvas.HealthLabel = MenuUi.Text(face, "HealthLabel", new Vector2(-75f, 36f), new Vector2(140f, 36f), "HEALTH", 26f);
        canvas.HealthValue = MenuUi.Text(face, "HealthValue", new Vector2(-75f, -14f), new Vector2(140f, 64f), "0", 56f);
        MenuUi.Text(face, "KillsLabel", new Vector2(75f, 36f), new Vector2(140f, 36f), "ROUNDS", 26f, color: MenuUi.DimTextColor);
        // Despite its name, this is the number under the ROUNDS caption.
        canvas.KillsValue = MenuUi.Text(face, "KillsValue", new Vector2(75f, -14f), new Vector2(140f, 64f), "0", 56f);
    }
}
