/*
 * Tracks hover, press and selection for one control and turns them into a tint on its graphic. The
 * pointer and select handlers set a flag and call ApplyState, which maps CurrentSelectionState to
 * a color. OnEnable and OnDisable keep a list of enabled controls per host, and FindSelectable
 * scores that list to choose where a move goes. The selection itself belongs to the event system:
 * this class asks for changes there and records them in OnSelect and OnDeselect.
 */
using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// Base of the controls: it can be selected (by a press or by navigation), tints its target graphic by its
/// state (normal, highlighted while hovered or selected, pressed, disabled), and takes input only while it
/// and every canvas group above it are interactable. Move events select the next control in their direction.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    /// <summary>
    /// Kept per host, so navigation finds only controls of the same host.
    /// </summary>
    private static readonly HostLocal<List<Selectable>> enabledSelectables = new(() => []);

    private bool interactable = true;

    /// <summary>Every enabled control of the current host.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => enabledSelectables.Value;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            // A control that stops being interactable gives up the selection. The field is already
            // set by then, so state read during the deselect is the new one.
            if (!value && IsActiveAndEnabled && EventSystem.Current is { } events && events.CurrentSelectedObject == SceneObject)
                events.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic that takes the state tints.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Navigation Navigation { get; set; } = Navigation.Automatic;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>Interactable itself and not made non-interactable by a canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!interactable)
            return false;
        // Starts at this object, so a group on the control itself counts as well.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group)
                    continue;
                // Tested before IgnoreParentGroups: a group that ignores its parents still blocks
                // the controls below it when it is not interactable itself.
                if (!group.Interactable)
                    return false;
                // Ends the walk, so a blocking group further up has no effect on this control.
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }

    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order is the priority: a control disabled while held down shows as disabled, and
            // a pressed one shows as pressed even if also hovered.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown)
                return SelectionState.Pressed;
            if (HasSelection || IsPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this control the current event system's selection.</summary>
    public void Select()
    {
        // A request made while a selection change is under way is dropped, not queued.
        if (EventSystem.Current is { AlreadySelecting: false } events)
            events.SetSelectedGameObject(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (IsInteractable() && Navigation.Mode != NavigationMode.None)
            eventData.EventSystem.SetSelectedGameObject(SceneObject, eventData);
        // Set even when the control is not interactable; the state still reads as disabled,
        // because that is checked first.
        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        ApplyState();
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // An explicit target may be disabled, unlike one found by the search; the selection then
        // stays where it is.
        if (next is { IsActiveAndEnabled: true })
            eventData.SelectedObject = next.SceneObject;
    }

    public virtual Selectable? FindSelectableOnLeft() => Find(NavigationMode.Horizontal, Navigation.SelectOnLeft, -Vector3.UnitX);

    public virtual Selectable? FindSelectableOnRight() => Find(NavigationMode.Horizontal, Navigation.SelectOnRight, Vector3.UnitX);

    public virtual Selectable? FindSelectableOnUp() => Find(NavigationMode.Vertical, Navigation.SelectOnUp, Vector3.UnitY);

    public virtual Selectable? FindSelectableOnDown() => Find(NavigationMode.Vertical, Navigation.SelectOnDown, -Vector3.UnitY);

    /// <summary>
    /// The control that best lies in <paramref name="localDirection"/> (this control's space) from the edge
    /// of this one: most in line and nearest.
    /// </summary>
    public Selectable? FindSelectable(Vector3 localDirection)
    {
        var direction = VectorUtil.NormalizedOrZero(Transform.TransformDirection(localDirection));
        var rect = GetComponent<RectTransform>();
        // Distances start at the edge facing the direction, so a wide control does not favor
        // targets by its own center. Without a rectangle the position is used.
        var from = rect is null ? Transform.Position : Transform.TransformPoint(EdgePoint(rect.Rect, localDirection));
        Selectable? best = null;
        var bestScore = 0f;
        foreach (var other in enabledSelectables.Get(Host))
        {
            if (other == this || !other.IsInteractable() || other.Navigation.Mode == NavigationMode.None)
                continue;
            var center = other.GetComponent<RectTransform>()?.WorldCenter ?? other.Transform.Position;
            var toOther = center - from;
            var dot = Vector3.Dot(direction, toOther);
            // Drops whatever lies behind or exactly sideways, and a target at the starting point
            // itself, which would divide by zero below.
            if (dot <= 0f)
                continue;
            // Equals the cosine of the angle divided by the distance. Going right, a target at
            // (10, 0) scores 10 / 100 = 0.1, while one at (4, 4) scores 4 / 32 = 0.125 and wins.
            // On a tie the control enabled earlier is kept.
            var score = dot / toOther.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = other;
            }
        }
        return best;
    }

    protected override void OnEnable()
    {
        enabledSelectables.Get(Host).Add(this);
        ApplyState();
    }

    protected override void OnDisable()
    {
        enabledSelectables.Get(Host).Remove(this);
        // Cleared here so that a control enabled again does not come back hovered, pressed or
        // selected.
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        // Written directly because ApplyState skips a control that is not active and enabled.
        if (TargetGraphic is { IsDestroyed: false } graphic)
            graphic.TintColor = Colors.Normal;
    }

    // Canvas groups change without telling the controls below them, so the tint is refreshed every frame.
    protected override void LateUpdate() => ApplyState();

    /// <summary>Tints the target graphic for the current state.</summary>
    protected void ApplyState()
    {
        if (TargetGraphic is not { IsDestroyed: false } graphic || !IsActiveAndEnabled)
            return;
        graphic.TintColor = CurrentSelectionState switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
    }

    private Selectable? Find(NavigationMode axisMode, Selectable? explicitTarget, Vector3 direction)
    {
        var mode = Navigation.Mode;
        // An explicit direction without a target gives null; there is no fallback to the search.
        if (mode == NavigationMode.Explicit)
            return explicitTarget;
        // A one-axis mode answers only its own axis: in Horizontal mode, up and down give null.
        if (mode == NavigationMode.Automatic || mode == axisMode)
            return FindSelectable(direction);
        return null;
    }

    private static Vector3 EdgePoint(Rect rect, Vector3 direction)
    {
        var d = new Vector2(direction.X, direction.Y);
        // A zero direction has no edge and would divide by zero below.
        if (d == Vector2.Zero)
            return Vector3.Zero;
        // Scales the larger component to 1 so that the point lands on the border. For a 100 by 40
        // rectangle centered on the origin, (0.5, 0.25) becomes (1, 0.5) and gives (50, 10).
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var point = rect.Center + new Vector2(rect.Width * d.X * 0.5f, rect.Height * d.Y * 0.5f);
        return new Vector3(point.X, point.Y, 0f);
    }
}
