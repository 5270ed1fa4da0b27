/*
 * Each frame casts a ray from its own transform along its forward direction and lays a two-point
 * line to the result. The line renderer looked up in Awake doubles as the on/off state that the
 * toggle flips and Update reads.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Tessix.Engine.Rendering;

namespace TessixLobby.Weapons;

/// <summary>The aiming line out of the first-person weapon: it ends on what it points at, or 100 m out.</summary>
public sealed class AimingLaser : Behaviour
{
    private const float _maxRayDistance = 100f;

    private LineRenderer? lineRenderer;
    private RaycastHit hit;

    public int HitLayer { get; set; } = Physics.DefaultRaycastLayers;

    public RaycastHit Hit => hit;

    /// <summary>Flips the line's visibility.</summary>
    public void ToggleLaser()
    {
        if (lineRenderer is not null)
            lineRenderer.Enabled = !lineRenderer.Enabled;
    }

    protected override void Awake() => lineRenderer = GetComponent<LineRenderer>();

    protected override void Update()
    {
        if (lineRenderer is null)
            return;
        var origin = Transform.Position;
        var forward = Transform.Forward;
        // While the line is hidden, && skips the cast, so Hit keeps the result of the last cast
        // made while it was shown.
        var end = lineRenderer.Enabled && Physics.Raycast(origin, forward, out hit, _maxRayDistance, HitLayer)
            ? hit.Point
            : origin + forward * _maxRayDistance;
        lineRenderer.SetPosition(0, origin);
        lineRenderer.SetPosition(1, end);
    }
}
