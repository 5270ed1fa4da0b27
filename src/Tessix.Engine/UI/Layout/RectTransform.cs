using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// The rectangle of a user-interface object, placed relative to the rectangle of its parent: anchors are
/// fractions of the parent's rectangle, the pivot is the fraction of this rectangle that sits at the anchored
/// position, and the size delta is what the rectangle adds to the span of its anchors. It drives the x and y
/// of the object's local position (z and rotation are left alone); a local position written straight to the
/// transform is adopted as the new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector2 lastWritten;
    private Vector2 lastReference;
    private bool placed;

    /// <summary>Grows whenever this rectangle's own layout values change.</summary>
    public int Version { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>Where the pivot sits, relative to the anchor reference point in the parent's rectangle.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptExternalMove();
            return anchoredPosition;
        }
        set
        {
            AdoptExternalMove();
            Change(ref anchoredPosition, value);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            AnchoredPosition += offset * pivot;
        }
    }

    /// <summary>The parent's rectangle transform, if the parent object has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>This rectangle in its own local space: the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent is null ? sizeDelta : parent.Size * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Sets the size of one axis (0 = x, 1 = y) whatever the anchors are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = (anchorMax - anchorMin) * (ParentRect?.Size ?? Vector2.Zero);
        var delta = sizeDelta;
        if (axis == 0)
            delta.X = size - span.X;
        else
            delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    /// <summary>Fills the parent's rectangle exactly: anchors at its corners and no offsets.</summary>
    public void StretchToParent()
    {
        AdoptExternalMove();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Changed();
    }

    /// <summary>
    /// The four corners in world space in the order bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        EnsurePlacedUpwards();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The world point at the rectangle's centre.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            EnsurePlacedUpwards();
            var c = Rect.Center;
            return Transform.TransformPoint(new Vector3(c.X, c.Y, 0f));
        }
    }

    /// <summary>Reparents under another rectangle and places this one in it by its anchors.</summary>
    public void SetParent(RectTransform? parent)
    {
        AdoptExternalMove();
        Transform.SetParent(parent?.Transform, worldPositionStays: false);
        Place();
        // Graphics below may now belong to another canvas.
        foreach (var graphic in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RefreshCanvas();
    }

    /// <summary>Writes the local x and y of this rectangle and of every rectangle below it.</summary>
    public void Place()
    {
        AdoptExternalMove();
        var reference = AnchorReference();
        var local = Transform.LocalPosition;
        var target = reference + anchoredPosition;
        if (local.X != target.X || local.Y != target.Y)
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        lastWritten = target;
        lastReference = reference;
        placed = true;
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponent<RectTransform>()?.Place();
    }

    protected override void Awake()
    {
        // A builder that already set layout values has placed the rectangle; one added to a positioned
        // object takes over the position the object already had.
        if (placed)
        {
            Place();
            return;
        }
        var local = Transform.LocalPosition;
        lastReference = AnchorReference();
        anchoredPosition = new Vector2(local.X, local.Y) - lastReference;
        lastWritten = new Vector2(local.X, local.Y);
        placed = true;
    }

    // The point in the parent's local space that the anchored position is measured from.
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null)
            return Vector2.Zero;
        var parentRect = parent.Rect;
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return parentRect.PointAt(anchorAtPivot);
    }

    private void AdoptExternalMove()
    {
        if (!placed)
            return;
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (xy != lastWritten)
        {
            anchoredPosition = xy - lastReference;
            lastWritten = xy;
        }
    }

    private void EnsurePlacedUpwards()
    {
        ParentRect?.EnsurePlacedUpwards();
        AdoptExternalMove();
        var reference = AnchorReference();
        if (!placed || reference != lastReference)
            PlaceSelf(reference);
    }

    private void PlaceSelf(Vector2 reference)
    {
        var local = Transform.LocalPosition;
        var target = reference + anchoredPosition;
        if (local.X != target.X || local.Y != target.Y)
            Transform.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        lastWritten = target;
        lastReference = reference;
        placed = true;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        AdoptExternalMove();
        field = value;
        Changed();
    }

    private void Changed()
    {
        Version++;
        Place();
    }
}
