namespace Tessix.Engine.UI;

/// <summary>Preferred sizes as layout groups see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The size (axis 0 = width, 1 = height) an object asks for: a layout element's set value, else the
    /// largest of its other sizing components (texts, layout groups), else its current size.
    /// </summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
    {
        var element = rect.GetComponent<LayoutElement>();
        if (element is { IsActiveAndEnabled: true })
        {
            var set = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (set >= 0f)
                return set;
        }
        var found = false;
        var best = 0f;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement source || components[i].IsDestroyed || source is LayoutElement || source is Behaviour { IsActiveAndEnabled: false })
                continue;
            found = true;
            best = MathF.Max(best, axis == 0 ? source.PreferredWidth : source.PreferredHeight);
        }
        return found ? best : (axis == 0 ? rect.Size.X : rect.Size.Y);
    }

    /// <summary>Whether a layout group places this child.</summary>
    public static bool TakesPart(RectTransform child) =>
        child.SceneObject.ActiveInHierarchy && child.GetComponent<LayoutElement>() is not { IsActiveAndEnabled: true, IgnoreLayout: true };
}
