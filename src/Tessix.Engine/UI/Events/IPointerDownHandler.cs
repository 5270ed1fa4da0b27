namespace Tessix.Engine.UI;

/// <summary>A pointer button went down over this object (the first handler up the hierarchy gets it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
