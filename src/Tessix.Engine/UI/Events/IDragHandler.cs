namespace Tessix.Engine.UI;

/// <summary>Each frame the pointer moves while dragging this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
