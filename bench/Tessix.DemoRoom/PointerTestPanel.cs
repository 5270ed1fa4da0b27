using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;
using Tessix.Headset;
using TessixLobby.Content;
using TessixLobby.Core;
using TessixLobby.Pointer;

namespace Tessix.DemoRoom;

/// <summary>
/// The pointer test panel of the demo room, seen through the game's Oculus menu rig: the rig's head takes
/// the demo camera's place and its laser, driven by the desktop headset (the mouse aims the controller),
/// works a button, a toggle, a scrolling list and a text field. The demo's own menu gets the laser's ray
/// caster too, so the rig's event system can run the whole room.
/// </summary>
public static class PointerTestPanel
{
    public const string ButtonClickedLog = "Pointer test: button clicked";
    public const string ToggleLog = "Pointer test: toggle ";
    public const string ListItemLog = "Pointer test: list item ";
    public const string TextLog = "Pointer test: text ";
    public const string ListShowsLog = "Pointer test: list shows items ";

    /// <summary>Where the panel floats, seen from the demo camera: to the right of the room's objects.</summary>
    public static readonly Vector3 CameraSpaceCentre = new(2.35f, -0.27f, 3.1f);

    public const float MetresPerUnit = 0.0025f;
    public static readonly Vector2 Size = new(460f, 640f);

    /// <summary>The centre of the "Click me" button, in the panel's canvas units from its centre.</summary>
    public static readonly Vector2 ButtonCentre = new(0f, 190f);

    // A light panel: beside the demo's dark menu and sign it keeps the screenshot's contrast balanced for OCR.
    public static readonly Vector2 ToggleCentre = new(0f, 95f);
    public static readonly Vector2 ListCentre = new(0f, -55f);
    public static readonly Vector2 ListSize = new(380f, 210f);
    public static readonly Vector2 TextFieldCentre = new(0f, -215f);
    private const float RowHeight = 48f;
    private const float RowSpacing = 4f;

    /// <summary>The centre of the list's <paramref name="index"/>-th visible row place (0 at the top) while the list is not scrolled.</summary>
    public static Vector2 ListRowCentre(int index) =>
        new(ListCentre.X, ListCentre.Y + ListSize.Y * 0.5f - RowHeight * 0.5f - index * (RowHeight + RowSpacing));

    private static readonly Color panelColor = new(0.86f, 0.88f, 0.92f, 0.97f);
    private static readonly Color controlColor = new(0.25f, 0.45f, 0.85f);
    private static readonly Color fieldColor = new(0.98f, 0.98f, 0.99f);
    private static readonly Color ink = new(0.1f, 0.12f, 0.16f);

    /// <summary>Where the panel's centre is and how it is turned, for a viewer at <paramref name="eye"/> looking with <paramref name="look"/>.</summary>
    public static (Vector3 Centre, Quaternion Rotation) Pose(Vector3 eye, Quaternion look)
    {
        var centre = eye + Rotation.Rotate(look, CameraSpaceCentre);
        return (centre, Rotation.LookRotation(centre - eye, Rotation.Rotate(look, Vector3.UnitY)));
    }

    /// <summary>The world point of a point of the panel, in canvas units from its centre, for the demo camera's viewpoint.</summary>
    public static Vector3 WorldPoint(Vector2 canvasUnits)
    {
        var (centre, rotation) = Pose(DemoLayout.CameraPosition, Rotation.Euler(DemoLayout.CameraEuler));
        return centre + Rotation.Rotate(rotation, new Vector3(canvasUnits * MetresPerUnit, 0f));
    }

    /// <summary>Replaces <paramref name="demoCamera"/> with the menu rig at the same pose and builds the panel.</summary>
    public static Canvas Build(SceneObject demoCamera)
    {
        var host = EngineHost.Current;
        var eye = demoCamera.Transform.Position;
        var look = demoCamera.Transform.Rotation;
        var (centre, panelRotation) = Pose(eye, look);
        var distance = Vector3.Distance(eye, centre);

        // The laser aims at the point this far along the cursor ray; at the panels' distance it hits under the cursor.
        if (HeadsetSystem.Find(host) is null)
            HeadsetSystem.Install(host, new DesktopHeadsetSource(host, new InputStateDevices(host), new HeadsetOptions()) { AimDistance = distance });
        else if (HeadsetSystem.Find(host)!.Source is DesktopHeadsetSource desktop)
            desktop.AimDistance = distance;

        // The rig asks the game's input facade, which answers for the Oculus headsets.
        if (VRMain.Instance is null)
            new SceneObject("VRMain").AddComponent<VRMain>();
        RigTemplates.Register(host.Templates);
        var rig = host.Objects.Instantiate(host.Templates.Find(OVRRootTemplate.Name)!, eye, look);
        var trackingSpace = rig.Transform.Find("TrackingSpace")!;
        rig.Transform.Position = eye - Rotation.Rotate(look, trackingSpace.LocalPosition);
        demoCamera.SetActive(false);
        if (rig.GetComponentInChildren<EventSystem>() is { } rigEvents)
            EventSystem.Current = rigEvents;
        foreach (var other in Canvas.AllCanvases.ToArray())
        {
            if (other.GetComponent<GraphicRaycaster>() is { } raycaster and not ControllerOVRRaycaster && other.GetComponent<ControllerOVRRaycaster>() is null)
                other.SceneObject.AddComponent<ControllerOVRRaycaster>().IgnoreReversedGraphics = raycaster.IgnoreReversedGraphics;
        }

        var canvasObject = new SceneObject("Pointer Test Panel");
        var root = canvasObject.AddComponent<RectTransform>();
        root.SizeDelta = Size;
        canvasObject.Transform.SetPositionAndRotation(centre, panelRotation);
        canvasObject.Transform.LocalScale = new Vector3(MetresPerUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<ControllerOVRRaycaster>();

        Image(root, "Background", Vector2.Zero, Size, panelColor);
        Text(root, "Title", new Vector2(0f, 280f), new Vector2(420f, 60f), "POINTER TEST", 40f, TextAnchor.MiddleCenter, ink);
        var status = Text(root, "Status", new Vector2(0f, -285f), new Vector2(420f, 50f), "Point with the laser", 26f, TextAnchor.MiddleCenter, ink);

        var clicks = 0;
        var button = Button(root, "Click Button", ButtonCentre, new Vector2(380f, 80f), "Click me", 38f);
        button.OnClick.AddListener(() =>
        {
            clicks++;
            status.Value = $"Clicked {clicks}";
            Log.Info($"{ButtonClickedLog} ({clicks})");
        });

        // The whole row takes the laser, not only the box.
        var toggleRow = Image(root, "Toggle", ToggleCentre, new Vector2(380f, 70f), new Color(0.8f, 0.83f, 0.88f)).RectTransform;
        var toggle = toggleRow.SceneObject.AddComponent<Toggle>();
        var box = Image(toggleRow, "Box", new Vector2(-155f, 0f), new Vector2(60f, 60f), fieldColor);
        toggle.TargetGraphic = box;
        toggle.Graphic = Image(box.RectTransform, "Check", Vector2.Zero, new Vector2(40f, 40f), new Color(0.3f, 0.85f, 0.4f));
        var toggleLabel = Text(toggleRow, "Label", new Vector2(40f, 0f), new Vector2(300f, 70f), "Toggle", 34f, TextAnchor.MiddleLeft, ink);
        toggleLabel.RaycastTarget = false;
        toggle.OnValueChanged.AddListener(on =>
        {
            status.Value = on ? "Toggle on" : "Toggle off";
            Log.Info(ToggleLog + (on ? "on" : "off"));
        });

        List(root, status);

        var fieldBox = Image(root, "Text Field", TextFieldCentre, new Vector2(380f, 64f), fieldColor);
        var field = fieldBox.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = fieldBox;
        field.TextComponent = Text(fieldBox.RectTransform, "Text", Vector2.Zero, new Vector2(360f, 64f), "", 30f, TextAnchor.MiddleLeft, ink);
        field.TextComponent.RaycastTarget = false;
        var placeholder = Text(fieldBox.RectTransform, "Placeholder", Vector2.Zero, new Vector2(360f, 64f), "Type here...", 30f, TextAnchor.MiddleLeft, ink);
        placeholder.Color = new Color(0.55f, 0.57f, 0.62f);
        placeholder.RaycastTarget = false;
        field.Placeholder = placeholder;
        field.CharacterLimit = 20;
        field.OnEndEdit.AddListener(text =>
        {
            status.Value = $"Text: {text}";
            Log.Info(TextLog + "\"" + text + "\"");
        });
        return canvas;
    }

    // A list of twelve rows in a window of four that scrolls by dragging the laser or with the stick.
    private static void List(RectTransform root, Text status)
    {
        var frame = Image(root, "List", ListCentre, ListSize, new Color(0.74f, 0.77f, 0.83f));
        var scroll = frame.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 25f;
        var content = Rect(frame.RectTransform, "Content", Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (var i = 1; i <= 12; i++)
        {
            var row = Button(content, $"Item {i}", Vector2.Zero, new Vector2(380f, RowHeight), $"Item {i}", 28f, ink);
            row.SceneObject.AddComponent<CanvasGroup>();
            ((Image)row.TargetGraphic!).Color = i % 2 == 0 ? new Color(0.62f, 0.74f, 0.93f) : new Color(0.68f, 0.79f, 0.96f);
            var index = i;
            row.OnClick.AddListener(() =>
            {
                status.Value = $"Item {index}";
                Log.Info($"{ListItemLog}{index} clicked");
            });
        }
        var culler = frame.SceneObject.AddComponent<ListViewportCuller>();
        culler.List = scroll;
        culler.ShownLog = ListShowsLog;
    }

    private static Button Button(RectTransform parent, string name, Vector2 position, Vector2 size, string label, float fontSize, Color? labelColor = null)
    {
        var image = Image(parent, name, position, size, controlColor);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Text(image.RectTransform, "Label", Vector2.Zero, size, label, fontSize, TextAnchor.MiddleCenter, labelColor ?? Color.White).RaycastTarget = false;
        return button;
    }

    private static RectTransform Rect(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static Image Image(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Rect(parent, name, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Text Text(RectTransform parent, string name, Vector2 position, Vector2 size, string value, float fontSize, TextAnchor alignment, Color color)
    {
        var text = Rect(parent, name, position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }
}
