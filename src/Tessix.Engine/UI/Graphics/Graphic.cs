using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// Something drawn on a <see cref="Canvas"/>: it registers with the nearest canvas above it in
/// <see cref="OnEnable"/> and leaves in <see cref="OnDisable"/>. Its drawn colour is its own colour times
/// the tint of the control that owns it, with the alpha of every <see cref="CanvasGroup"/> above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;
    private Color tint = Color.White;
    private Canvas? canvas;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            MarkChanged();
        }
    }

    /// <summary>A multiplier applied by controls (highlighted, pressed, disabled tints); white by default.</summary>
    public Color TintColor
    {
        get => tint;
        set
        {
            if (tint == value)
                return;
            tint = value;
            MarkChanged();
        }
    }

    /// <summary>Whether pointer ray casts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this graphic is registered with, or null.</summary>
    public Canvas? Canvas => canvas;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Drawing order on the canvas, higher over lower; −1 when the graphic is not drawn.</summary>
    public int Depth => canvas is null ? -1 : canvas.DepthOf(this);

    /// <summary>The product of the canvas groups' alphas above this graphic.</summary>
    public float GroupAlpha
    {
        get
        {
            var alpha = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group)
                        continue;
                    alpha *= group.Alpha;
                    if (group.IgnoreParentGroups)
                        return alpha;
                }
                if (canvas is not null && t == canvas.Transform)
                    break;
            }
            return alpha;
        }
    }

    /// <summary>True when a canvas group above has faded this graphic out completely: it is not drawn.</summary>
    public bool IsCulled => GroupAlpha <= 0f;

    /// <summary>The colour to draw with: own colour, control tint and canvas-group alpha.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * tint;
            return c.WithAlpha(c.A * GroupAlpha);
        }
    }

    /// <summary>
    /// The graphic's own hit test: is <paramref name="screenPoint"/> inside its rectangle as seen by
    /// <paramref name="eventCamera"/>, with no canvas group above it refusing ray casts?
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera))
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group)
                    continue;
                if (!group.BlocksRaycasts)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }

    /// <summary>Tells the canvas that this graphic needs redrawing.</summary>
    public void MarkChanged() => canvas?.MarkChanged();

    /// <summary>Finds the canvas again, after this graphic or a canvas above it moved, appeared or went away.</summary>
    public void RefreshCanvas()
    {
        var found = IsActiveAndEnabled ? FindCanvas() : null;
        if (found == canvas)
            return;
        canvas?.Unregister(this);
        canvas = found;
        canvas?.Register(this);
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable() => RefreshCanvas();

    protected override void OnDisable()
    {
        canvas?.Unregister(this);
        canvas = null;
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<Canvas>();
            if (found is { IsActiveAndEnabled: true })
                return found;
        }
        return null;
    }
}
