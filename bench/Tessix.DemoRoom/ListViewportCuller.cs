using Tessix.Engine;
using Tessix.Engine.UI;

namespace Tessix.DemoRoom;

/// <summary>
/// Hides the rows of a scrolling list that are not wholly inside its viewport (the toolkit does not clip),
/// by fading each row's canvas group to nothing, which also keeps the pointer from hitting it; logs which
/// rows show, and where the first of them is, whenever that changes.
/// </summary>
internal sealed class ListViewportCuller : Behaviour
{
    private (int First, int Last, int FirstCentre) shown = (-1, -1, 0);

    public ScrollRect? List { get; set; }

    /// <summary>
    /// Logged with the first and last row shown (counting from 1) and the first one's centre in list units up
    /// from the list's centre, as "... 3 to 6, item 3 at 78".
    /// </summary>
    public string ShownLog { get; set; } = "List shows items ";

    protected override void LateUpdate()
    {
        if (List?.Content is not { } content)
            return;
        var view = List.ViewRect;
        var viewCorners = view.GetWorldCorners();
        var bottom = view.Transform.InverseTransformPoint(viewCorners[0]).Y;
        var top = view.Transform.InverseTransformPoint(viewCorners[1]).Y;
        var (first, last, firstCentre) = (-1, -1, 0f);
        var index = 0;
        foreach (var child in content.Transform.Children)
        {
            index++;
            if (child.SceneObject.GetComponent<RectTransform>() is not { } row || child.SceneObject.GetComponent<CanvasGroup>() is not { } group)
                continue;
            var corners = row.GetWorldCorners();
            var rowBottom = view.Transform.InverseTransformPoint(corners[0]).Y;
            var rowTop = view.Transform.InverseTransformPoint(corners[1]).Y;
            var inside = rowBottom >= bottom - 0.5f && rowTop <= top + 0.5f;
            var alpha = inside ? 1f : 0f;
            if (group.Alpha != alpha)
                group.Alpha = alpha;
            if (inside)
            {
                if (first < 0)
                    (first, firstCentre) = (index, (rowBottom + rowTop) * 0.5f);
                last = index;
            }
        }
        var now = (first, last, (int)MathF.Round(firstCentre));
        if (now != shown)
        {
            shown = now;
            Log.Info($"{ShownLog}{first} to {last}, item {first} at {now.Item3}");
        }
    }
}
