using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// A world-space surface of user-interface graphics. Its object's <see cref="RectTransform"/> gives its size
/// in local units and its transform places it in the world (scale it down: one unit is usually one pixel of
/// the design). Graphics below it register here while enabled; their drawing depth is their order in the
/// hierarchy, first drawn lowest. Layout runs in late update, so what an update changes is placed before
/// the frame is drawn and before the next frame's pointer events.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly HostLocal<List<Canvas>> enabledCanvases = new(() => []);

    private readonly List<Graphic> graphics = [];
    private Dictionary<Graphic, int> depths = [];
    private Dictionary<Graphic, int> previousDepths = [];
    private bool depthsDirty = true;
    private int depthFrame = -1;
    private Camera? worldCamera;
    private int sortingOrder;
    private int placementSignature;

    /// <summary>The camera that turns screen points into rays for this canvas; null uses the main camera.</summary>
    public Camera? WorldCamera
    {
        get => worldCamera;
        set => worldCamera = value;
    }

    /// <summary>Higher orders are drawn over and hit before lower ones.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            MarkChanged();
        }
    }

    /// <summary>The camera used for events: the world camera, or the main camera without one.</summary>
    public Camera? EventCamera => worldCamera is { IsDestroyed: false, IsActiveAndEnabled: true } ? worldCamera : Camera.Main;

    /// <summary>Grows whenever something drawn on this canvas may have changed; a backend redraws only then.</summary>
    public int Version { get; private set; }

    /// <summary>The enabled graphics of this canvas, in the order they registered.</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Every enabled canvas of the current host, in the order they were enabled.</summary>
    public static IReadOnlyList<Canvas> AllCanvases => enabledCanvases.Value;

    /// <summary>Runs layout and refreshes depths of every enabled canvas now, instead of at late update.</summary>
    public static void ForceUpdateCanvases()
    {
        foreach (var canvas in enabledCanvases.Value.ToArray())
            canvas.UpdateCanvas();
    }

    /// <summary>Runs this canvas's layout and refreshes its drawing depths.</summary>
    public void UpdateCanvas()
    {
        LayoutRebuilder.Rebuild(RectTransform);
        // Rectangles whose parents changed size are placed now rather than when next read.
        RectTransform.Place();
        depthsDirty = true;
        RefreshDepths();
        var signature = PlacementSignature();
        if (signature != placementSignature)
        {
            placementSignature = signature;
            Version++;
        }
    }

    public void MarkChanged()
    {
        Version++;
        depthsDirty = true;
    }

    /// <summary>The drawing depth of a graphic of this canvas, or −1 when it is not drawn.</summary>
    public int DepthOf(Graphic graphic)
    {
        RefreshDepths();
        return depths.TryGetValue(graphic, out var depth) ? depth : -1;
    }

    internal void Register(Graphic graphic)
    {
        if (graphics.Contains(graphic))
            return;
        graphics.Add(graphic);
        MarkChanged();
    }

    internal void Unregister(Graphic graphic)
    {
        if (graphics.Remove(graphic))
            MarkChanged();
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        enabledCanvases.Get(Host).Add(this);
        // Graphics enabled before this canvas could not find it.
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>())
            graphic.RefreshCanvas();
        MarkChanged();
    }

    protected override void OnDisable()
    {
        enabledCanvases.Get(Host).Remove(this);
        foreach (var graphic in graphics.ToArray())
            graphic.RefreshCanvas();
        MarkChanged();
    }

    protected override void LateUpdate() => UpdateCanvas();

    // Depths follow the hierarchy, so they are recomputed when graphics change and at least once a frame
    // (sibling order changes are not announced).
    private void RefreshDepths()
    {
        var frame = Host.Time.FrameCount;
        if (!depthsDirty && depthFrame == frame)
            return;
        depthsDirty = false;
        depthFrame = frame;
        // Two dictionaries take turns so that a steady frame allocates nothing.
        (previousDepths, depths) = (depths, previousDepths);
        depths.Clear();
        var next = 0;
        Assign(SceneObject, ref next);
        if (DepthsChanged())
            Version++;
    }

    private bool DepthsChanged()
    {
        if (previousDepths.Count != depths.Count)
            return true;
        foreach (var (graphic, depth) in previousDepths)
        {
            if (!depths.TryGetValue(graphic, out var now) || now != depth)
                return true;
        }
        return false;
    }

    // Where and how big every graphic is relative to the canvas. Transform versions grow on every change
    // of a transform and of all its descendants, so a graphic's version minus the canvas's own changes
    // only when something between them moved; moving the whole canvas changes nothing drawn on it.
    private int PlacementSignature()
    {
        var hash = new HashCode();
        var canvasVersion = Transform.Version;
        foreach (var graphic in graphics)
        {
            hash.Add(graphic.Transform.Version - canvasVersion);
            hash.Add(graphic.RectTransform.Rect);
        }
        return hash.ToHashCode();
    }

    private void Assign(SceneObject node, ref int next)
    {
        if (!node.ActiveInHierarchy)
            return;
        // Index loops: the read-only list views would box an enumerator per object and frame.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.Canvas == this && graphic.IsActiveAndEnabled && !graphic.IsCulled)
                depths[graphic] = next++;
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var childObject = children[i].SceneObject;
            if (childObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                continue;
            Assign(childObject, ref next);
        }
    }
}
