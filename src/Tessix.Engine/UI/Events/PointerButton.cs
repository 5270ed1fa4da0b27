/*
 * Keys the button entries in MouseState; an unset value means Left.
 */
namespace Tessix.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
