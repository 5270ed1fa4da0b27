namespace Tessix.Engine.UI;

/// <summary>The record passed with an event; a handler that acts on it marks it used.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem EventSystem { get; } = eventSystem;

    public bool Used { get; private set; }

    public BaseInputModule? CurrentInputModule => EventSystem.CurrentInputModule;

    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedObject;
        set => EventSystem.SetSelectedGameObject(value, this);
    }

    public void Use() => Used = true;

    /// <summary>Clears the used flag before the record is sent again.</summary>
    public virtual void Reset() => Used = false;
}
