using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// Everything the event system knows about one pointer (one mouse button, or a ray pointer): where it is
/// and how it moved, what it hits now and hit at the press, what it has entered, pressed and is dragging,
/// and the click count. Input modules keep one record per pointer id and update it every frame. Made for
/// inheritance: a ray pointer adds its world-space ray.
/// </summary>
public class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    private SceneObject? pointerPress;

    /// <summary>Screen position in pixels, bottom-left origin.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Position at the last press.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>The first valid hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The hit at the last press.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The object the pointer is over, as last sent enter events.</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>Every object that has been sent enter and not yet exit, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = [];

    /// <summary>The object that took the press (its pointer-down handler, or its click handler); keeps the previous one in <see cref="LastPress"/>.</summary>
    public SceneObject? PointerPress
    {
        get => pointerPress;
        set
        {
            if (pointerPress == value)
                return;
            LastPress = pointerPress;
            pointerPress = value;
        }
    }

    /// <summary>The object actually hit at the press, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that was pressed before the current one: a second press on it counts towards a double click.</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The drag handler under the press, dragging or waiting for the threshold.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool EligibleForClick { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public int ClickCount { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    public bool Dragging { get; set; }

    public PointerButton Button { get; set; }

    public int PointerId { get; set; }

    /// <summary>The camera of the ray caster that found the current hit.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the ray caster that found the hit at the press.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public virtual bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    /// <summary>A world-space ray for ray casters that cast along it instead of through the screen point; none for a plain pointer.</summary>
    public virtual bool TryGetWorldRay(out Ray ray)
    {
        ray = default;
        return false;
    }

    public override string ToString() =>
        $"pointer {PointerId} ({Button}) at {Position}, over {PointerCurrentRaycast}, pressed {PointerPress?.Name ?? "-"}, dragging {Dragging}";
}
