using System.Globalization;
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Input;

/// <summary>
/// The laser's look: a reticle at the line's far end, and colours that fade and then swap ends as the line
/// bends away from straight ahead. The pointer input module sets the line's two points (in the laser's own
/// space) each frame; this runs after it, in late update.
/// </summary>
public class OVRLaserVisual : Behaviour
{
    /// <summary>Optional marker kept at the line's far end.</summary>
    public SceneObject? Reticle { get; set; }

    /// <summary>How far the line has bent, 0 (straight) to 1; updated every frame.</summary>
    public float ShrinkRatio { get; protected set; }

    public float BeginShrinkAngleDegrees { get; set; }

    public float EndShrinkAngleDegrees { get; set; } = 2f;

    /// <summary>Colour at the controller end of a straight line.</summary>
    public Color LaserColor { get; set; } = new(1f, 1f, 1f, 0.25f);

    /// <summary>Colour at the far end of a straight line.</summary>
    public Color LaserColorEnd { get; set; } = new(1f, 1f, 1f, 0f);

    public bool ShrinkLaser { get; set; } = true;

    /// <summary>The line on this object, taken when the component is created.</summary>
    public LineRenderer? Laser { get; protected set; }

    protected override void Awake() => Laser = GetComponent<LineRenderer>();

    protected override void LateUpdate()
    {
        UpdateReticlePosition();
        UpdateLaserAlpha();
    }

    protected virtual void UpdateReticlePosition()
    {
        if (Reticle is null || Reticle.IsDestroyed || Laser is null)
            return;
        Reticle.SetActive(Laser.Enabled);
        Reticle.Transform.Position = Laser.PositionCount > 1 ? Laser.GetWorldPosition(1) : Transform.Position;
    }

    protected virtual void UpdateLaserAlpha()
    {
        if (Laser is null)
            return;
        var start = LaserColor;
        var end = LaserColorEnd;
        if (ShrinkLaser && Laser.PositionCount > 1)
        {
            var angle = VectorUtil.Angle(Vector3.UnitZ, Laser.GetPosition(1));
            var span = EndShrinkAngleDegrees - BeginShrinkAngleDegrees;
            // A template with no span (or a reversed one) switches at the start angle instead of dividing by zero.
            ShrinkRatio = span > 0f
                ? Math.Clamp(angle - BeginShrinkAngleDegrees, 0f, span) / span
                : angle >= BeginShrinkAngleDegrees ? 1f : 0f;
            var t = EaseOutCubic(0f, 1f, ShrinkRatio);
            end = Color.Lerp(LaserColorEnd, LaserColor, t);
            start = Color.Lerp(LaserColor, LaserColorEnd, t);
        }
        Laser.StartColor = start;
        Laser.EndColor = end;
    }

    /// <summary>Eases from <paramref name="min"/> to <paramref name="max"/> as <paramref name="value"/> goes from 0 to 1, fast at first.</summary>
    public static float EaseOutCubic(float min, float max, float value)
    {
        if (min > max)
        {
            Log.Error("Invalid values passed to EaseOutCubic, max must be greater than min. min: "
                + min.ToString(CultureInfo.InvariantCulture) + ", max: " + max.ToString(CultureInfo.InvariantCulture));
            return value;
        }
        var v = Math.Clamp(value, 0f, 1f) - 1f;
        return (max - min) * (v * v * v + 1f) + min;
    }
}
