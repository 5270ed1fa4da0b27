using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.UI;

namespace TessixLobby.Pointer;

/// <summary>
/// A pointer record that also carries a world-space ray (from the hand controller, or the head) and where
/// the mouse was when the button went down, for swipe drags. Canvas and physics ray casters cast along the
/// ray instead of through the screen position.
/// </summary>
public sealed class RayPointerData(EventSystem eventSystem) : PointerEventData(eventSystem)
{
    public Ray WorldSpaceRay { get; set; }

    /// <summary>The mouse position at the last press.</summary>
    public Vector2 SwipeStart { get; set; }

    /// <summary>The ray may swing without the screen position changing, so a ray pointer always counts as moving.</summary>
    public override bool IsPointerMoving() => true;

    public override bool TryGetWorldRay(out Ray ray)
    {
        ray = WorldSpaceRay;
        return true;
    }
}
