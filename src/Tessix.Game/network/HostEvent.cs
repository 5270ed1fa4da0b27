using Tessix.Engine;

namespace TessixLobby;

/// <summary>The listeners of one static event, kept per host so that games in one process never hear each other.</summary>
internal sealed class HostEvent<T> where T : Delegate
{
    private readonly HostLocal<T?> listeners = new();

    public T? Listeners => listeners.Value;

    public void Add(T? handler) => listeners.Value = (T?)Delegate.Combine(listeners.Value, handler);

    public void Remove(T? handler) => listeners.Value = (T?)Delegate.Remove(listeners.Value, handler);
}
