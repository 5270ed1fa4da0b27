namespace Tessix.Engine.UI;

/// <summary>Sizes its own rectangle to what its layout group or text prefers (a scroll view's content).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    public void SetLayout()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null)
            return;
        if (HorizontalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(0, LayoutUtility.GetPreferredSize(rect, 0));
        if (VerticalFit == FitMode.PreferredSize)
            rect.SetSizeWithCurrentAnchors(1, LayoutUtility.GetPreferredSize(rect, 1));
    }
}
