/*
 * Calls ExecuteEvents and the EventSystem directly, without raycasts or input, to check which
 * object receives an event and what is logged. Recorders added with scene.Record write
 * "object:Event" lines into scene.Events, while the engine's own messages go to scene.Host.Log.
 * Tests build small hierarchies of rects, send one event at a time and compare these two records.
 * The outcomes covered are handled, unhandled, throwing and refused events, plus the event pairs
 * sent when the selection changes.
 */
using System.Numerics;
using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

public sealed class ExecuteEventsTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Its exception must end up in the log and not in the test that sends the click.
    /// </summary>
    private sealed class Throwing : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void HierarchyDispatchStopsAtTheFirstObjectWithAnEnabledHandler()
    {
        var top = scene.CreateRect("Top", scene.Canvas, Vector2.Zero, Vector2.One);
        var middle = scene.CreateRect("Middle", top, Vector2.Zero, Vector2.One);
        var leaf = scene.CreateRect("Leaf", middle, Vector2.Zero, Vector2.One);
        // The leaf gets no recorder, so the search has to climb from it.
        scene.Record(top);
        var middleRecorder = scene.Record(middle);
        // No click has been counted on this record, so recorders write "Click0".
        var data = new PointerEventData(scene.EventSystem);

        Assert.Same(middle.SceneObject, ExecuteEvents.ExecuteHierarchy(leaf.SceneObject, data, ExecuteEvents.PointerClickHandler));
        // Finds the handler without running it, which is why the list at the end holds only two
        // clicks.
        Assert.Same(middle.SceneObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(leaf.SceneObject));

        // A disabled component does not count as a handler, so the event passes on to the next
        // parent.
        middleRecorder.Enabled = false;
        Assert.Same(top.SceneObject, ExecuteEvents.ExecuteHierarchy(leaf.SceneObject, data, ExecuteEvents.PointerClickHandler));

        // With Top inactive and Middle's recorder disabled, no handler is left on the way up.
        top.SceneObject.SetActive(false);
        Assert.Null(ExecuteEvents.GetEventHandler<IPointerClickHandler>(leaf.SceneObject));
        Assert.Equal(["Middle:Click0", "Top:Click0"], scene.Events);
    }

    // A run is followed by the presses, clicks and submits that reached a control, not by hovers or updates.
    [Fact]
    public void HandledPressesAndClicksAreLoggedOnceWithTheObjectAndHoversAreNot()
    {
        var button = scene.CreateRect("Play Button", scene.Canvas, Vector2.Zero, Vector2.One);
        scene.Record(button);
        var unhandled = scene.CreateRect("Plain", scene.Canvas, Vector2.Zero, Vector2.One);
        var data = new PointerEventData(scene.EventSystem);

        // Enter and update-selected do reach the recorder, yet they must leave no line in the host
        // log.
        ExecuteEvents.Execute(button.SceneObject, data, ExecuteEvents.PointerEnterHandler);
        ExecuteEvents.Execute(button.SceneObject, data, ExecuteEvents.PointerDownHandler);
        ExecuteEvents.Execute(button.SceneObject, data, ExecuteEvents.UpdateSelectedHandler);
        ExecuteEvents.Execute(button.SceneObject, data, ExecuteEvents.PointerClickHandler);
        ExecuteEvents.Execute(button.SceneObject, data, ExecuteEvents.SubmitHandler);
        // This object has no handler, so its click must not be logged either.
        ExecuteEvents.Execute(unhandled.SceneObject, data, ExecuteEvents.PointerClickHandler);

        // Filters by prefix, since the host log can hold messages that have nothing to do with UI
        // events.
        var logged = scene.Host.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("UI ", StringComparison.Ordinal));
        Assert.Equal(["UI press 'Play Button'", "UI click 'Play Button'", "UI submit 'Play Button'"], logged);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOtherHandlersStillRun()
    {
        var target = scene.CreateRect("Target", scene.Canvas, Vector2.Zero, Vector2.One);
        // Added ahead of the recorder, so the recorder's line shows that dispatch went on after
        // the exception.
        target.SceneObject.AddComponent<Throwing>();
        scene.Record(target);

        var handled = ExecuteEvents.Execute(target.SceneObject, new PointerEventData(scene.EventSystem), ExecuteEvents.PointerClickHandler);

        // An event counts as handled even though one of its handlers threw.
        Assert.True(handled);
        Assert.Equal(["Target:Click0"], scene.Events);
        Assert.True(scene.Host.Log.ContainsFragment("handler broke"));
    }

    [Fact]
    public void APointerEventSentWithAPlainRecordIsRefusedAndLogged()
    {
        var target = scene.CreateRect("Target", scene.Canvas, Vector2.Zero, Vector2.One);
        scene.Record(target);

        // The handler needs pointer data, so a plain record is stopped before any recorder sees
        // it. The refusal is logged and the call returns normally.
        ExecuteEvents.Execute(target.SceneObject, new BaseEventData(scene.EventSystem), ExecuteEvents.PointerClickHandler);

        Assert.Empty(scene.Events);
        Assert.True(scene.Host.Log.ContainsFragment("A pointer event needs a PointerEventData"));
    }

    [Fact]
    public void SelectionChangesSendDeselectThenSelect()
    {
        var first = scene.CreateRect("First", scene.Canvas, Vector2.Zero, Vector2.One);
        var second = scene.CreateRect("Second", scene.Canvas, Vector2.Zero, Vector2.One);
        scene.Record(first);
        scene.Record(second);

        scene.EventSystem.SetSelectedGameObject(first.SceneObject);
        // Selecting the object that is already selected sends nothing, so the list has one
        // First:Select. Passing null later only deselects.
        scene.EventSystem.SetSelectedGameObject(first.SceneObject);
        scene.EventSystem.SetSelectedGameObject(second.SceneObject);
        scene.EventSystem.SetSelectedGameObject(null);

        Assert.Equal(["First:Select", "First:Deselect", "Second:Select", "Second:Deselect"], scene.Events);
        Assert.Null(scene.EventSystem.CurrentSelectedObject);
    }
}
