/*
 * Selects whether a button query reads held state, this frame's press or release.
 */
namespace Tessix.Engine.Input;

public enum ButtonEdge
{
    Held,
    Down,
    Up,
}
