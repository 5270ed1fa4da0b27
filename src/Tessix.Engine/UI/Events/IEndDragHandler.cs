namespace Tessix.Engine.UI;

/// <summary>The button was released after a drag of this object.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
