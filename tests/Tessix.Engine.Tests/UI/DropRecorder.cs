using Tessix.Engine.UI;

namespace Tessix.Engine.Tests.UI;

/// <summary>Makes its object take drops and scrolls and writes them into the scene's list.</summary>
internal sealed class DropRecorder : Behaviour, IDropHandler, IScrollHandler
{
    public List<string> Log { get; set; } = [];

    public PointerEventData? LastPointer { get; private set; }

    public void OnDrop(PointerEventData eventData)
    {
        LastPointer = eventData;
        Log.Add($"{Name}:Drop");
    }

    public void OnScroll(PointerEventData eventData)
    {
        LastPointer = eventData;
        Log.Add($"{Name}:Scroll");
    }
}
