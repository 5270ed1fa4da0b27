using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>
/// Places the active children of its object. Groups lay out in the canvas's late update, parents before
/// children, so a nested group sees the size its parent gave it.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public abstract float PreferredWidth { get; }

    public abstract float PreferredHeight { get; }

    /// <summary>Sets the size and place of every child that takes part.</summary>
    public abstract void SetLayout();

    private readonly List<RectTransform> layoutChildren = [];

    /// <summary>The children that take part, in order; the list is reused by the next call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        layoutChildren.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<RectTransform>() is { } rect && LayoutUtility.TakesPart(rect))
                layoutChildren.Add(rect);
        }
        return layoutChildren;
    }

    /// <summary>0, 0.5 or 1 along x (axis 0) or down from the top (axis 1) for the child alignment.</summary>
    protected float AlignmentFraction(int axis) =>
        axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Puts a child with the given size so that its top-left corner is at (x, y) below this rectangle's top-left corner.</summary>
    protected void PlaceChild(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + size.X * pivot.X, -y - size.Y * (1f - pivot.Y));
    }

    protected override void Awake() => _ = RectTransform;
}
