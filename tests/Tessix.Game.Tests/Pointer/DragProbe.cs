/*
 * Records drag and drop callbacks in call order, so a test can check their sequence.
 */
using Tessix.Engine;
using Tessix.Engine.UI;

namespace Tessix.Game.Tests.Pointer;

/// <summary>Writes "object:BeginDrag", ":Drag", ":EndDrag" and ":Drop" into a shared list.</summary>
internal sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>
    /// Assign the rig's Events list here; otherwise entries go to a private list the rig doesn't
    /// see.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:EndDrag");

    public void OnDrop(PointerEventData eventData) => Log.Add($"{Name}:Drop");
}
