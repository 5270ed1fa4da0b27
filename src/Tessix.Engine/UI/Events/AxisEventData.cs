using System.Numerics;

namespace Tessix.Engine.UI;

/// <summary>A navigation step: the raw axis vector and the direction it means after the dead zone.</summary>
public sealed class AxisEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
