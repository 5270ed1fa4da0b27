namespace Tessix.Engine.UI;

/// <summary>The cancel button was pressed while this object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
