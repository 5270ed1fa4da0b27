using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

/// <summary>Writes "object:Event" for every pointer, selection and navigation event (not drags, drops or scrolls, which would change where those go) its object receives into a shared list.</summary>
internal sealed class EventRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IUpdateSelectedHandler, IMoveHandler, ISubmitHandler, ICancelHandler, ISelectHandler, IDeselectHandler
{
    public List<string> Log { get; set; } = [];

    /// <summary>Leave update-selected out of the log: it comes every frame.</summary>
    public bool RecordUpdateSelected { get; set; }

    public PointerEventData? LastPointer { get; private set; }

    public AxisEventData? LastMove { get; private set; }

    public void OnPointerEnter(PointerEventData eventData) => Add("Enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Add("Exit", eventData);

    public void OnPointerDown(PointerEventData eventData) => Add("Down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Add("Up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Add($"Click{eventData.ClickCount}", eventData);

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (RecordUpdateSelected)
            Log.Add($"{Name}:UpdateSelected");
    }

    public void OnMove(AxisEventData eventData)
    {
        LastMove = eventData;
        Log.Add($"{Name}:Move{eventData.MoveDir}");
    }

    public void OnSubmit(BaseEventData eventData) => Log.Add($"{Name}:Submit");

    public void OnCancel(BaseEventData eventData) => Log.Add($"{Name}:Cancel");

    public void OnSelect(BaseEventData eventData) => Log.Add($"{Name}:Select");

    public void OnDeselect(BaseEventData eventData) => Log.Add($"{Name}:Deselect");

    internal void Add(string what, PointerEventData eventData)
    {
        LastPointer = eventData;
        Log.Add($"{Name}:{what}");
    }
}
