/*
 * Checks where the layout components put and size child rectangles. Each test builds a parent
 * under the scene's canvas, adds a layout group and children, and steps the scene once so that the
 * layout runs before anything is measured. Placed turns a child's world corners into distances
 * from its parent's top-left corner, so expected values can be worked out by hand from padding,
 * spacing and sizes.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    // The rectangle of a child in its parent's space, as (left, top, width, height) from the parent's top-left corner.
    private static (float Left, float Top, float Width, float Height) Placed(RectTransform child)
    {
        // The child must have a parent rectangle. Corner 1 is read as top left and corner 3 as
        // bottom right; y grows upwards, so the top distance is taken down from YMax. Rounding to
        // three decimals lets the tuples be compared exactly.
        var parent = child.ParentRect!.Rect;
        var corners = child.GetWorldCorners();
        var parentTransform = child.ParentRect.Transform;
        var topLeft = parentTransform.InverseTransformPoint(corners[1]);
        var bottomRight = parentTransform.InverseTransformPoint(corners[3]);
        return (
            MathF.Round(topLeft.X - parent.X, 3),
            MathF.Round(parent.YMax - topLeft.Y, 3),
            MathF.Round(bottomRight.X - topLeft.X, 3),
            MathF.Round(topLeft.Y - bottomRight.Y, 3));
    }

    /// <summary>
    /// All children start at the same position, so any spread between them afterwards comes from
    /// the layout group.
    /// </summary>
    private RectTransform[] Children(RectTransform parent, int count, Vector2 size)
    {
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
            children[i] = scene.CreateRect($"Item{i}", parent, Vector2.Zero, size);
        return children;
    }

    [Fact]
    public void AVerticalListStacksItsChildrenFromTheTopWithPaddingAndSpacing()
    {
        var list = scene.CreateRect("List", scene.Canvas, Vector2.Zero, new Vector2(300f, 400f));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left 10, right 20, top 5 and bottom 0, which leaves children a width of
        // 300 - 10 - 20 = 270.
        group.Padding = new RectOffset(10f, 20f, 5f, 0f);
        group.Spacing = 4f;
        var items = Children(list, 3, new Vector2(50f, 30f));
        // This preferred height replaces the 30 of the item's own rectangle; the other two items
        // keep theirs.
        items[1].SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;

        scene.Step();

        Assert.Equal((10f, 5f, 270f, 30f), Placed(items[0]));
        // Each top is the previous top plus its height and the spacing: 5 + 30 + 4 = 39, then 39 +
        // 60 + 4 = 103. The preferred height of 133 counts two gaps of 4, not three.
        Assert.Equal((10f, 39f, 270f, 60f), Placed(items[1]));
        Assert.Equal((10f, 103f, 270f, 30f), Placed(items[2]));
        Assert.Equal(5f + 30f + 60f + 30f + 8f, group.PreferredHeight);
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlace()
    {
        var list = scene.CreateRect("List", scene.Canvas, Vector2.Zero, new Vector2(300f, 400f));
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        var items = Children(list, 3, new Vector2(50f, 30f));
        items[0].SceneObject.SetActive(false);
        items[1].SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // An ignored child must keep the position set by hand, so a recognisable one is given
        // before the step.
        items[1].AnchoredPosition = new Vector2(77f, 77f);

        scene.Step();

        Assert.Equal((0f, 0f, 300f, 30f), Placed(items[2]));
        Assert.Equal(new Vector2(77f, 77f), items[1].AnchoredPosition);
    }

    [Fact]
    public void AHorizontalRowCanCentreChildrenItDoesNotSize()
    {
        var row = scene.CreateRect("Row", scene.Canvas, Vector2.Zero, new Vector2(300f, 100f));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With both controls off the items keep their 50 × 20. The row's content is 50 + 10 + 50 =
        // 110 wide, so it starts at (300 - 110) / 2 = 95, the second item at 95 + 60 = 155, and
        // the top is (100 - 20) / 2 = 40.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10f;
        var items = Children(row, 2, new Vector2(50f, 20f));

        scene.Step();

        Assert.Equal((95f, 40f, 50f, 20f), Placed(items[0]));
        Assert.Equal((155f, 40f, 50f, 20f), Placed(items[1]));
    }

    /// <summary>
    /// The flexible grid fits three columns in 350, since 3 × 100 + 2 × 10 = 320 and a fourth would
    /// need 430. One fixed row puts all five tiles side by side, even though their 540 overflows
    /// the grid.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.FixedRowCount, 1, 5)]
    public void AGridFillsRowsFromTheTopLeft(GridConstraint constraint, int count, int columns)
    {
        var grid = scene.CreateRect("Maps", scene.Canvas, Vector2.Zero, new Vector2(350f, 400f));
        var group = grid.SceneObject.AddComponent<GridLayoutGroup>();
        group.CellSize = new Vector2(100f, 80f);
        group.Spacing = new Vector2(10f, 5f);
        group.Constraint = constraint;
        group.ConstraintCount = count;
        var tiles = Children(grid, 5, new Vector2(1f, 1f));

        scene.Step();

        // A column step is 100 + 10 and a row step 80 + 5, so with three columns tile 4 lands in
        // column 1 of row 1, at (110, 85). The cell size replaces the tiles' own 1 × 1.
        for (var i = 0; i < tiles.Length; i++)
            Assert.Equal((i % columns * 110f, i / columns * 85f, 100f, 80f), Placed(tiles[i]));
    }

    [Fact]
    public void AContentSizeFitterGrowsTheContentWithItsList()
    {
        var content = scene.CreateRect("Content", scene.Canvas, Vector2.Zero, new Vector2(200f, 10f));
        content.SceneObject.AddComponent<VerticalLayoutGroup>().Spacing = 10f;
        // Only the vertical fit is set, so the width stays 200 while the height becomes 4 × 40 + 3
        // × 10 = 190.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Children(content, 4, new Vector2(50f, 40f));

        scene.Step();
        Assert.Equal(new Vector2(200f, 190f), content.Size);

        // A child added later needs no explicit rebuild: the next step adds its 40 and one more
        // gap of 10, giving 240.
        scene.CreateRect("Late", content, Vector2.Zero, new Vector2(50f, 40f));
        scene.Step();
        Assert.Equal(240f, content.Size.Y);
    }

    [Fact]
    public void TextAsksForItsOwnHeightInAList()
    {
        var list = scene.CreateRect("List", scene.Canvas, Vector2.Zero, new Vector2(100f, 400f));
        list.SceneObject.AddComponent<VerticalLayoutGroup>();
        var label = scene.CreateRect("Label", list, Vector2.Zero, new Vector2(100f, 10f)).SceneObject.AddComponent<Text>();
        label.Metrics = new FixedAdvanceFontMetrics(1f, 2f);
        label.FontSize = 10f;
        label.Value = "one two three";

        scene.Step();

        Assert.Equal(2, label.Lines.Count);
        Assert.Equal(40f, label.RectTransform.Size.Y);
    }
}
