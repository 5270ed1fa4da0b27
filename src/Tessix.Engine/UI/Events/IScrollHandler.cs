namespace Tessix.Engine.UI;

/// <summary>The scroll wheel or stick moved with the pointer over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
