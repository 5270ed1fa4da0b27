using System.Numerics;
using Tessix.DemoRoom;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace Tessix.EndToEnd.Tests;

/// <summary>Where the engine's camera maths says a world point of the demo room lands in a screenshot.</summary>
internal static class DemoView
{
    public static (int X, int Y) PixelOf(Vector3 world, int width = 1280, int height = 720)
    {
        using var host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });
        var cameraObject = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(DemoLayout.CameraPosition, Rotation.Euler(DemoLayout.CameraEuler));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = DemoLayout.CameraFieldOfView;
        host.Screen.Resize(width, height);
        var screen = camera.WorldToScreenPoint(world);
        // Screen points grow upwards from the bottom; image rows grow downwards from the top.
        return ((int)MathF.Round(screen.X), height - 1 - (int)MathF.Round(screen.Y));
    }

    /// <summary>The world point of a spot on the demo's menu, given in the menu's canvas units from its centre.</summary>
    public static Vector3 MenuPoint(Vector2 canvasUnits)
    {
        var rotation = Rotation.LookRotation(DemoLayout.Menu - DemoLayout.CameraPosition, Vector3.UnitY);
        var local = new Vector3(canvasUnits * DemoLayout.MenuMetresPerUnit, 0f);
        return DemoLayout.Menu + Vector3.Transform(local, rotation);
    }
}
