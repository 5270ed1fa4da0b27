namespace Tessix.Engine.UI;

/// <summary>The submit button was pressed while this object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
