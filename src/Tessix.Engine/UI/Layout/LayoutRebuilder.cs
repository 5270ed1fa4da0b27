namespace Tessix.Engine.UI;

/// <summary>Runs size fitters and layout groups over a hierarchy, parents first.</summary>
public static class LayoutRebuilder
{
    public static void Rebuild(RectTransform root) => Visit(root.SceneObject);

    private static void Visit(SceneObject node)
    {
        if (!node.ActiveInHierarchy)
            return;
        // Layout runs every frame: index loops keep it from allocating.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter)
                fitter.SetLayout();
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true } group)
                group.SetLayout();
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].SceneObject);
    }
}
