using Tessix.Engine;
using Tessix.Engine.UI;

namespace Tessix.DemoRoom;

/// <summary>
/// Hides the rows of a scrolling list that are not wholly inside its viewport (the toolkit does not clip),
/// by fading each row's canvas group to nothing, which also keeps the pointer from hitting it.
/// </summary>
internal sealed class ListViewportCuller : Behaviour
{
    public ScrollRect? List { get; set; }

    protected override void LateUpdate()
    {
        if (List?.Content is not { } content)
            return;
        var view = List.ViewRect;
        var viewCorners = view.GetWorldCorners();
        var bottom = view.Transform.InverseTransformPoint(viewCorners[0]).Y;
        var top = view.Transform.InverseTransformPoint(viewCorners[1]).Y;
        foreach (var child in content.Transform.Children)
        {
            if (child.SceneObject.GetComponent<RectTransform>() is not { } row || child.SceneObject.GetComponent<CanvasGroup>() is not { } group)
                continue;
            var corners = row.GetWorldCorners();
            var rowBottom = view.Transform.InverseTransformPoint(corners[0]).Y;
            var rowTop = view.Transform.InverseTransformPoint(corners[1]).Y;
            var inside = rowBottom >= bottom - 0.5f && rowTop <= top + 0.5f;
            var alpha = inside ? 1f : 0f;
            if (group.Alpha != alpha)
                group.Alpha = alpha;
        }
    }
}
