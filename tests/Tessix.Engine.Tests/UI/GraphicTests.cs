/*
 * Checks how graphics register with their canvas, take depths, combine with canvas groups and
 * cause redraws. Depth doubles as a visibility mark: it counts up from 0 in hierarchy order and is
 * -1 for a graphic that is not drawn. Group settings flow down from parents into a graphic's
 * DrawColor and hit tests, and clicks confirm the effect from the outside. The canvas Version
 * stands for redraw requests, so tests compare it before and after a change.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void GraphicsRegisterWhileEnabledAndTakeDepthsInHierarchyOrder()
    {
        var back = scene.CreateImage("Back", scene.Canvas, Vector2.Zero, new Vector2(100f, 100f));
        var child = scene.CreateImage("Child", back, Vector2.Zero, new Vector2(50f, 50f));
        var front = scene.CreateImage("Front", scene.Canvas, Vector2.Zero, new Vector2(100f, 100f));

        // The order is depth first: a parent, then its children, then its next sibling.
        Assert.Equal([back, child, front], scene.Canvas.Graphics);
        Assert.Equal([0, 1, 2], new[] { back.Depth, child.Depth, front.Depth });

        // Deactivating the parent takes the child out too, and the remaining graphic moves up to
        // depth 0.
        back.SceneObject.SetActive(false);
        Assert.Equal([front], scene.Canvas.Graphics);
        Assert.Equal(-1, child.Depth);
        Assert.Equal(0, front.Depth);

        back.SceneObject.SetActive(true);
        // The order is now Front, Back, Child with depths 0, 1 and 2, which reads as 1, 2, 0 in
        // the array below.
        front.Transform.SetAsFirstSibling();
        Assert.Equal([1, 2, 0], new[] { back.Depth, child.Depth, front.Depth });
    }

    [Fact]
    public void ACanvasGroupAtAlphaZeroHidesEveryGraphicBelowItAndTheyTakeNoHits()
    {
        var panel = scene.CreateImage("Panel", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        var button = scene.CreateButton("Ok", panel, Vector2.Zero, new Vector2(100f, 40f));
        var outside = scene.CreateImage("Outside", scene.Canvas, new Vector2(300f, 0f), new Vector2(50f, 50f));
        // The group sits on the panel itself, so it affects the panel's own image as well as the
        // button inside.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Alpha = 0.5f;
        Assert.Equal(0.5f, button.TargetGraphic!.DrawColor.A, 4);

        var version = scene.Canvas.Version;
        group.Alpha = 0f;

        // The version must rise as the alpha is set, with no step in between.
        Assert.True(scene.Canvas.Version > version, "the canvas must be redrawn");
        Assert.All(new Graphic[] { panel, button.TargetGraphic }, g =>
        {
            Assert.Equal(0f, g.DrawColor.A);
            Assert.Equal(-1, g.Depth);
        });
        Assert.Equal(1f, outside.DrawColor.A);
        // Clicks work by screen position, so this one finds no button to hit. Restoring the alpha
        // below makes the same click count.
        scene.Click(button);
        Assert.Equal(0, clicks);

        group.Alpha = 1f;
        scene.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AnImageWithAlphaZeroIsStillDrawnAndHit()
    {
        var catcher = scene.CreateImage("Catcher", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        // The graphic's own alpha differs from a group's alpha: at 0 it keeps its depth and still
        // takes clicks, so it can serve as an invisible click area.
        catcher.Color = Color.White.WithAlpha(0f);
        scene.Record(catcher);

        scene.Click(catcher);

        Assert.Equal(0, catcher.Depth);
        Assert.Contains("Catcher:Click1", scene.Events);
    }

    [Fact]
    public void CanvasGroupsGateInteractionAndRaycastsAndCanIgnoreTheirParents()
    {
        var panel = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        var inner = scene.CreateRect("Inner", panel, Vector2.Zero, new Vector2(200f, 200f));
        var button = scene.CreateButton("Ok", inner, Vector2.Zero, new Vector2(100f, 40f));
        var outer = panel.SceneObject.AddComponent<CanvasGroup>();
        var own = inner.SceneObject.AddComponent<CanvasGroup>();

        // The inner group allows interaction itself, but the outer one still blocks the button
        // until the inner group ignores its parents.
        outer.Interactable = false;
        outer.Alpha = 0.5f;
        Assert.False(button.IsInteractable());
        own.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        // The outer 0.5 no longer counts, which leaves the inner group's own alpha of 1.
        Assert.Equal(1f, button.TargetGraphic!.GroupAlpha);

        own.BlocksRaycasts = false;
        Assert.False(button.TargetGraphic.Raycast(scene.ScreenPointOf(button), scene.Camera));
    }

    [Fact]
    public void APreservedAspectImageFitsItsSpriteInsideTheRectangle()
    {
        var image = scene.CreateImage("Shot", scene.Canvas, Vector2.Zero, new Vector2(400f, 100f));
        // A sprite twice as wide as it is high. In 400x100 the height is the limit, so it is drawn
        // 200 wide and centred from x = -100.
        image.Sprite = Sprite.Solid("shot", 200, 100, Color.Red);

        Assert.Equal(new Rect(-200f, -50f, 400f, 100f), image.DrawingRect);
        image.PreserveAspect = true;
        Assert.Equal(new Rect(-100f, -50f, 200f, 100f), image.DrawingRect);
        // Now the width is the limit: 100 wide gives 50 high, centred from y = -25.
        image.RectTransform.SizeDelta = new Vector2(100f, 400f);
        Assert.Equal(new Rect(-50f, -25f, 100f, 50f), image.DrawingRect);
    }

    [Fact]
    public void ASpriteRefusesPixelsThatDoNotMatchItsSize()
    {
        // A 2x2 sprite needs four pixels and gets three, so the constructor must throw.
        var error = Assert.Throws<ArgumentException>(() => new Sprite("bad", 2, 2, new Color[3]));
        Assert.Contains("3 pixels for a 2x2", error.Message);
    }

    [Fact]
    public void TheCanvasVersionGrowsWhenSomethingOnItChangesAndOnlyThen()
    {
        var panel = scene.CreateRect("Panel", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        var image = scene.CreateImage("Image", panel, Vector2.Zero, new Vector2(100f, 100f));
        // Stretching ties the image to its parent's size, so resizing the panel later also changes
        // the image.
        image.RectTransform.StretchToParent();
        // Lets pending changes settle, so the version read next is a stable baseline.
        scene.Step();
        var version = scene.Canvas.Version;

        scene.Step(3);
        // Moving the canvas as a whole does not alter what is drawn on it, so no new version is
        // expected.
        scene.Canvas.Transform.Position = new Vector3(1f, 2f, 3f);
        scene.Step();
        Assert.Equal(version, scene.Canvas.Version);

        // The changes share one image and pile up, so hiding it comes last. The text names the
        // failing case in the assertion message.
        var changes = new (string What, Action Change)[]
        {
            ("colour", () => image.Color = Color.Red),
            ("parent moved", () => panel.AnchoredPosition = new Vector2(10f, 0f)),
            ("parent resized", () => panel.SizeDelta = new Vector2(200f, 300f)),
            ("rotated", () => image.Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f)),
            ("hidden", () => image.SceneObject.SetActive(false)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            scene.Step();
            Assert.True(scene.Canvas.Version > version, $"{what} must change the canvas version");
            // Takes a new baseline, so each change has to raise the version by itself.
            version = scene.Canvas.Version;
        }
    }
}
