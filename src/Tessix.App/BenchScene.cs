/*
 * Builds a fixed scene in one call on the current host: camera, light and floor, then a grid of
 * boxes, a ring of walking bodies and a row of text panels. Boxes share one mesh and bodies
 * another, while each object gets a material of its own. Nothing is returned; after Build, the
 * CircleWalker and PanelTicker components carry the scene's changes from frame to frame.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace Tessix.App;

/// <summary>
/// The load the arena puts on the backend: 300 boxes, 12 capsule bodies walking in circles and 6 canvases,
/// each changing its text once a second (a timer); with <c>repaintEveryFrame</c> the first one changes every frame.
/// </summary>
internal static class BenchScene
{
    public const int BoxCount = 300;
    public const int BodyCount = 12;
    public const int CanvasCount = 6;

    public static void Build(bool repaintEveryFrame)
    {
        // Needs a current host. Each box takes four draws from its random source, an angle and
        // then three colour channels, so an extra draw in the box loop shifts the values of the
        // boxes after it.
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
            // Lays the boxes out in 20 columns and 15 rows. Box 47 is column 7, row 2, so it
            // stands at x = (7 - 9.5) * 1.6 = -4 and z = 3.2.
            var x = i % 20;
            var z = i / 20;
            box.Transform.Position = new Vector3((x - 9.5f) * 1.6f, 0.5f + (i % 3) * 0.6f, z * 1.6f);
            box.Transform.Rotation = Rotation.Euler(0f, random.Range(0f, 90f), 0f);
            // The y scale is twice the y position in all three cases (0.5 and 1, 1.1 and 2.2, 1.7
            // and 3.4), so change both together to keep the boxes standing at one level.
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
            renderer.Material = new Material("Body", new Color(0.2f + 0.06f * i, 0.3f, 0.9f - 0.05f * i));
            var circle = walker.AddComponent<CircleWalker>();
            circle.Centre = new Vector3(0f, 0f, 4f);
            // Radii run from 3 to 8.5 and phases from 0 to 5.5, so no two walkers share a circle
            // or a phase.
            circle.Radius = 3f + i * 0.5f;
            circle.Phase = i * 0.5f;
        }

        for (var i = 0; i < CanvasCount; i++)
        {
            var panelObject = new SceneObject($"Panel {i}");
            // A panel is 1000 * 0.003 = 3 wide and centres are 3.4 apart, which leaves a gap of
            // 0.4 between neighbours.
            panelObject.Transform.Position = new Vector3((i - 2.5f) * 3.4f, 4.5f + (i % 2) * 2f, 2f);
            var panel = panelObject.AddComponent<PanelCanvas>();
            panel.Size = new Vector2(1000f, 600f);
            panel.MetersPerUnit = 0.003f;
            panel.SortOrder = i;
            panel.AddImage(Vector2.Zero, panel.Size, new Color(0.1f, 0.12f, 0.25f, 0.9f));
            panel.AddText(new Vector2(30f, 420f), new Vector2(940f, 150f), $"PANEL {i + 1}", 110f, Color.White, bold: true);
            for (var row = 0; row < 4; row++)
                panel.AddImage(new Vector2(60f, 60f + row * 90f), new Vector2(880f, 70f), new Color(0.25f, 0.4f, 0.8f));
            // Sits over the lowest of the four bars. It starts empty and PanelTicker fills it on
            // its first update, using the index that AddText returned.
            var counter = panel.AddText(new Vector2(60f, 60f), new Vector2(880f, 70f), "", 48f, Color.White);
            var ticker = panelObject.AddComponent<PanelTicker>();
            ticker.Panel = panel;
            ticker.TextIndex = counter;
            ticker.EveryFrame = i == 0 && repaintEveryFrame;
        }
    }
}
