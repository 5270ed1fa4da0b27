namespace Tessix.Engine.UI;

/// <summary>The button that went down on this object was released, wherever the pointer now is.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
