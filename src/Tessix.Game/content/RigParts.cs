using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Input;

namespace TessixLobby.Content;

/// <summary>The pieces the rig templates share: tracking space, head camera, hand anchors, models and the laser.</summary>
internal static class RigParts
{
    /// <summary>The tracking space's height above the rig's root: the eye level of a seated or standing user.</summary>
    public const float EyeHeight = 1.6f;

    // As far as the menu window, where the desktop headset aims through the cursor; the pointer module shortens it to what it hits.
    public const float LaserLength = 3f;

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static SceneObject TrackingSpace(SceneObject root) => Child(root, "TrackingSpace", new Vector3(0f, EyeHeight, 0f));

    /// <summary>The head: a camera on the centre-eye pose, with the ears.</summary>
    public static Camera HeadCamera(SceneObject trackingSpace, string name = "CenterEyeAnchor")
    {
        var head = Child(trackingSpace, name);
        head.Tag = Camera.MainCameraTag;
        head.AddComponent<TrackedPoseDriver>().Pose = TrackedPose.Head;
        var camera = head.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.02f;
        head.AddComponent<AudioListener>();
        return camera;
    }

    /// <summary>An anchor on one hand's controller pose; its children hide while that hand has no controller.</summary>
    public static SceneObject HandAnchor(SceneObject trackingSpace, string name, TrackedPose pose)
    {
        var anchor = Child(trackingSpace, name);
        anchor.AddComponent<TrackedPoseDriver>().Pose = pose;
        return anchor;
    }

    /// <summary>A hand controller: a dark grip with a light touchpad and a trigger, its front along +z.</summary>
    public static SceneObject ControllerModel(SceneObject parent, string name)
    {
        var model = Child(parent, name);
        Solid(model, "Body", MeshFactory.Box(new Vector3(0.035f, 0.025f, 0.11f)), new Vector3(0f, 0f, 0.01f), new Color(0.12f, 0.12f, 0.14f));
        var pad = Solid(model, "Touchpad", MeshFactory.Cylinder(0.014f, 0.004f), new Vector3(0f, 0.013f, 0.035f), new Color(0.7f, 0.7f, 0.74f));
        pad.Transform.LocalRotation = Quaternion.Identity;
        Solid(model, "Trigger", MeshFactory.Box(new Vector3(0.012f, 0.02f, 0.02f)), new Vector3(0f, -0.018f, 0.045f), new Color(0.25f, 0.25f, 0.3f));
        return model;
    }

    /// <summary>A thumbstick controller: a ring over a grip.</summary>
    public static SceneObject TouchModel(SceneObject parent, string name)
    {
        var model = Child(parent, name);
        Solid(model, "Grip", MeshFactory.Capsule(0.02f, 0.1f), new Vector3(0f, -0.03f, 0f), new Color(0.12f, 0.12f, 0.14f));
        Solid(model, "Ring", MeshFactory.Cylinder(0.045f, 0.01f), new Vector3(0f, 0.02f, 0.02f), new Color(0.2f, 0.2f, 0.24f));
        return model;
    }

    public static SceneObject HandModel(SceneObject parent, string name) =>
        Solid(parent, name, MeshFactory.Sphere(0.03f), new Vector3(0f, -0.03f, -0.05f), new Color(0.85f, 0.7f, 0.6f));

    /// <summary>
    /// The laser along the anchor's +z: a two-point line in its own space (the pointer input module moves the
    /// far point onto what it hits) with a reticle at the far end.
    /// </summary>
    public static SceneObject Laser(SceneObject anchor)
    {
        var laserObject = Child(anchor, "Laser");
        var line = laserObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, LaserLength)]);
        line.StartWidth = 0.006f;
        line.EndWidth = 0.003f;
        line.Material = new Material("Laser", Color.White) { Unlit = true };
        var reticle = Solid(anchor, "Reticle", MeshFactory.Sphere(0.012f, 12, 8), new Vector3(0f, 0f, LaserLength), new Color(1f, 1f, 1f, 0.8f));
        reticle.GetComponent<MeshRenderer>()!.Material.Unlit = true;
        var visual = laserObject.AddComponent<OVRLaserVisual>();
        visual.Reticle = reticle;
        return laserObject;
    }

    /// <summary>The notice canvas in front of the eyes, hidden until the input manager shows it.</summary>
    public static void MessageCanvas(SceneObject head)
    {
        var canvasObject = Child(head, OVRInputManager.MESSAGE_CANVAS_NAME, new Vector3(0f, -0.1f, 1.2f));
        canvasObject.Transform.LocalScale = new Vector3(0.001f);
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(600f, 120f);
        canvasObject.AddComponent<Canvas>().SortingOrder = 100;
        var textObject = Child(canvasObject, OVRInputManager.MESSAGE_TEXT_NAME);
        var rect = textObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600f, 120f);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 48f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Tessix.Engine.Color(1f, 0.45f, 0.35f);
        head.AddComponent<OVRInputManager>();
    }

    /// <summary>The front-facing warning below the line of sight, hidden until the warning shows it.</summary>
    public static void FrontFacingWarning(SceneObject head)
    {
        var canvasObject = Child(head, "FrontFacingCanvas", new Vector3(0f, -0.35f, 1.4f));
        canvasObject.Transform.LocalScale = new Vector3(0.001f);
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(900f, 110f);
        canvasObject.AddComponent<Canvas>().SortingOrder = 90;
        var textObject = Child(canvasObject, "FrontFacingText");
        textObject.AddComponent<RectTransform>().SizeDelta = new Vector2(900f, 110f);
        var text = textObject.AddComponent<Text>();
        text.Value = "Front-facing mode: keep facing forward and turn with the touchpad";
        text.FontSize = 36f;
        text.Wrap = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.8f, 0.3f);
        canvasObject.SetActive(false);
        head.AddComponent<FrontFacingWarning>().FrontFacingCanvas = canvasObject;
    }

    public static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var solid = Child(parent, name, localPosition);
        var renderer = solid.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, color);
        return solid;
    }
}
