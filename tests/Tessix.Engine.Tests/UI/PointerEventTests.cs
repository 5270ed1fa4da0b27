/*
 * Checks the pointer events a UI scene sends for hovering, pressing, clicking, dragging and
 * scrolling, and the button state that follows from them. Tests create images and buttons on the
 * canvas, attach recorders, then drive a scripted mouse; the scene helpers step frames, so results
 * can be compared right after each call. Recorders write "Name:Event" entries into the shared
 * scene.Events list, and the expected lists fix the order as well as the content. A recorder also
 * makes its object a handler, so which objects are recorded decides where events go.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A point near the canvas corner, away from the objects the tests place, so moving there
    /// leaves them all.
    /// </summary>
    private Vector2 Empty => scene.ScreenPointOf(scene.Canvas, new Vector2(0.02f, 0.02f));

    [Fact]
    public void APressAndReleaseOnOneButtonGiveDownUpAndClickInThatOrder()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        scene.Record(button);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        scene.MoveTo(button);
        scene.Press();
        scene.Release();

        // Pressing a button selects it before its Down is delivered; the digit after Click is the
        // click count.
        Assert.Equal(["Ok:Enter", "Ok:Select", "Ok:Down", "Ok:Up", "Ok:Click1"], scene.Events);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AReleaseAwayFromThePressedButtonGivesUpButNoClick()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        var other = scene.CreateButton("Other", scene.Canvas, new Vector2(200f, 0f), new Vector2(100f, 40f));
        scene.Record(button);
        scene.Record(other);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Both buttons raise the same counter, so zero rules out a click on the release target as
        // well as on the pressed one.
        other.OnClick.AddListener(() => clicks++);

        scene.MoveTo(button);
        scene.Press();
        scene.MoveTo(other);
        scene.Release();

        // Up goes to Ok, where the press began, although the pointer is over Other by then.
        Assert.Equal(["Ok:Enter", "Ok:Select", "Ok:Down", "Ok:Exit", "Other:Enter", "Ok:Up"], scene.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameStillGiveDownUpAndClick()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        scene.Record(button);
        scene.MoveTo(button);

        // Press and release are both queued before the step, so a module that looked just at the
        // button's state at the end of the frame would miss them.
        scene.Input.ClickMouse();
        scene.Step();

        Assert.Equal(["Ok:Enter", "Ok:Select", "Ok:Down", "Ok:Up", "Ok:Click1"], scene.Events);
    }

    [Fact]
    public void EnterAndExitFollowTheHoveredObjectButSpareTheCommonParent()
    {
        var panel = scene.CreateImage("Panel", scene.Canvas, Vector2.Zero, new Vector2(400f, 200f));
        var left = scene.CreateImage("Left", panel, new Vector2(-100f, 0f), new Vector2(100f, 100f));
        var right = scene.CreateImage("Right", panel, new Vector2(100f, 0f), new Vector2(100f, 100f));
        foreach (var target in new Component[] { panel, left, right })
            scene.Record(target);

        scene.MoveTo(left);
        scene.MoveTo(right);
        // 0.95 of the panel's height is 90 units from its centre, beyond the children, which reach
        // 50, so the panel itself is hit.
        scene.MoveTo(scene.ScreenPointOf(panel, new Vector2(0.5f, 0.95f)));
        Assert.True(scene.EventSystem.IsPointerOverGameObject());
        scene.MoveTo(Empty);

        // Panel is entered once and left once: moving from Left to Right, or from Right onto the
        // panel, stays inside it.
        Assert.Equal(
            ["Left:Enter", "Panel:Enter", "Left:Exit", "Right:Enter", "Right:Exit", "Panel:Exit"],
            scene.Events);
        // The canvas has no graphic at that point, so being inside its area does not count as
        // being over an object.
        Assert.False(scene.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void PointerDownGoesToTheFirstHandlerUpTheHierarchy()
    {
        var row = scene.CreateImage("Row", scene.Canvas, Vector2.Zero, new Vector2(400f, 100f));
        var label = scene.CreateImage("Label", row, Vector2.Zero, new Vector2(100f, 50f));
        // Label gets no recorder, since that would make it a handler and it would take the press
        // itself.
        scene.Record(row);

        scene.MoveTo(label);
        scene.Press();
        scene.Release();

        // Enter goes to every object newly under the pointer; the press, release and click to the row that handles them.
        Assert.Equal(["Row:Enter", "Row:Down", "Row:Up", "Row:Click1"], scene.Events);
        // An image is not selectable, so pressing it leaves the selection empty.
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void ADragPastTheThresholdBeginsDragsEndsAndDrops()
    {
        var source = scene.CreateImage("Source", scene.Canvas, new Vector2(-200f, 0f), new Vector2(100f, 100f));
        var target = scene.CreateImage("Target", scene.Canvas, new Vector2(200f, 0f), new Vector2(100f, 100f));
        scene.Record(source);
        // Drag and drop events have recorders of their own, so an object takes part in them just
        // where a test asks for it.
        scene.RecordDrags(source);
        scene.Record(target);
        scene.RecordDrops(target);
        var start = scene.ScreenPointOf(source);

        scene.MoveTo(start);
        scene.Press();
        // 9 pixels from the press is still too short for a drag and 11 is enough, so the default
        // threshold lies between them.
        scene.MoveTo(start + new Vector2(9f, 0f));
        Assert.DoesNotContain("Source:BeginDrag", scene.Events);
        scene.MoveTo(start + new Vector2(11f, 0f));
        scene.MoveTo(scene.ScreenPointOf(target));
        scene.Release();

        // BeginDrag and the first Drag come in the same frame. Later the hover changes are sent
        // before Drag, and on release the order is Up, Drop, EndDrag, so the target gets its drop
        // while the source's drag is still open.
        Assert.Equal(
            ["Source:Enter", "Source:Down", "Source:InitDrag", "Source:BeginDrag", "Source:Drag",
             "Source:Exit", "Target:Enter", "Source:Drag", "Source:Up", "Target:Drop", "Source:EndDrag"],
            scene.Events);
    }

    [Fact]
    public void TheDragThresholdIsTheEventSystemsPixelThreshold()
    {
        scene.EventSystem.PixelDragThreshold = 30;
        var source = scene.CreateImage("Source", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        scene.RecordDrags(source);
        var start = scene.ScreenPointOf(source);

        scene.MoveTo(start);
        scene.Press();
        scene.MoveTo(start + new Vector2(0f, 29f));
        Assert.DoesNotContain("Source:BeginDrag", scene.Events);
        // The distance counts from the press and not from the last move: this step is 1 pixel
        // long, yet it brings the total to 30. Reaching the threshold exactly is enough.
        scene.MoveTo(start + new Vector2(0f, 30f));
        Assert.Contains("Source:BeginDrag", scene.Events);
    }

    [Fact]
    public void ADragThatBeginsOnAButtonInsideADraggableTakesAwayItsClick()
    {
        var list = scene.CreateImage("List", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        var item = scene.CreateButton("Item", list, Vector2.Zero, new Vector2(100f, 40f));
        scene.Record(list);
        scene.RecordDrags(list);
        scene.RecordDrops(list);
        // Item records no drags, so InitDrag and the rest go up to List while the press stays with
        // Item.
        scene.Record(item);
        var start = scene.ScreenPointOf(item);

        scene.MoveTo(start);
        scene.Press();
        // 15 pixels pass the default threshold in one move. Item gets its Up as the drag begins,
        // before the button is released, and so has no press left to click with.
        scene.MoveTo(start + new Vector2(0f, 15f));
        scene.Release();

        Assert.Equal(
            ["Item:Enter", "List:Enter", "Item:Select", "Item:Down", "List:InitDrag", "List:BeginDrag", "Item:Up", "List:Drag", "List:Drop", "List:EndDrag"],
            scene.Events.Where(e => !e.EndsWith("Exit")).ToArray());
        Assert.DoesNotContain(scene.Events, e => e.Contains("Click"));
    }

    [Theory]
    [InlineData(0.2f, 2)]
    [InlineData(0.4f, 1)]
    public void ASecondPressWithinTheWindowCountsADoubleClick(float secondsBetween, int secondClickCount)
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        scene.Record(button);
        scene.MoveTo(button);

        scene.Input.ClickMouse();
        scene.Step();
        // The step after each click takes one frame, so that frame is subtracted here to put the
        // two presses exactly secondsBetween apart. At 0.2 s the second counts as click 2; at 0.4
        // s the count starts again at 1.
        scene.Host.Step(secondsBetween - UiScene.Frame);
        scene.Input.ClickMouse();
        scene.Step();

        Assert.Equal(["Ok:Click1", $"Ok:Click{secondClickCount}"], scene.Events.Where(e => e.Contains("Click")).ToArray());
    }

    [Fact]
    public void ADisabledButtonTakesNoClickAndShowsItsDisabledTint()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = false;

        scene.Click(button);

        Assert.Equal(0, clicks);
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic!.TintColor);

        // The same button and listener are used again, so the single click shows that Interactable
        // alone held back the first.
        button.Interactable = true;
        scene.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonTintsNormalHighlightedAndPressed()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        // A press on a button with navigation leaves it selected, as other tests here show; this
        // one has to be back at its normal tint once the pointer is gone.
        button.Navigation = new Navigation(NavigationMode.None);
        var image = button.TargetGraphic!;
        // One frame runs first so that the button has applied its starting tint.
        scene.Step();
        Assert.Equal(button.Colors.Normal, image.TintColor);

        scene.MoveTo(button);
        Assert.Equal(button.Colors.Highlighted, image.TintColor);
        scene.Press();
        Assert.Equal(button.Colors.Pressed, image.TintColor);
        scene.Release();
        scene.MoveTo(Empty);
        Assert.Equal(button.Colors.Normal, image.TintColor);
    }

    [Fact]
    public void ScrollGoesToTheScrollHandlerAboveTheHitObject()
    {
        var list = scene.CreateImage("List", scene.Canvas, Vector2.Zero, new Vector2(300f, 300f));
        var item = scene.CreateImage("Item", list, Vector2.Zero, new Vector2(100f, 40f));
        scene.Record(list);
        var recorder = scene.RecordDrops(list);
        scene.MoveTo(item);

        // The pointer rests on Item, which handles no scrolling, so the event climbs to List with
        // its delta unchanged.
        scene.Input.Scroll(new Vector2(0f, -1f));
        scene.Step();

        Assert.Equal(["List:Enter", "List:Scroll"], scene.Events);
        Assert.Equal(new Vector2(0f, -1f), recorder.LastPointer!.ScrollDelta);
    }

    [Fact]
    public void TheHitRecordCarriesTheWorldPointAndDistance()
    {
        var button = scene.CreateButton("Ok", scene.Canvas, new Vector2(100f, 50f), new Vector2(100f, 40f));
        var recorder = scene.Record(button);

        scene.MoveTo(button);

        var hit = recorder.LastPointer!.PointerCurrentRaycast;
        Assert.Same(button.SceneObject, hit.SceneObject);
        Assert.IsType<GraphicRaycaster>(hit.Module);
        // 100 canvas units make one world unit, so a button at (100, 50) is hit at (1, 0.5, 0).
        Assert.True(Vector3.Distance(new Vector3(1f, 0.5f, 0f), hit.WorldPosition) < 1e-3f, hit.WorldPosition.ToString());
        // The distance runs along the slanted ray from a camera 10 units before the canvas: the
        // square root of 1 + 0.25 + 100, about 10.062, and not the plain depth of 10.
        Assert.Equal(new Vector3(1f, 0.5f, 10f).Length(), hit.Distance, 3);
        Assert.Equal(recorder.LastPointer.Position, hit.ScreenPosition);
    }
}
