/*
 * Checks that a ScrollRect moves its content by wheel, by drag and by normalized position, and
 * keeps it within its ends. The constructor builds the list and steps one frame, so every test
 * starts at the top with the rows laid out. AnchoredPosition.Y of the content is then the distance
 * scrolled: 0 at the top, 500 − 200 = 300 at the bottom.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    // A 200x200 viewport showing the top of a 200x500 list of ten 50-high rows.
    public ScrollRectTests()
    {
        var view = scene.CreateImage("View", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = scene.CreateRect("Content", view, Vector2.Zero, new Vector2(0f, 500f));
        // These anchors span the parent's top edge, so the width is the parent's 200 plus a
        // SizeDelta.X of 0. Size and position are set again below because they are measured
        // against the anchors.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 500f);
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 10; i++)
            scene.CreateImage($"Row{i}", content, Vector2.Zero, new Vector2(200f, 50f));
        scroll.Content = content;
        scene.Step();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheWheelMovesTheContentAndStopsAtItsEnds()
    {
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        scene.MoveTo(scroll);

        scene.Input.Scroll(new Vector2(0f, -2f));
        scene.Step();
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);

        // At 20 units a notch this asks for 2000 more, but the content stops at 300.
        scene.Input.Scroll(new Vector2(0f, -100f));
        scene.Step();
        Assert.Equal(300f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scene.Input.Scroll(new Vector2(0f, 100f));
        scene.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        // One report for each of the three wheel steps, the two that hit an end included.
        Assert.Equal(3, reported.Count);
    }

    [Fact]
    public void ADragCarriesTheContentWithThePointer()
    {
        var start = scene.ScreenPointOf(scroll, new Vector2(0.5f, 0.2f));
        var halfView = scene.ScreenPointOf(scroll, new Vector2(0.5f, 0.7f)) - start;
        var dragStart = start + new Vector2(0f, 20f);

        scene.MoveTo(start);
        scene.Press();
        // This short move gets the drag going; only the next one, of half the view, is measured.
        scene.MoveTo(dragStart);
        scene.MoveTo(dragStart + halfView);
        scene.Release();

        // From where the drag began, half the viewport's height up: the content follows by 100 units.
        Assert.Equal(100f, content.AnchoredPosition.Y, 1);
        Assert.False(scroll.Dragging);
    }

    [Fact]
    public void NormalizedPositionsMoveTheContentAndAPressOnARowIsStillAClick()
    {
        // Half of the 300-unit range is 150, applied at once without a step.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150f, content.AnchoredPosition.Y, 3);

        // Row 4 covers 200 to 250 from the content's top, so at a scroll of 150 it shows 50 to 100
        // below the view's top and can be clicked.
        var row = content.Transform.GetChild(4).SceneObject;
        scene.Record(row);
        scene.Click(row.GetComponent<Image>()!);
        Assert.Contains("Row4:Click1", scene.Events);
    }
}
