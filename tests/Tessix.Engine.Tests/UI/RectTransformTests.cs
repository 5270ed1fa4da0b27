/*
 * Checks how RectTransform turns anchors, pivot, offsets and size into world corners, and how a
 * value written to one property shows in the others. Each test builds rectangles under the canvas
 * of a fresh UiScene, changes them and reads the result at once, with no frame stepped in between.
 * The canvas is scaled by 0.01, so 100 canvas units make one world unit in the expected corners.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The tolerance is a distance in world units, equal to 0.01 canvas units, and leaves room for
    /// the rounding that scaling and rotation bring.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void WorldCornersRunBottomLeftTopLeftTopRightBottomRight()
    {
        // 200x100 with its pivot at the bottom-left corner, anchored 50 right of the canvas centre.
        var rect = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(200f, 100f));
        rect.Pivot = Vector2.Zero;
        // The pivot corner lands at x = 50 and the far edge at 50 + 200 = 250, hence 0.5 and 2.5
        // in world units.
        rect.AnchoredPosition = new Vector2(50f, 0f);

        var corners = rect.GetWorldCorners();

        Near(new Vector3(0.5f, 0f, 0f), corners[0], "bottom-left");
        Near(new Vector3(0.5f, 1f, 0f), corners[1], "top-left");
        Near(new Vector3(2.5f, 1f, 0f), corners[2], "top-right");
        Near(new Vector3(2.5f, 0f, 0f), corners[3], "bottom-right");
    }

    [Fact]
    public void CornersFollowARotatedCanvas()
    {
        scene.Canvas.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var rect = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(200f, 100f));

        var corners = rect.GetWorldCorners();

        // Yawed right by 90 degrees the canvas's +x points along world −z.
        Near(new Vector3(0f, -0.5f, 1f), corners[0], "bottom-left");
        // Top-right is (1, 0.5) from the centre once scaled; the yaw turns that x of 1 into z = −1
        // and leaves y alone.
        Near(new Vector3(0f, 0.5f, -1f), corners[2], "top-right");
        Near(new Vector3(1f, 0f, 0f), RectTransformUtility.Normal(rect), "normal");
    }

    [Fact]
    public void StretchToParentFillsTheParentAndFollowsItsSize()
    {
        var panel = scene.CreateRect("Panel", scene.Canvas, new Vector2(100f, 0f), new Vector2(300f, 200f));
        var fill = scene.CreateRect("Fill", panel, new Vector2(7f, 7f), new Vector2(10f, 10f));

        fill.StretchToParent();

        Assert.Equal(panel.GetWorldCorners(), fill.GetWorldCorners());
        Assert.Equal(Vector2.Zero, fill.OffsetMin);
        Assert.Equal(Vector2.Zero, fill.OffsetMax);

        // Writes the parent only: fill's offsets stay zero, so its size has to follow without a
        // second StretchToParent.
        panel.SizeDelta = new Vector2(500f, 100f);
        Assert.Equal(new Vector2(500f, 100f), fill.Size);
        Assert.Equal(panel.GetWorldCorners(), fill.GetWorldCorners());
    }

    [Fact]
    public void OffsetsInsetAStretchedRectangle()
    {
        var panel = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(300f, 200f));
        var inner = scene.CreateRect("Inner", panel, Vector2.Zero, Vector2.Zero);
        inner.StretchToParent();

        inner.OffsetMin = new Vector2(10f, 20f);
        inner.OffsetMax = new Vector2(-30f, -40f);

        // Offsets run from the matching parent corners, so a negative OffsetMax insets: 300 − 10 −
        // 30 = 260 wide, 200 − 20 − 40 = 140 high.
        Assert.Equal(new Vector2(260f, 140f), inner.Size);
        var corners = inner.GetWorldCorners();
        Near(new Vector3(-1.4f, -0.8f, 0f), corners[0], "bottom-left");
        Near(new Vector3(1.2f, 0.6f, 0f), corners[2], "top-right");
    }

    [Fact]
    public void AnchorsAtTheTopRightKeepAChildInThatCornerWhenTheParentGrows()
    {
        var panel = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(200f, 200f));
        var badge = scene.CreateRect("Badge", panel, Vector2.Zero, new Vector2(20f, 20f));
        badge.AnchorMin = badge.AnchorMax = Vector2.One;
        // With anchors and pivot at (1, 1) and an anchored position of zero, the badge's top-right
        // corner lies on the panel's.
        badge.Pivot = Vector2.One;

        panel.SizeDelta = new Vector2(400f, 300f);

        Near(panel.GetWorldCorners()[2], badge.GetWorldCorners()[2], "top-right corners");
    }

    [Fact]
    public void ALocalPositionWrittenToTheTransformBecomesTheAnchoredPosition()
    {
        var rect = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(100f, 100f));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;

        rect.Transform.LocalPosition = new Vector3(-350f, -250f, 0f);

        // The canvas's bottom-left is at (−400, −300) in its own space.
        Assert.Equal(new Vector2(50f, 50f), rect.AnchoredPosition);
        // A new size must leave the pivot where it is, so the local position stays the same.
        rect.SizeDelta = new Vector2(50f, 50f);
        Assert.Equal(new Vector3(-350f, -250f, 0f), rect.Transform.LocalPosition);
    }
}
