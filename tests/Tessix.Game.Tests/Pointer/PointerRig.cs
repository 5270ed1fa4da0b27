using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Input;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Content;
using TessixLobby.Pointer;

namespace Tessix.Game.Tests.Pointer;

/// <summary>
/// A headless host with a scripted headset, a head camera at the origin looking along +z, a tracking space
/// at the origin, an event system with the controller pointer module and its laser, the ring template, and
/// a 2×1 m canvas (200×100 units) facing away from the head 2 m ahead, with the canvas ray caster.
/// </summary>
internal sealed class PointerRig : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly Vector3 CanvasPosition = new(0f, 0f, 2f);

    public PointerRig(EmulatedHeadset headset = EmulatedHeadset.Go, bool installUIInput = true)
    {
        Host = new EngineHost(new HostOptions
        {
            Name = "pointer-test",
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 1,
        });
        Devices = new ScriptedInput(Host);
        Headset = ScriptedHeadsetSource.For(headset);
        HeadsetSystem.Install(Host, Headset);
        if (installUIInput)
            UI = ScriptedUIInput.Install(Host);
        Host.Templates.Register(GazePointerRingTemplate.Create());

        var head = new SceneObject("Head") { Tag = Camera.MainCameraTag };
        Camera = head.AddComponent<Camera>();
        TrackingSpace = new SceneObject("TrackingSpace").Transform;
        Laser = new SceneObject("Laser").AddComponent<LineRenderer>();

        var events = new SceneObject("EventSystem");
        EventSystem = events.AddComponent<EventSystem>();
        Module = events.AddComponent<ControllerOVRInputModule>();
        Module.TrackingSpace = TrackingSpace;
        Module.LineRenderer = Laser;
        Module.RayTransform = head.Transform;

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
        canvasObject.Transform.Position = CanvasPosition;
        canvasObject.Transform.LocalScale = new Vector3(0.01f);
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.WorldCamera = Camera;
        Raycaster = canvasObject.AddComponent<ControllerOVRRaycaster>();
    }

    public EngineHost Host { get; }

    public ScriptedInput Devices { get; }

    public ScriptedHeadsetSource Headset { get; }

    public ScriptedUIInput? UI { get; }

    public Camera Camera { get; }

    public Transform TrackingSpace { get; }

    public LineRenderer Laser { get; }

    public EventSystem EventSystem { get; }

    public ControllerOVRInputModule Module { get; }

    public Canvas Canvas { get; }

    public ControllerOVRRaycaster Raycaster { get; }

    public List<string> Events { get; } = [];

    /// <summary>The controller that the ray comes from: the right-hand remote of the Go and Gear, the right Touch of the Rift.</summary>
    public ControllerId Hand => (Headset.State.Connected & ControllerId.RTrackedRemote) != 0 ? ControllerId.RTrackedRemote : ControllerId.RTouch;

    public RayPointerData Pointer => Module.RayPointers[PointerInputModule.MouseLeftId];

    /// <summary>An image on the canvas (or under <paramref name="parent"/>), centred at <paramref name="position"/> from the parent's centre, with a probe.</summary>
    public PointerProbe Target(string name, Vector2 position, Vector2 size, Component? parent = null)
    {
        var node = new SceneObject(name);
        var rect = node.AddComponent<RectTransform>();
        rect.SetParent((parent ?? Canvas).GetComponent<RectTransform>());
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        node.AddComponent<Image>();
        var probe = node.AddComponent<PointerProbe>();
        probe.Log = Events;
        return probe;
    }

    /// <summary>The world point of a point on the canvas, in canvas units from its centre.</summary>
    public Vector3 CanvasPoint(Vector2 units) => Canvas.Transform.TransformPoint(new Vector3(units, 0f));

    /// <summary>Points the hand controller (at <paramref name="from"/> in the tracking space) at a world point.</summary>
    public void Aim(Vector3 target, Vector3 from = default) =>
        Headset.Pose(Hand, Rotation.LookRotation(target - from, Vector3.UnitY), from);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(Frame);
    }

    public void Hold(ControllerButton button = ControllerButton.One) => Headset.Hold(Headset.State.Active == ControllerId.Touch ? ControllerId.LTouch : Hand, button);

    public void Release(ControllerButton button = ControllerButton.One) => Headset.Release(Headset.State.Active == ControllerId.Touch ? ControllerId.LTouch : Hand, button);

    /// <summary>A press on one frame and the release on the next.</summary>
    public void Click()
    {
        Hold();
        Step();
        Release();
        Step();
    }

    public void Dispose() => Host.Dispose();
}
