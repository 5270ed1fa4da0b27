namespace Tessix.Engine.UI;

/// <summary>Runs size fitters and layout groups over a hierarchy, parents first.</summary>
public static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root) => Visit(root.SceneObject);

    private static void Visit(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
            return;
        foreach (var fitter in node.GetComponents<ContentSizeFitter>())
        {
            if (fitter.IsActiveAndEnabled)
                fitter.SetLayout();
        }
        foreach (var group in node.GetComponents<LayoutGroup>())
        {
            if (group.IsActiveAndEnabled)
                group.SetLayout();
        }
        foreach (var child in node.Transform.Children)
            Visit(child.SceneObject);
    }
}
