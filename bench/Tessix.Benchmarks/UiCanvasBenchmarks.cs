/*
 * Times a steady frame of a host that shows six world-placed canvases with eight labelled buttons
 * each. Setup installs scripted input, builds the camera, the canvases and the event system,
 * places the mouse once and runs five frames, so that first-time work is done before measuring.
 * MenuFrame then repeats the same step with nothing changed between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;

namespace Tessix.Benchmarks;

/// <summary>
/// A frame of a host showing menu-like canvases (six canvases of a vertical list of labelled buttons)
/// with the desktop mouse module resting over one of them: the steady state of a menu on screen.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBenchmarks
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions
        {
            Name = "ui",
            PreferencesPath = Path.Combine(Path.GetTempPath(), $"tessix-bench-{Guid.NewGuid()}.json"),
        });
        // The returned handle stands in for a real mouse; it is used once below, and the pointer
        // stays there for the whole run.
        var input = ScriptedUIInput.Install(host);
        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        for (var c = 0; c < 6; c++)
            BuildCanvas(camera, c);
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<DesktopMouseInputModule>();
        input.MoveMouse(new Vector2(640f, 360f));
        for (var i = 0; i < 5; i++)
            host.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MenuFrame() => host.Step(1f / 60f);

    private static void BuildCanvas(Camera camera, int index)
    {
        var canvasObject = new SceneObject($"Canvas {index}");
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(400f, 600f);
        // Centres the row on x = 0: indexes 0 to 5 land at -10.5, -6.3, -2.1, 2.1, 6.3 and 10.5.
        canvasObject.Transform.Position = new Vector3((index - 2.5f) * 4.2f, 0f, 0f);
        // At this scale 400 by 600 units become 4 by 6 in the world, so the 4.2 step leaves a gap
        // of 0.2 between canvases.
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvasObject.AddComponent<GraphicRaycaster>();
        var list = canvasObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 8f;
        // Eight buttons of 60 with seven gaps of 8 need 536 of the canvas's 600 units.
        for (var b = 0; b < 8; b++)
        {
            var buttonObject = new SceneObject($"Button {b}");
            var buttonRect = buttonObject.AddComponent<RectTransform>();
            buttonObject.Transform.SetParent(canvasObject.Transform, false);
            buttonRect.SizeDelta = new Vector2(360f, 60f);
            buttonObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.5f);
            buttonObject.AddComponent<Button>();
            var labelObject = new SceneObject("Label");
            labelObject.AddComponent<RectTransform>();
            labelObject.Transform.SetParent(buttonObject.Transform, false);
            var label = labelObject.AddComponent<Text>();
            label.Value = $"Button number {b}";
            label.FontSize = 28;
        }
    }
}
