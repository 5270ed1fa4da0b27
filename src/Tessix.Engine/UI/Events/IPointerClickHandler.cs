namespace Tessix.Engine.UI;

/// <summary>A press and a release both on this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
