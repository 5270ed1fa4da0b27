/*
 * Builds a fixed measuring scene in one pass: Build creates the camera, sun, floor, boxes and
 * bodies itself, then calls Panel once per canvas, and Panel makes its elements through Child.
 * After that the motion comes from components: CircleWalker places each body from the clock and
 * PanelTicker rewrites each panel's counter. The boxes share one mesh and the bodies another, but
 * every object has its own material. EngineHost.Current must be set before Build runs, because the
 * random generator is taken from it first.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;

namespace Tessix.DemoRoom;

/// <summary>
/// The load the arena puts on the backend: 300 boxes, 12 capsule bodies walking in circles and 6 UI canvases,
/// each changing its text once a second (a timer); with <c>repaintEveryFrame</c> the first one changes every frame.
/// </summary>
internal static class BenchScene
{
    public const int BoxCount = 300;
    public const int BodyCount = 12;
    public const int CanvasCount = 6;

    public static void Build(bool repaintEveryFrame)
    {
        var random = EngineHost.Current.Random;
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(new Vector3(0f, 6f, -16f), Rotation.Euler(20f, 0f, 0f));
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = MeshFactory.Plane(60f, 60f);
        floor.Material = new Material("Floor", new Color(0.5f, 0.5f, 0.48f));

        var boxMesh = MeshFactory.Box(Vector3.One);
        for (var i = 0; i < BoxCount; i++)
        {
            var box = new SceneObject($"Box {i}");
            var x = i % 20;
            var z = i / 20;
            // Box 47 is column 7 of row 2, so it lands at x -4, z 3.2; 300 boxes fill 15 rows of
            // 20, centred on x 0. The y value is half the scaled height, which keeps the foot on
            // the floor: 47 % 3 is 2, giving centre 1.7 and scale 3.4. Change it together with
            // LocalScale.
            box.Transform.Position = new Vector3((x - 9.5f) * 1.6f, 0.5f + (i % 3) * 0.6f, z * 1.6f);
            box.Transform.Rotation = Rotation.Euler(0f, random.Range(0f, 90f), 0f);
            box.Transform.LocalScale = new Vector3(1f, 1f + (i % 3) * 1.2f, 1f);
            var renderer = box.AddComponent<MeshRenderer>();
            renderer.Mesh = boxMesh;
            renderer.Material = new Material("Box", new Color(random.Range(0.2f, 1f), random.Range(0.2f, 1f), random.Range(0.2f, 1f)));
        }

        var body = DemoScene.BodyMesh();
        for (var i = 0; i < BodyCount; i++)
        {
            var walker = new SceneObject($"Body {i}");
            var renderer = walker.AddComponent<MeshRenderer>();
            renderer.Mesh = body;
            // Red rises and blue falls with the index, ending at 0.86 and 0.35 for the last body;
            // red would pass 1 from index 14 on.
            renderer.Material = new Material("Body", new Color(0.2f + 0.06f * i, 0.3f, 0.9f - 0.05f * i));
            var circle = walker.AddComponent<CircleWalker>();
            circle.Centre = new Vector3(0f, 0f, 4f);
            // Radii run from 3 to 8.5. Speed keeps its default for all bodies, so they stay 0.5
            // radians apart.
            circle.Radius = 3f + i * 0.5f;
            circle.Phase = i * 0.5f;
        }

        for (var i = 0; i < CanvasCount; i++)
            Panel(i, repaintEveryFrame && i == 0);
    }

    // A menu-like canvas of the UI toolkit: background, title, four labelled buttons and a changing counter.
    private static void Panel(int index, bool everyFrame)
    {
        var canvasObject = new SceneObject($"Panel {index}");
        var root = canvasObject.AddComponent<RectTransform>();
        root.SizeDelta = new Vector2(1000f, 600f);
        // At scale 0.003 a panel is 3 by 1.8 world units, so the step of 3.4 leaves 0.4 between
        // neighbours; odd panels hang 2 higher.
        canvasObject.Transform.Position = new Vector3((index - 2.5f) * 3.4f, 4.5f + (index % 2) * 2f, 2f);
        canvasObject.Transform.LocalScale = new Vector3(0.003f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = index;
        Child<Image>(root, Vector2.Zero, root.SizeDelta).Color = new Color(0.1f, 0.12f, 0.25f, 0.9f);
        var title = Child<Text>(root, new Vector2(0f, 220f), new Vector2(940f, 120f));
        title.Value = $"PANEL {index + 1}";
        title.FontSize = 96f;
        title.Alignment = TextAnchor.MiddleCenter;
        for (var row = 0; row < 4; row++)
        {
            // The rows centre on 90, 0, -90 and -180 with gaps of 20; a fifth, at -270, would
            // cover the counter.
            var button = Child<Image>(root, new Vector2(0f, 90f - row * 90f), new Vector2(880f, 70f));
            button.Color = new Color(0.25f, 0.4f, 0.8f);
            button.SceneObject.AddComponent<Button>().TargetGraphic = button;
            var label = Child<Text>(button.RectTransform, Vector2.Zero, new Vector2(860f, 70f));
            label.Value = $"Option {row + 1}";
            label.FontSize = 40f;
            label.Alignment = TextAnchor.MiddleCenter;
        }
        var counter = Child<Text>(root, new Vector2(0f, -260f), new Vector2(880f, 60f));
        counter.FontSize = 40f;
        counter.Alignment = TextAnchor.MiddleCenter;
        var ticker = canvasObject.AddComponent<PanelTicker>();
        ticker.Target = counter;
        ticker.EveryFrame = everyFrame;
    }

    private static T Child<T>(RectTransform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var rect = new SceneObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect.SceneObject.AddComponent<T>();
    }
}
