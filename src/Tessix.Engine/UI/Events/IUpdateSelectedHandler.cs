namespace Tessix.Engine.UI;

/// <summary>Once a frame while this object is selected; using the event keeps navigation from running.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
