/*
 * Turns drags, wheel steps and normalized positions into a new anchored position for the content.
 * All three end in MoveContentTo, which holds disabled axes still, applies the clamp and reports a
 * real change. In a drag, OnBeginDrag records where pointer and content were, OnDrag measures from
 * that record and OnEndDrag closes it. Clamping and normalized values both rest on ContentBounds,
 * which gives the content's extent in the viewport's local space.
 */
using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport when it is dragged or scrolled: a drag carries the content
/// with the pointer, the wheel moves it by <see cref="ScrollSensitivity"/> units per step (up shows what is
/// above). Clamped movement keeps the content covering the viewport.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Pointer position in the viewport's local space when the drag began; fixed for the whole
    /// drag, like contentStartPosition.
    /// </summary>
    private Vector2 pointerStartLocal;
    private Vector2 contentStartPosition;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; null uses this object's own rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    public float ScrollSensitivity { get; set; } = 20f;

    public bool Dragging { get; private set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// Reading this can change the object: with no viewport set and no rectangle present, one is
    /// added.
    /// </summary>
    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Scroll position per axis, 0 (left, bottom) to 1 (right, top); 0 on an axis where the content fits.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set
        {
            // Each axis moves the content on its own, so one assignment can raise OnValueChanged
            // twice.
            SetNormalizedOn(0, value.X);
            SetNormalizedOn(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedOn(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedOn(1, value);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null || !IsActiveAndEnabled)
            return;
        // If the pointer cannot be mapped into the viewport, Dragging stays false and the later
        // drag events are ignored.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, CameraFor(eventData), out pointerStartLocal))
            return;
        contentStartPosition = Content.AnchoredPosition;
        Dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || eventData.Button != PointerButton.Left || Content is null || !IsActiveAndEnabled)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, CameraFor(eventData), out var local))
            return;
        // Measured from the start of the drag, not from the last event, so clamping adds up no
        // error. After a pull past the limit, the content moves again only once the pointer is
        // back where the limit was reached.
        var position = contentStartPosition + (local - pointerStartLocal);
        MoveContentTo(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (Content is null || !IsActiveAndEnabled)
            return;
        var delta = data.ScrollDelta;
        // Wheel up (+y) moves the content down, which shows what is above.
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel axis drives it. Vertical only, a scroll of (3,
        // 1) becomes (3, -1) after the flip, then (0, 3), which is 60 units at the default
        // sensitivity.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        MoveContentTo(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    private void MoveContentTo(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        // Runs after the axis locks, so it judges the move that is really left. The bounds are
        // measured at the current position, hence the difference as argument.
        if (MovementType == MovementType.Clamped)
            position += CalculateOffset(position - current);
        // A move that the clamp cancels in full ends here, without a redraw or an event.
        if (position == current)
            return;
        content.AnchoredPosition = position;
        content.GetComponentInParent<Canvas>()?.MarkChanged();
        // The normalized position is computed from the content's corners, so it must be read after
        // the new position is assigned.
        OnValueChanged.Invoke(NormalizedPosition);
    }

    // How far the content, moved by delta, must shift back so that no gap opens inside the viewport.
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var (min, max) = ContentBounds();
        min += delta;
        max += delta;
        var view = ViewRect.Rect;
        var offset = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var contentMin = axis == 0 ? min.X : min.Y;
            var contentMax = axis == 0 ? max.X : max.Y;
            var viewMin = axis == 0 ? view.X : view.Y;
            var viewMax = axis == 0 ? view.XMax : view.YMax;
            float shift;
            if (contentMax - contentMin <= viewMax - viewMin)
            {
                // Content that fits stays at its pivot's side of the viewport.
                var pivot = axis == 0 ? Content!.Pivot.X : Content!.Pivot.Y;
                var excess = (viewMax - viewMin) - (contentMax - contentMin);
                // The pivot shares out the free space. With a view of 0 to 100, content 60 high
                // and pivot 1, the excess is 40 and the content lies at 40 to 100, against the
                // top.
                var targetMin = viewMin + excess * pivot;
                shift = targetMin - contentMin;
            }
            else if (contentMin > viewMin)
            {
                // A gap at the left or bottom: content at 10 to 210 in a view of 0 to 100 shifts
                // by -10.
                shift = viewMin - contentMin;
            }
            else if (contentMax < viewMax)
            {
                // A gap at the right or top: content at -150 to 90 in a view of 0 to 100 shifts by
                // +10.
                shift = viewMax - contentMax;
            }
            else
            {
                shift = 0f;
            }
            if (axis == 0)
                offset.X = shift;
            else
                offset.Y = shift;
        }
        return offset;
    }

    // The content's rectangle in the viewport's local space.
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var view = ViewRect.Transform;
        // Starts inverted so that the first corner sets both ends. Rotated content is measured by
        // the box around its corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return (min, max);
    }

    private float NormalizedOn(int axis)
    {
        if (Content is null)
            return 0f;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        // Also keeps the division below from having a zero divisor.
        if (contentSize <= viewSize)
            return 0f;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? min.X : min.Y;
        // The hidden part before the view's start over the total hidden part. Content at -50 to
        // 250 in a view of 0 to 100 gives 50 / 200 = 0.25.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedOn(int axis, float value)
    {
        if (Content is null)
            return;
        var (min, max) = ContentBounds();
        var view = ViewRect.Rect;
        var contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        var viewSize = axis == 0 ? view.Width : view.Height;
        if (contentSize <= viewSize)
            return;
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? min.X : min.Y;
        // The inverse of NormalizedOn: 0.25 with 200 hidden units puts the content's start at -50.
        var wantedMin = viewMin - MathUtil.Clamp01(value) * (contentSize - viewSize);
        var position = Content.AnchoredPosition;
        // Content bounds are in viewport units; anchored positions in the content's parent units (the same under an unscaled viewport).
        if (axis == 0)
            position.X += wantedMin - contentMin;
        else
            position.Y += wantedMin - contentMin;
        // Goes through the common path, so a disabled axis ignores the new value.
        MoveContentTo(position);
    }

    /// <summary>
    /// Prefers the camera of the press, then that of the object under the pointer, then the parent
    /// canvas's.
    /// </summary>
    private Camera? CameraFor(PointerEventData eventData) =>
        eventData.PressEventCamera ?? eventData.EnterEventCamera ?? GetComponentInParent<Canvas>()?.EventCamera;
}
