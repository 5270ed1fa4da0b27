namespace Tessix.Engine.UI;

public enum NavigationMode
{
    /// <summary>Not reachable by navigation, and a press does not select it.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>The nearest control in the pressed direction.</summary>
    Automatic,
    /// <summary>The controls named in the navigation record.</summary>
    Explicit,
}
