/*
 * Lines children up along one axis and sizes and aligns them one by one across it. SetLayout first
 * gathers the sizes along the axis, as the spare room depends on their sum, then spreads that room
 * over the children or turns it into a starting offset, and finally places them. PreferredAlong
 * answers the opposite question, how much room the children want, with the same measuring rule, so
 * parent groups and size fitters can ask before layout.
 */
using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>A row or a column of children with spacing between them.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly int axis;

    // The children's sizes along the axis; kept, as layout runs every frame.
    private float[] along = [];

    protected HorizontalOrVerticalLayoutGroup(int axis) => this.axis = axis;

    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths (else it keeps them).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>The group sets its children's heights (else it keeps them).</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Controlled children share out the spare width.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Controlled children share out the spare height.</summary>
    public bool ChildForceExpandHeight { get; set; }

    public override float PreferredWidth => PreferredAlong(0);

    public override float PreferredHeight => PreferredAlong(1);

    public override void SetLayout()
    {
        var children = LayoutChildren();
        var size = RectTransform.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var across = 1 - axis;
        // The buffer only grows, so it can be longer than the child list; entries past
        // children.Count are stale and must not be read.
        if (along.Length < children.Count)
            along = new float[children.Count];
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            along[i] = Controls(axis) ? LayoutUtility.GetPreferredSize(children[i], axis) : Current(children[i], axis);
            total += along[i];
        }
        total += Spacing * Math.Max(0, children.Count - 1);
        var innerAlong = Pick(inner, axis);
        var spare = innerAlong - total;
        var start = 0f;
        // In a row, an inner width of 300 with children of 80 and 100 and spacing 20 leaves 100
        // spare: expanding makes them 130 and 150, while centring without expanding starts them at
        // 50. When the spare is zero or negative, sizes stay and the children run over the far
        // end.
        if (spare > 0f && Controls(axis) && Expands(axis) && children.Count > 0)
        {
            for (var i = 0; i < children.Count; i++)
                along[i] += spare / children.Count;
        }
        else if (spare > 0f)
        {
            start = spare * AlignmentFraction(axis);
        }

        var position = start;
        var innerAcross = Pick(inner, across);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            float acrossSize;
            if (!Controls(across))
                acrossSize = Current(child, across);
            else if (Expands(across))
                acrossSize = innerAcross;
            else
                acrossSize = MathF.Min(LayoutUtility.GetPreferredSize(child, across), innerAcross);
            // A child larger than the inner area, possible when it keeps its own size, starts at
            // the padding instead of sticking out before it.
            var acrossOffset = MathF.Max(0f, innerAcross - acrossSize) * AlignmentFraction(across);
            var childSize = axis == 0 ? new Vector2(along[i], acrossSize) : new Vector2(acrossSize, along[i]);
            if (axis == 0)
                PlaceChild(child, Padding.Left + position, Padding.Top + acrossOffset, childSize);
            else
                PlaceChild(child, Padding.Left + acrossOffset, Padding.Top + position, childSize);
            position += along[i] + Spacing;
        }
    }

    private float PreferredAlong(int sizeAxis)
    {
        var children = LayoutChildren();
        var padding = sizeAxis == 0 ? Padding.Horizontal : Padding.Vertical;
        var result = 0f;
        foreach (var child in children)
        {
            var childSize = Controls(sizeAxis) ? LayoutUtility.GetPreferredSize(child, sizeAxis) : Current(child, sizeAxis);
            // Sizes add up along the axis, but across it the largest child decides: widths of 80
            // and 100 with spacing 20 want 200 in a row and 100 in a column, before padding.
            result = sizeAxis == axis ? result + childSize : MathF.Max(result, childSize);
        }
        if (sizeAxis == axis)
            result += Spacing * Math.Max(0, children.Count - 1);
        return result + padding;
    }

    private bool Controls(int a) => a == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int a) => a == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private static float Current(RectTransform child, int a) => a == 0 ? child.Size.X : child.Size.Y;

    private static float Pick(Vector2 v, int a) => a == 0 ? v.X : v.Y;
}
