namespace Tessix.Engine.UI;

/// <summary>Marks a component interface whose methods the event system calls (see <see cref="ExecuteEvents"/>).</summary>
public interface IEventSystemHandler;
