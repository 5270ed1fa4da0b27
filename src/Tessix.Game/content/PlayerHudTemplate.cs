using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.UI;
using TessixLobby.Menus;
using TessixLobby.Player;

namespace TessixLobby.Content;

/// <summary>
/// The local player's view displays, hung on the rig's camera: the status and log texts a little above the line
/// of sight, and just in front of the eyes the full-view damage flash and death fade with their sounds.
/// </summary>
public static class PlayerHudTemplate
{
    public const string Name = "PlayerCanvas";

    // Nearer than the full-view images, which would hide it, a little above the line of sight, clear of the menu.
    private static readonly Vector3 statusPosition = new(0f, 0.1f, 0.25f);
    private static readonly Vector3 screenPosition = new(0f, 0f, 0.3f);
    private static readonly Vector2 statusSize = new(1000f, 420f);
    private static readonly Vector2 screenSize = new(1400f, 1400f);
    private static readonly Color StatusColor = new(1f, 0.92f, 0.5f);
    // Enough to feel the hit; under steady fire a stronger red turned the whole arena pink and hid the shooter.
    private static readonly Color DamageColor = new(0.8f, 0f, 0f, 0.3f);
    // Dark, yet the scoreboard in the menu that opens at death still reads through it.
    private static readonly Color DeathColor = new(0.05f, 0f, 0f, 0.5f);

    public static void Register(TemplateRegistry templates)
    {
        if (!templates.Contains(Name))
            templates.Register(Name, Build);
    }

    private static void Build(SceneObject root)
    {
        root.Name = Name;
        var status = WorldCanvas(root, "StatusCanvas", statusPosition, statusSize, 0.0002f, sortingOrder: 70);
        var playerCanvas = root.AddComponent<PlayerCanvas>();
        playerCanvas.GameStatusText = MenuUi.Text(status, "GameStatusText", new Vector2(0f, 60f), new Vector2(1000f, 240f), "", 72f, color: StatusColor);
        playerCanvas.LogText = MenuUi.Text(status, "LogText", new Vector2(0f, -150f), new Vector2(1000f, 80f), "", 40f);

        var screen = WorldCanvas(root, "ScreenCanvas", screenPosition, screenSize, 0.001f, sortingOrder: 60);
        var screenCanvas = root.AddComponent<PlayerScreenCanvas>();
        screenCanvas.DamageImage = FullViewImage(screen, "DamageImage", DamageColor, fadeIn: 8f, fadeOut: 3f);
        screenCanvas.DeathImage = FullViewImage(screen, "DeathImage", DeathColor, fadeIn: 1.5f, fadeOut: 1.5f);
        var sounds = PlayerSounds.Get();
        screenCanvas.DeathAudio = Sound(root, "DeathAudio", sounds.Death);
        screenCanvas.DamageAudio = Sound(root, "DamageAudio", sounds.Damage);
    }

    private static SceneObject WorldCanvas(SceneObject parent, string name, Vector3 position, Vector2 size, float scale, int sortingOrder)
    {
        var canvasObject = RigParts.Child(parent, name, position);
        canvasObject.Transform.LocalScale = new Vector3(scale);
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        // A rectangle given its size here is placed by its anchored position, not by where the object was put.
        rect.AnchoredPosition = new Vector2(position.X, position.Y);
        canvasObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return canvasObject;
    }

    private static UIFader FullViewImage(SceneObject canvas, string name, Color color, float fadeIn, float fadeOut)
    {
        var image = MenuUi.Image(canvas, name, Vector2.Zero, screenSize, color);
        image.RaycastTarget = false;
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var fader = image.SceneObject.AddComponent<UIFader>();
        fader.GroupToFade = group;
        fader.FadeInSpeed = fadeIn;
        fader.FadeOutSpeed = fadeOut;
        return fader;
    }

    private static AudioSource Sound(SceneObject parent, string name, AudioClip clip)
    {
        var source = RigParts.Child(parent, name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }
}
