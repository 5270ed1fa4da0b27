using System.Numerics;

namespace Tessix.DemoRoom;

/// <summary>Where the demo room puts things, shared with the checks that look at its screenshots.</summary>
public static class DemoLayout
{
    public static readonly Vector3 CameraPosition = new(0f, 1.7f, -4.5f);
    public static readonly Vector3 CameraEuler = new(8f, 0f, 0f);
    public const float CameraFieldOfView = 60f;

    public static readonly Vector3 RedBox = new(-2.2f, 0.6f, 1f);
    public static readonly Vector3 GreenSphere = new(0f, 0.7f, 1f);
    public static readonly Vector3 BlueCapsule = new(2.2f, 1f, 1f);
    public static readonly Vector3 YellowCylinder = new(-3.6f, 0.75f, 3f);
    public static readonly Vector3 Body = new(3.6f, 0f, 3f);
    public static readonly Vector3 Fountain = new(1.1f, 0.05f, -1.2f);
    public static readonly Vector3 Sign = new(0f, 2.9f, 4f);

    public static readonly Vector3 Menu = new(-2f, 2.35f, -1.2f);
    public const float MenuMetresPerUnit = 0.002f;
    public const string MenuTitle = "MAIN MENU";

    /// <summary>The centre of the menu's "Play a sound" button, in the menu's canvas units from its centre.</summary>
    public static readonly Vector2 PlayButton = new(0f, 50f);

    public const string Title = "TESSIX DEMO";
    public const string Subtitle = "Meshes, lines, particles and sound";
}
