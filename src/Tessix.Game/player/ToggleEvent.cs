namespace TessixLobby.Player;

/// <summary>An event with one bool argument: on (true) or off (false). Its listeners are wired on the player template.</summary>
public sealed class ToggleEvent
{
    private readonly List<Action<bool>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<bool> listener) => listeners.Add(listener);

    public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener in the order added; a listener added or removed meanwhile counts from the next call.</summary>
    public void Invoke(bool on)
    {
        foreach (var listener in listeners.ToArray())
            listener(on);
    }
}
