/*
 * Says for each axis whether ContentSizeFitter resizes to the preferred size.
 */
namespace Tessix.Engine.UI;

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}
