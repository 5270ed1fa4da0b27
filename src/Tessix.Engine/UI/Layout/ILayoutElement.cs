namespace Tessix.Engine.UI;

/// <summary>A component that knows the size it would like to have, for layout groups and size fitters.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }
}
