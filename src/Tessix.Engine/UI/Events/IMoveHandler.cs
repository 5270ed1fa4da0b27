namespace Tessix.Engine.UI;

/// <summary>A navigation direction was pressed while this object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
