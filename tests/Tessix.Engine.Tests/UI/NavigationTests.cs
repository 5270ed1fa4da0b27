/*
 * Checks how axis and button input moves the UI selection, submits and cancels, by feeding
 * scripted input into a scene and stepping it frame by frame. The constructor lays out four
 * buttons and records them, so their events land in the shared scene.Events list in the order they
 * happen. Each test wakes the input module with an arrow, a mouse move or a button press, then
 * compares the selection or the recorded list.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class NavigationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no selection or recorded event carries over.
    /// </summary>
    private readonly UiScene scene = new();
    private readonly Button top;
    private readonly Button middle;
    private readonly Button bottom;
    private readonly Button right;

    public NavigationTests()
    {
        top = scene.CreateButton("Top", scene.Canvas, new Vector2(0f, 100f), new Vector2(100f, 40f));
        middle = scene.CreateButton("Middle", scene.Canvas, Vector2.Zero, new Vector2(100f, 40f));
        bottom = scene.CreateButton("Bottom", scene.Canvas, new Vector2(0f, -100f), new Vector2(100f, 40f));
        // Right sits 10 units above Middle's row, so a move left from it finds Middle and not Top,
        // which is 90 units higher.
        right = scene.CreateButton("Right", scene.Canvas, new Vector2(250f, 10f), new Vector2(100f, 40f));
        foreach (var b in new[] { top, middle, bottom, right })
            scene.Record(b);
    }

    public void Dispose() => scene.Dispose();

    // An arrow key: pressed for one frame, then let go.
    private void Arrow(string axis, float value)
    {
        scene.Input.PressAxis(axis, value);
        scene.Step();
        // A frame with the axis at zero ends the press, so the next call counts as a new one and
        // not as a held axis waiting to repeat.
        scene.Input.SetAxis(axis, 0f);
        scene.Step();
    }

    [Fact]
    public void MovesSelectTheNearestControlInTheirDirection()
    {
        // The key that wakes the module selects the first object and moves on from it at once.
        scene.EventSystem.FirstSelectedObject = middle.SceneObject;
        Arrow("Vertical", 1f);
        Assert.Same(top.SceneObject, scene.EventSystem.CurrentSelectedObject);
        // The move is addressed to Middle and is logged after the selection changes it caused.
        Assert.Equal(["Middle:Select", "Middle:Deselect", "Top:Select", "Middle:MoveUp"], scene.Events);

        Arrow("Horizontal", 1f);
        Assert.Same(right.SceneObject, scene.EventSystem.CurrentSelectedObject);

        Arrow("Horizontal", -1f);
        Assert.Same(middle.SceneObject, scene.EventSystem.CurrentSelectedObject);
        Arrow("Vertical", -1f);
        Assert.Same(bottom.SceneObject, scene.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void AHeldAxisRepeatsAtTheActionRate()
    {
        scene.EventSystem.FirstSelectedObject = middle.SceneObject;
        // Without navigation the moves still reach Middle but the selection stays there, so the
        // repeats are counted on one object.
        middle.Navigation = new Navigation(NavigationMode.None);
        // A mouse move wakes the module without adding a move event; the Select it causes is
        // cleared before counting.
        scene.Input.MoveMouse(new Vector2(1f, 1f));
        scene.Step();
        scene.Events.Clear();

        scene.Input.SetAxis("Horizontal", 0.9f);
        for (var i = 0; i < 30; i++)
            scene.Step();

        // Half a second held at 10 moves a second: the first at once, then one every 0.1 s.
        Assert.Equal(5, scene.Events.Count(e => e == "Middle:MoveRight"));
    }

    [Fact]
    public void ExplicitNavigationAndTheDeadZoneDecideWhereAMoveGoes()
    {
        // The link leads down to Top, which lies above Middle, so the layout cannot explain the
        // result.
        middle.Navigation = new Navigation(NavigationMode.Explicit, SelectOnDown: top);
        scene.EventSystem.SetSelectedGameObject(middle.SceneObject);

        scene.Input.MoveMouse(new Vector2(1f, 1f));
        // -0.5 stays inside the dead zone, while -0.7 further down gets past it.
        scene.Input.SetAxis("Vertical", -0.5f);
        scene.Step();
        Assert.Same(middle.SceneObject, scene.EventSystem.CurrentSelectedObject);

        scene.Input.SetAxis("Vertical", 0f);
        scene.Step(10);
        scene.Input.SetAxis("Vertical", -0.7f);
        scene.Step();
        Assert.Same(top.SceneObject, scene.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void SubmitAndCancelGoToTheSelectionUnlessNavigationEventsAreOff()
    {
        var clicks = 0;
        middle.OnClick.AddListener(() => clicks++);
        scene.EventSystem.SetSelectedGameObject(middle.SceneObject);

        scene.Input.PressButton("Submit");
        scene.Step();
        scene.Input.PressButton("Cancel");
        scene.Step();
        // The third press adds neither a Submit entry nor a click.
        scene.EventSystem.SendNavigationEvents = false;
        scene.Input.PressButton("Submit");
        scene.Step();

        Assert.Equal(["Middle:Select", "Middle:Submit", "Middle:Cancel"], scene.Events);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ActivationSelectsTheFirstSelectedObjectAndDeactivationClearsEverything()
    {
        scene.EventSystem.FirstSelectedObject = bottom.SceneObject;
        // The pointer over Top wakes the module, but the selection comes from FirstSelectedObject.
        scene.MoveTo(top);
        Assert.Same(bottom.SceneObject, scene.EventSystem.CurrentSelectedObject);

        scene.Module.Enabled = false;
        scene.Step();

        Assert.Null(scene.EventSystem.CurrentInputModule);
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
        // On shutdown the hovered object gets its Exit before the selected one gets its Deselect.
        Assert.Equal(["Bottom:Select", "Top:Enter", "Top:Exit", "Bottom:Deselect"], scene.Events);
    }
}
