using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

/// <summary>Makes its object draggable and writes its drag events into the scene's list.</summary>
internal sealed class DragRecorder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; set; } = [];

    public void OnInitializePotentialDrag(PointerEventData eventData) => Log.Add($"{Name}:InitDrag");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:EndDrag");
}
