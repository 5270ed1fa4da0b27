/*
 * Turns each callback into one log string, so tests can compare whole event sequences. Pointer and
 * scroll callbacks go through Add, which also keeps the event record.
 */
using Tessix.Engine;
using Tessix.Engine.UI;

namespace Tessix.Game.Tests.Pointer;

/// <summary>Writes "object:Event" for the pointer, scroll and move events its object receives into a shared list.</summary>
internal sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IScrollHandler, IMoveHandler
{
    public List<string> Log { get; set; } = [];

    public PointerEventData? LastPointer { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);

    /// <summary>
    /// The click count is part of the text, so a double click reads "Click2".
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Add($"Click{eventData.ClickCount}", eventData);

    /// <summary>
    /// Two decimals at most, in the format expected strings must use.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Add($"Scroll({eventData.ScrollDelta.X:0.##},{eventData.ScrollDelta.Y:0.##})", eventData);

    /// <summary>
    /// Logs directly, leaving LastPointer as it was.
    /// </summary>
    public void OnMove(AxisEventData eventData) => Log.Add($"{Name}:Move{eventData.MoveDir}");

    private void Add(string what, PointerEventData eventData)
    {
        LastPointer = eventData;
        Log.Add($"{Name}:{what}");
    }
}
