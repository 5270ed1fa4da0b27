/*
 * Provides the scene that the UI tests share and the calls that drive it. The constructor sets up
 * host, scripted input, camera, canvas and event system; the Create methods add rectangles and
 * controls under a parent, and the Record methods attach recorders that write to the one Events
 * list. The pointer methods change the scripted input and then step the host a frame, so their
 * effects can be checked on return. Changes made directly on Input need a Step of their own.
 */
using System.Numerics;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

/// <summary>
/// A headless host with a camera at (0, 0, −10) looking along +z at an 800×600 world-space canvas (scaled to
/// 8×6 world units) centred on the origin, an event system with the desktop mouse module, and a scripted
/// input source to drive it.
/// </summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// Simulated seconds per step, passed to the host as a fixed value so that results don't depend
    /// on how fast the test runs.
    /// </summary>
    public const float Frame = 1f / 60f;

    public UiScene()
    {
        // The random file name keeps preferences from leaking between tests, and the fixed seed
        // makes random values repeat from run to run.
        Host = new EngineHost(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"), RandomSeed = 1 });
        Input = ScriptedUIInput.Install(Host);

        var cameraObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        // Must be set before CreateCanvas, which reads Camera for the canvas's WorldCamera and
        // would otherwise store null.
        Camera = cameraObject.AddComponent<Camera>();

        Canvas = CreateCanvas("Canvas", Vector3.Zero);

        var events = new SceneObject("EventSystem");
        EventSystem = events.AddComponent<EventSystem>();
        Module = events.AddComponent<DesktopMouseInputModule>();
    }

    public EngineHost Host { get; }

    public ScriptedUIInput Input { get; }

    public Camera Camera { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public DesktopMouseInputModule Module { get; }

    /// <summary>
    /// One list for all recorders, so the order of events across different objects is kept. It is
    /// never emptied here; a test clears it when it wants a fresh start.
    /// </summary>
    public List<string> Events { get; } = [];

    public Canvas CreateCanvas(string name, Vector3 position)
    {
        var canvasObject = new SceneObject(name);
        var rect = canvasObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(800f, 600f);
        canvasObject.Transform.Position = position;
        // Scales all three axes: 100 canvas units are one world unit, and 800×600 becomes 8×6.
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.WorldCamera = Camera;
        canvasObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A child rectangle at an anchored position (from the parent's centre) with a size.</summary>
    public RectTransform CreateRect(string name, Component parent, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        var rect = node.AddComponent<RectTransform>();
        // The parent is set first, because the size and position that follow are measured against
        // it.
        rect.SetParent(parent.GetComponent<RectTransform>());
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public Image CreateImage(string name, Component parent, Vector2 position, Vector2 size)
    {
        var rect = CreateRect(name, parent, position, size);
        return rect.SceneObject.AddComponent<Image>();
    }

    public Button CreateButton(string name, Component parent, Vector2 position, Vector2 size)
    {
        var image = CreateImage(name, parent, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        // Button and image sit on the same object, so the image that the pointer hits is also the
        // one the button uses as its target graphic.
        button.TargetGraphic = image;
        return button;
    }

    public EventRecorder Record(Component target) => Record(target.SceneObject);

    public EventRecorder Record(SceneObject target)
    {
        var recorder = target.AddComponent<EventRecorder>();
        recorder.Log = Events;
        return recorder;
    }

    public DragRecorder RecordDrags(Component target)
    {
        var recorder = target.SceneObject.AddComponent<DragRecorder>();
        recorder.Log = Events;
        return recorder;
    }

    public DropRecorder RecordDrops(Component target)
    {
        var recorder = target.SceneObject.AddComponent<DropRecorder>();
        recorder.Log = Events;
        return recorder;
    }

    /// <summary>The screen point over the centre of a rectangle (or a point in its normalised space).</summary>
    public Vector2 ScreenPointOf(Component target, Vector2? normalized = null)
    {
        // Goes from normalised to local, world and then screen space, so the result holds for
        // moved, scaled or rotated rectangles. The target must have a RectTransform.
        var rect = target.GetComponent<RectTransform>()!;
        // On a 200×100 rectangle with a central pivot, (0.5, 0.2) is the local point (0, −30). The
        // default is the centre wherever the pivot lies.
        var local = rect.Rect.PointAt(normalized ?? new Vector2(0.5f));
        var world = rect.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
        var screen = Camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(Frame);
    }

    /// <summary>
    /// The point is worked out once, at the call; a target that moves later isn't followed.
    /// </summary>
    public void MoveTo(Component target) => MoveTo(ScreenPointOf(target));

    public void MoveTo(Vector2 screenPoint)
    {
        Input.MoveMouse(screenPoint);
        Step();
    }

    /// <summary>
    /// The button stays down until Release, so moves made in between can become a drag.
    /// </summary>
    public void Press()
    {
        Input.PressMouse();
        Step();
    }

    public void Release()
    {
        Input.ReleaseMouse();
        Step();
    }

    /// <summary>Moves over the target, then presses and releases on later frames.</summary>
    public void Click(Component target)
    {
        MoveTo(target);
        Press();
        Release();
    }

    public void Dispose() => Host.Dispose();
}
